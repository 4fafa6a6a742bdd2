using System.Numerics;

namespace Catbox.Host.UI;

/// <summary>The size of a line of text at a font size, both in canvas units.</summary>
public delegate Vector2 TextMeasure(ReadOnlySpan<char> text, float size);
