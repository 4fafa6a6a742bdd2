using System.Globalization;

namespace Catbox.Host.Core;

/// <summary>A colour: red, green, blue and alpha, each 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>From 0..255 channels, e.g. Color.Rgb(255, 240, 220).</summary>
    public static Color Rgb(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static Color Hex(string hex)
    {
        // Read in place: scenes make colours from hex for every button they build.
        var s = hex.AsSpan().TrimStart('#');
        return Rgb(Channel(s, 0), Channel(s, 2), Channel(s, 4), s.Length >= 8 ? Channel(s, 6) : 255);
    }

    static int Channel(ReadOnlySpan<char> hex, int at) => int.Parse(hex.Slice(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
}
