namespace Catbox.Host.Core;

/// <summary>What a platform supplies to the host: input, drawing, the window.</summary>
public interface IHostBackend : IDisposable
{
    /// <summary>Fills <see cref="GameHost.Input"/> and the display size for this frame.</summary>
    void PollInput(GameHost host);

    /// <summary>Draws the frame (nothing, headless).</summary>
    void Draw(GameHost host);

    /// <summary>The window was asked to close.</summary>
    bool CloseRequested { get; }
}
