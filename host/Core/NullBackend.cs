namespace Catbox.Host.Core;

/// <summary>No window, no input: a host that only runs logic.</summary>
public sealed class NullBackend : IHostBackend
{
    public void PollInput(GameHost host) { }
    public void Draw(GameHost host) { }
    public bool CloseRequested => false;
    public void Dispose() { }
}
