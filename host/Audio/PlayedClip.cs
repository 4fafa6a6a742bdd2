namespace Catbox.Host.Audio;

/// <summary>What was asked to play, in order.</summary>
public readonly record struct PlayedClip(string Clip, AudioKind Kind, float Volume, bool Loop, double At);
