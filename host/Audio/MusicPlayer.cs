namespace Catbox.Host.Audio;

/// <summary>The background tune (streamed by the window, so long clips cost little memory).</summary>
public sealed class MusicPlayer : AudioPlayer
{
    public MusicPlayer() => Loop = true;

    protected override AudioKind Kind => AudioKind.Music;
}
