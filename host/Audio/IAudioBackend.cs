namespace Catbox.Host.Audio;

/// <summary>Where sounds go: a sound device, or nowhere (headless, or no device).</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when the sounds are not heard (no device): the game runs silent.</summary>
    bool IsAvailable { get; }

    /// <summary>Plays a clip from its start. Volume 0..1.</summary>
    AudioVoice Play(AudioClip clip, AudioKind kind, float volume, bool loop);

    void Stop(AudioVoice voice);

    bool IsPlaying(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);

    /// <summary>Once per frame: feeds streamed music and frees finished voices.</summary>
    void Update();
}
