using Catbox.Host.Core;

namespace Catbox.Host.Audio;

/// <summary>
/// The host's sound output. Players (<see cref="MusicPlayer"/>, <see cref="EffectPlayer"/>)
/// go through it; without a device every call still works and nothing is heard.
/// </summary>
public sealed class AudioSystem
{
    readonly GameHost host;
    bool warnedSilent;

    internal AudioSystem(GameHost host, IAudioBackend backend)
    {
        this.host = host;
        Backend = backend;
    }

    public IAudioBackend Backend { get; }

    public bool IsAvailable => Backend.IsAvailable;

    /// <summary>The recording backend when there is no device (headless tests read it).</summary>
    public NullAudioBackend? Recorder => Backend as NullAudioBackend;

    public AudioVoice Play(AudioClip? clip, AudioKind kind, float volume, bool loop)
    {
        if (clip is null || clip.Samples.Length == 0 || clip.SampleRate <= 0 || clip.Channels is < 1 or > 2)
        {
            if (!warnedSilent)
            {
                warnedSilent = true;
                host.Log.Warning(clip is null ? "A sound player has no clip; it stays silent."
                    : $"Clip '{clip.Name}' has no playable samples ({clip.Channels} channels at {clip.SampleRate} Hz); it stays silent.");
            }
            return default;
        }
        return Backend.Play(clip, kind, Math.Clamp(volume, 0, 1), loop);
    }

    /// <summary>A fire-and-forget effect.</summary>
    public AudioVoice PlayOneShot(AudioClip? clip, float volume = 1f) => Play(clip, AudioKind.Effect, volume, loop: false);

    public void Stop(AudioVoice voice)
    {
        if (voice.IsValid) Backend.Stop(voice);
    }

    public bool IsPlaying(AudioVoice voice) => voice.IsValid && Backend.IsPlaying(voice);

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (voice.IsValid) Backend.SetVolume(voice, Math.Clamp(volume, 0, 1));
    }

    /// <summary>Called by the window once per frame.</summary>
    public void Update() => Backend.Update();
}
