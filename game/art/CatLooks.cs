/*
 * Holds the fixed table that turns a cat's level into its look: the array index is the level, so
 * the order of the rows is data. IconSet counts on it, since its level 2 is meant to be the orange
 * tabby, the third row here. The five colours of a row are positional (fur, mark, light, inner
 * ear, iris) and share one type, so two swapped by mistake still compile. The trailing flags
 * default to false and are named where a cat sets one.
 */
namespace Catbox.Art;

public static class CatLooks
{
    /// <summary>
    /// Keeps the rows short enough to read as a table. It runs while the static array is being
    /// built, so an exception from one bad colour string would make the whole class unusable, not
    /// just that cat.
    /// </summary>
    static Color H(string s) => Color.Hex(s);

    /// <summary>The sixteen cats, level 0 (smallest) to 15 (the last cat).</summary>
    public static readonly CatLook[] All =
    [
        new("cream kitten", H("#fde9c9"), H("#f3cf9c"), H("#fff8ec"), H("#f9b4a6"), H("#8a5a3c"), EyeStyle.Huge, MouthStyle.W, CatPattern.Curl),
        new("grey kitten", H("#9c97a2"), H("#837d8a"), H("#f1eef3"), H("#f4b0b4"), H("#7fa6d8"), EyeStyle.Round, MouthStyle.Open, CatPattern.Muzzle),
        new("orange tabby", H("#f7a957"), H("#d8742c"), H("#fde6c4"), H("#f7a49a"), H("#c98421"), EyeStyle.Round, MouthStyle.Fang, CatPattern.Stripes),
        new("black cat", H("#3e3545"), H("#2c2533"), H("#5b5063"), H("#b07a86"), H("#f7d23e"), EyeStyle.Slit, MouthStyle.W, CatPattern.None, DarkFur: true),
        new("calico", H("#fffaf1"), H("#f19d45"), H("#4a3e46"), H("#f7b0a6"), H("#c8882c"), EyeStyle.Round, MouthStyle.W, CatPattern.Patches),
        new("siamese", H("#f6e6cc"), H("#6e4b3a"), H("#fff6e8"), H("#8c6453"), H("#56a6ec"), EyeStyle.Almond, MouthStyle.Small, CatPattern.Points),
        new("tuxedo", H("#3a3441"), H("#2a2530"), H("#fbfaf6"), H("#c08894"), H("#b9d64a"), EyeStyle.Round, MouthStyle.Open, CatPattern.Tuxedo, DarkFur: true),
        new("silver tabby", H("#dde2e9"), H("#3f4552"), H("#ffffff"), H("#f2aab0"), H("#63bd58"), EyeStyle.Round, MouthStyle.W, CatPattern.SilverStripes),
        new("chocolate cat", H("#8a5a43"), H("#6d4333"), H("#c49a7e"), H("#e8a6b4"), H("#b6e04e"), EyeStyle.Sleepy, MouthStyle.Smirk, CatPattern.Muzzle, DarkFur: true),
        new("strawberry cat", H("#f8a9a6"), H("#e57f86"), H("#fff6f2"), H("#ff8f9f"), H("#5e9be0"), EyeStyle.Round, MouthStyle.Tongue, CatPattern.WhiteFace),
        new("lucky cat", H("#fffdf7"), H("#f19d45"), H("#e2413f"), H("#f7b0a6"), H("#4a3530"), EyeStyle.Happy, MouthStyle.Open, CatPattern.Lucky),
        new("long-haired tabby", H("#b9875a"), H("#7b5236"), H("#f6e4c8"), H("#f0a996"), H("#d9a23a"), EyeStyle.Round, MouthStyle.W, CatPattern.LongHair, EarTufts: true),
        new("spotted gold cat", H("#f0c25a"), H("#8b5a2b"), H("#fff0c8"), H("#f2a58e"), H("#79c34a"), EyeStyle.Almond, MouthStyle.Fang, CatPattern.Spots),
        new("folded-ear blue cat", H("#8fb0e0"), H("#6f8fc4"), H("#eef4fc"), H("#f1aab4"), H("#f0a23a"), EyeStyle.Huge, MouthStyle.Small, CatPattern.Folded, FoldedEars: true),
        new("royal cat", H("#eadcf6"), H("#7b49b5"), H("#f6c445"), H("#eeaabf"), H("#6a7fe0"), EyeStyle.Lashes, MouthStyle.W, CatPattern.Royal),
        new("the last cat", H("#ffd35a"), H("#f0a82a"), H("#fff3b8"), H("#f7a48a"), H("#e0572e"), EyeStyle.Sparkle, MouthStyle.Open, CatPattern.Golden),
    ];
}
