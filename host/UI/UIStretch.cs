namespace Catbox.Host.UI;

/// <summary>Which axes of a <see cref="UIRect"/> fill the parent's rectangle.</summary>
[Flags]
public enum UIStretch { None = 0, Horizontal = 1, Vertical = 2, Both = Horizontal | Vertical }
