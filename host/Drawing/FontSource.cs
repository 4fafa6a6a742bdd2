namespace Catbox.Host.Drawing;

/// <summary>Where a font file came from.</summary>
public enum FontSource
{
    /// <summary>Named by the CATBOX_FONT variable.</summary>
    Forced,
    /// <summary>Shipped with the game, beside its executable.</summary>
    Shipped,
    /// <summary>Installed on the system, found through fontconfig.</summary>
    System,
}
