using Catbox.Host.Core;

namespace Catbox.Host.Audio;

/// <summary>
/// Plays one clip at a volume. Play() starts it from the beginning (again, if it was playing).
/// The sound stops when the node is hidden or destroyed. Audio runs in real time: pausing the
/// game (time scale 0) does not stop it.
/// </summary>
public abstract class AudioPlayer : Component
{
    float volume = 1f;
    AudioVoice voice;

    protected abstract AudioKind Kind { get; }

    public AudioClip? Clip { get; set; }

    /// <summary>0..1; a change is heard at once on the playing sound.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (voice.IsValid && Node?.Scene is not null) Host.Audio.SetVolume(voice, volume);
        }
    }

    public bool Loop { get; set; }

    public bool IsPlaying => voice.IsValid && Node?.Scene is not null && Host.Audio.IsPlaying(voice);

    public void Play()
    {
        if (Node?.Scene is null || !IsShown) return; // a hidden player is silent, as it would stop at once
        Stop();
        voice = Host.Audio.Play(Clip, Kind, volume, Loop);
    }

    public void Stop()
    {
        if (!voice.IsValid) return;
        if (Node?.Scene is not null) Host.Audio.Stop(voice);
        voice = default;
    }

    protected override void OnHidden() => Stop();

    protected override void OnDestroyed() => Stop();
}
