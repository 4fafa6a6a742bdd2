namespace Catbox.Host.UI;

/// <summary>One laid-out line: where it starts in the text and how many characters it holds.</summary>
public readonly record struct TextLine(int Start, int Length)
{
    public ReadOnlySpan<char> Of(ReadOnlySpan<char> text) => text.Slice(Start, Length);
}
