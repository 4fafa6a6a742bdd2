using System.Numerics;

namespace Catbox.Host.Drawing;

/// <summary>
/// The rendered frame fitted whole into the window, centred, with bars on the sides that do
/// not match its shape. The pointer is mapped back through the same fit.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Scale, int SurfaceWidth, int SurfaceHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int surfaceWidth, int surfaceHeight)
    {
        float s = MathF.Min(windowWidth / (float)surfaceWidth, windowHeight / (float)surfaceHeight);
        if (s <= 0 || float.IsNaN(s)) s = 1e-3f;
        return new Letterbox((windowWidth - surfaceWidth * s) / 2f, (windowHeight - surfaceHeight * s) / 2f, s, surfaceWidth, surfaceHeight);
    }

    public float Width => SurfaceWidth * Scale;
    public float Height => SurfaceHeight * Scale;

    /// <summary>Window pixels to surface pixels (both origin top-left); outside the frame gives values outside 0..size.</summary>
    public Vector2 WindowToSurface(Vector2 window) => (window - new Vector2(X, Y)) / Scale;

    public Vector2 SurfaceToWindow(Vector2 surface) => surface * Scale + new Vector2(X, Y);
}
