namespace Catbox.Art;

/// <summary>The look of one level: colours, markings and face.</summary>
public sealed record CatLook(
    string Name,
    Color Fur,
    Color Mark,
    Color Light,
    Color EarInner,
    Color Iris,
    EyeStyle Eyes,
    MouthStyle Mouth,
    CatPattern Pattern,
    bool DarkFur = false,
    bool FoldedEars = false,
    bool EarTufts = false);
