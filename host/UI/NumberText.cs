namespace Catbox.Host.UI;

/// <summary>
/// The texts of small whole numbers (0 to 9,999), each made once and handed out again: a score
/// that counts up, a drop budget or a combo shown on every change makes no new text once its
/// numbers were shown. Other numbers are spelled afresh. Digits as every culture writes them.
/// </summary>
public static class NumberText
{
    const int Kept = 10_000;

    static readonly string?[] Plain = new string?[Kept];
    static readonly string?[] Signed = new string?[Kept];

    /// <summary>The number as text ("42").</summary>
    public static string Of(int n) =>
        (uint)n < Kept ? Plain[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture) : n.ToString();

    /// <summary>The number with a plus sign ("+42"), as points gained are shown.</summary>
    public static string Plus(int n) =>
        (uint)n < Kept ? Signed[n] ??= "+" + Of(n) : "+" + n;
}
