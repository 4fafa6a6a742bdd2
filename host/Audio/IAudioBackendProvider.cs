using Catbox.Host.Core;

namespace Catbox.Host.Audio;

/// <summary>A host backend that brings its own audio (the window's raylib device).</summary>
public interface IAudioBackendProvider
{
    IAudioBackend CreateAudioBackend(GameHost host);
}
