namespace Catbox.Host;

/// <summary>Routes the pointer to the UI and touch surfaces. (Placeholder until the UI toolkit lands.)</summary>
public sealed class UiSystem
{
    readonly GameHost host;

    internal UiSystem(GameHost host) => this.host = host;

    internal void DispatchInput() { }

    internal void Clear() { }

    internal void Draw(IRenderer renderer) { }
}
