namespace Catbox;

/// <summary>Hides a node each time this one is shown (a menu that always opens on its first page).</summary>
public sealed class HideOnShown : Component
{
    public Node? target;

    protected override void OnShown() => target?.Hide();
}
