using System.Numerics;

namespace Catbox.Host.Core;

/// <summary>
/// The device's screen and the play camera. The game sets the rendering resolution and the
/// orthographic camera's half-height; the window backend letterboxes the rendered frame.
/// </summary>
public sealed class Display
{
    /// <summary>A display for a game laid out at <paramref name="designWidth"/> × <paramref name="designHeight"/> design pixels, shown at that size until told otherwise.</summary>
    public Display(int designWidth, int designHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(designHeight);
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        ScreenWidth = RenderWidth = designWidth;
        ScreenHeight = RenderHeight = designHeight;
        CameraHalfHeight = designHeight / 2f;
    }

    /// <summary>The size the game is laid out at (<see cref="HostOptions.DesignSize"/>).</summary>
    public int DesignWidth { get; }
    public int DesignHeight { get; }
    public Vector2 DesignSize => new(DesignWidth, DesignHeight);

    /// <summary>The device (window) size in pixels.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    /// <summary>Size of the frame the game is drawn at.</summary>
    public int RenderWidth { get; private set; }
    public int RenderHeight { get; private set; }

    /// <summary>Half the height of the world the play camera shows, in world units.</summary>
    public float CameraHalfHeight { get; set; }

    /// <summary>True on the frame the device size changed.</summary>
    public bool Resized { get; private set; }

    public bool Fullscreen { get; set; }

    public float Aspect => RenderWidth / (float)RenderHeight;

    public void SetResolution(int width, int height)
    {
        RenderWidth = Math.Max(1, width);
        RenderHeight = Math.Max(1, height);
    }

    /// <summary>Backends report the device size once per frame.</summary>
    public void SetScreenSize(int width, int height)
    {
        Resized = width != ScreenWidth || height != ScreenHeight;
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    internal void ClearResized() => Resized = false;

    /// <summary>Screen pixels (render surface, origin top-left) to world units of the play camera.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float unitsPerPixel = 2f * CameraHalfHeight / RenderHeight;
        return new Vector2((screen.X - RenderWidth / 2f) * unitsPerPixel, CameraHalfHeight - screen.Y * unitsPerPixel);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        float pixelsPerUnit = RenderHeight / (2f * CameraHalfHeight);
        return new Vector2(world.X * pixelsPerUnit + RenderWidth / 2f, (CameraHalfHeight - world.Y) * pixelsPerUnit);
    }
}
