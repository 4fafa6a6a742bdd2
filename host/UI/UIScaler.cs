using System.Numerics;
using Catbox.Host.Core;

namespace Catbox.Host.UI;

/// <summary>
/// How a canvas grows on screens that are not 9:16. The canvas is laid out for
/// <see cref="ReferenceResolution"/>; its scale is 2^lerp(log2(w / refW), log2(h / refH), match),
/// so match 0 keeps the width (a taller screen gets more canvas height) and match 1 keeps the height.
/// </summary>
public sealed class UIScaler : Component
{
    float? match;
    Vector2? reference;

    /// <summary>
    /// 0 follows the width, 1 the height, in between a blend in log space. Until set, the scaler
    /// follows the screen fit (<see cref="UISystem.FitMatch"/>), so a canvas made at any time,
    /// an overlay of the host's own included, is scaled like the screens.
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => match ?? (Node?.Scene is { } scene ? scene.Host.UI.FitMatch : 0f);
        set => match = value;
    }

    /// <summary>The size the canvas is laid out for; until set, the host's design size.</summary>
    public Vector2 ReferenceResolution
    {
        get => reference ?? DesignSizeOf(Node);
        set => reference = value;
    }

    /// <summary>The design size of the host a node lives in; a node outside any scene has no host to ask, so it gets the default.</summary>
    internal static Vector2 DesignSizeOf(Node? node) => node?.Scene is { } scene
        ? scene.Host.Display.DesignSize
        : new Vector2(HostOptions.DefaultDesignSize.Width, HostOptions.DefaultDesignSize.Height);

    /// <summary>Render pixels per canvas unit for a render surface of that size.</summary>
    public float ScaleFor(float renderWidth, float renderHeight) =>
        Compute(renderWidth, renderHeight, ReferenceResolution, MatchWidthOrHeight);

    internal static float Compute(float renderWidth, float renderHeight, Vector2 reference, float match)
    {
        float m = Math.Clamp(float.IsFinite(match) ? match : 0f, 0f, 1f);
        float refW = Math.Max(1f, reference.X);
        float refH = Math.Max(1f, reference.Y);
        float logW = MathF.Log2(Math.Max(1f, renderWidth) / refW);
        float logH = MathF.Log2(Math.Max(1f, renderHeight) / refH);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
