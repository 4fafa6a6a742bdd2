using Catbox.Host.Audio;

namespace Catbox.Host.Core;

public sealed partial class GameHost
{
    AudioSystem? audio;

    /// <summary>
    /// Sound output, made on first use: the window backend's device, or a silent recorder
    /// (headless, and the book-keeping that tests read).
    /// </summary>
    public AudioSystem Audio => audio ??= new AudioSystem(this,
        Backend is IAudioBackendProvider provider ? provider.CreateAudioBackend(this) : new NullAudioBackend(() => Time.UnscaledTime));
}
