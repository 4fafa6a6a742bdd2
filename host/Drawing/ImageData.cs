namespace Catbox.Host;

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

    public int Width { get; }
    public int Height { get; }

    /// <summary>R, G, B, A per pixel.</summary>
    public byte[] Pixels { get; }
}
