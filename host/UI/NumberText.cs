namespace Catbox.Host.UI;

/// <summary>
/// The texts of small whole numbers (0 to 9,999), each made once and handed out again: a score
/// that counts up, a drop budget or a combo shown on every change makes no new text once its
/// numbers were shown. Other numbers are spelled afresh, or written into a label's own
/// characters (<see cref="Text.ShowNumber"/>). Digits as every culture writes them.
/// </summary>
public static class NumberText
{
    const int Kept = 10_000;

    /// <summary>Room for any whole number's characters (a sign and ten digits, and a long minus sign).</summary>
    public const int MaxLength = 16;

    static readonly string?[] Plain = new string?[Kept];
    static readonly string?[] Signed = new string?[Kept];

    /// <summary>The number as text ("42").</summary>
    public static string Of(int n) =>
        (uint)n < Kept ? Plain[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture) : n.ToString();

    /// <summary>
    /// Writes the number's characters, exactly as <see cref="Of"/> spells it; false when they do
    /// not fit (a culture's minus sign longer than any known).
    /// </summary>
    public static bool TryWrite(int n, Span<char> into, out int written)
    {
        // The kept texts are not made for this: a rising score is seldom shown twice.
        return (uint)n < Kept ? n.TryFormat(into, out written, default, System.Globalization.CultureInfo.InvariantCulture) : n.TryFormat(into, out written);
    }

    /// <summary>The number with a plus sign ("+42"), as points gained are shown.</summary>
    public static string Plus(int n) =>
        (uint)n < Kept ? Signed[n] ??= "+" + Of(n) : "+" + n;
}
