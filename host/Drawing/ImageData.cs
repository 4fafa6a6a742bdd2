namespace Catbox.Host.Drawing;

/// <summary>A picture in memory: 8-bit RGBA, straight alpha, rows top to bottom.</summary>
public sealed class ImageData
{
    public ImageData(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>Size in pixels.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels per design pixel: 1 for a picture drawn at the design size, 2 for one drawn twice as fine.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>Size in design pixels.</summary>
    public int DesignWidth => (int)MathF.Round(Width / Scale);
    public int DesignHeight => (int)MathF.Round(Height / Scale);

    /// <summary>R, G, B, A per pixel.</summary>
    public byte[] Pixels { get; }
}
