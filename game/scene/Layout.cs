namespace Catbox;

/// <summary>
/// Every number of the scene that we chose, in world units (design pixels, y up, the box
/// spanning x −360..360). Each says why.
/// </summary>
public static class Layout
{
    // ---- the box
    /// <summary>Top of the floor: low enough for a tall stack, high enough for the drop counters below it.</summary>
    public const float FloorTop = -470;
    /// <summary>Walls are 200 units thick: continuous collision never lets a fast cat through a thick box.</summary>
    public const float WallThickness = 200;
    public const float BoxHalfWidth = 360;
    public const float WallTop = 1400;

    // ---- the drop and the over-line
    /// <summary>
    /// Where a held cat hangs: under the score bar, clear of the over-line for every cat drawn with
    /// real odds (up to level 12; a held 13 or 14, one draw in thousands, dips its chin over the line).
    /// </summary>
    public const float DropY = 430;
    /// <summary>The over-line: leaves about 770 units of stacking room above the floor.</summary>
    public const float OverLineY = 300;
    /// <summary>The zone just under the line in which a cat may stay at most a second.</summary>
    public const float OverZoneHeight = 40;

    // ---- backgrounds
    /// <summary>The ground tile's size and the background's drift per 15 s loop (one tile, so the loop has no seam).</summary>
    public const float GroundTile = 256;
    /// <summary>The width of one copy of the sky and of the hills strip behind the box.</summary>
    public const float BackdropWidth = 1600;
    public const float BottomBgHome = -400;
    /// <summary>Where the bottom background slides to while a game runs (the controller's default).</summary>
    public const float BottomBgPlay = -420;

    // ---- points
    /// <summary>
    /// Points of a merge by the level that merges away: one more than the level, so the very first
    /// merge of a game already scores ("+1", never "+0"); gold (score ÷ 100) hardly changes.
    /// </summary>
    public static readonly int[] LevelScore = [.. Enumerable.Range(1, 16)];

    /// <summary>
    /// The main screen's showcase cats are drawn at this share of their size in the box, so that all
    /// sixteen still fit between the start button and the title.
    /// </summary>
    public const float ShowcaseCatScale = 0.74f;

    // ---- physics of the cats
    /// <summary>The showcase cats fall with the same pull as a dropped level-0 cat.</summary>
    public const float ShowcaseGravityScale = 150;
    public const float CatFriction = 0.35f;
    /// <summary>A small bounce reads as soft; above ~0.2 big stacks jitter.</summary>
    public const float CatRestitution = 0.08f;
    /// <summary>Rolling slows so a stack settles instead of spinning forever.</summary>
    public const float CatAngularDamping = 1.2f;
    public const float CatLinearDamping = 0.05f;

    /// <summary>
    /// Density falls with the radius (in metres, 100 units each) so mass grows with the radius, not
    /// the area: the last cat weighs about five times the first, and a big cat resting on small ones
    /// stays calm (the solver loses stability past ~10:1).
    /// </summary>
    public static float CatDensity(float radiusUnits) => 0.5f / (radiusUnits / PhysicsWorld.PixelsPerMetre);

    // ---- the HUD
    public const float ScoreY = 580;
    public const float DropCounterY = -545;
    public const float LineBarY = -590;
    public const int DropCounterImages = 25;

    // ---- colours (warm pastels, dark warm-brown ink)
    public static readonly Color Ink = Color.Hex("#5b3a2c");
    public static readonly Color InkSoft = Color.Hex("#8a6450");
    public static readonly Color Cream = Color.Hex("#fff6e6");
    public static readonly Color Peach = Color.Hex("#ffdcc6");
    public static readonly Color Mint = Color.Hex("#d4f1e0");
    public static readonly Color Pink = Color.Hex("#ff8fa3");
    public static readonly Color MintButton = Color.Hex("#7fd6a8");
    public static readonly Color Yellow = Color.Hex("#ffd166");
    public static readonly Color Blue = Color.Hex("#8ec5ff");
    public static readonly Color Gold = Color.Hex("#f7c23e");
    public static readonly Color Shade = new(0, 0, 0, 0.45f);
}
