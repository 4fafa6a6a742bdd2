namespace Catbox.Art;

/// <summary>
/// Which of the game's pictures are drawn together, so the atlas keeps them on one page: the
/// cats' layers first (a box full of cats draws only these), then the screens' own pictures with
/// the whole cats of the HUD (idle pose), then everything else.
/// </summary>
public static class PackGroups
{
    public const int CatLayers = 0, Screens = 1, Rest = 2;

    public static int Of(Sprite sprite)
    {
        var name = sprite.Name;
        if (name.StartsWith("cat/", StringComparison.Ordinal))
        {
            if (name.EndsWith("/body", StringComparison.Ordinal) || name.EndsWith("/back", StringComparison.Ordinal)) return CatLayers;
            return name.EndsWith("/idle", StringComparison.Ordinal) ? Screens : Rest;
        }
        return name.StartsWith("ui/", StringComparison.Ordinal) || name.StartsWith("fx/", StringComparison.Ordinal)
            || name.StartsWith("level/", StringComparison.Ordinal) ? Screens : Rest;
    }

    /// <summary>
    /// What the first frame shows: the play world's backdrop (sky, ground, the bottom strip and the
    /// box); the main screen's buttons and title come in a moment later.
    /// </summary>
    public static bool DrawnFirst(Sprite sprite) =>
        sprite.Name.StartsWith("ui/bg/", StringComparison.Ordinal) || sprite.Name.StartsWith("ui/box/", StringComparison.Ordinal);
}
