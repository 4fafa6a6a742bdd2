namespace Catbox.Server.Scores;

/// <summary>The spans a board is read for, and the UTC day each period starts on.</summary>
public static class Periods
{
    public static readonly string[] Spans = ["day", "week", "all"];

    static readonly DateOnly Epoch = new(1970, 1, 1);

    public static bool IsSpan(string? span) => span is "day" or "week" or "all";

    /// <summary>Midnight UTC for "day", Monday of the ISO week for "week", the epoch for "all".</summary>
    public static DateOnly Start(string span, DateTimeOffset now)
    {
        var day = DateOnly.FromDateTime(now.UtcDateTime);
        return span switch
        {
            "day" => day,
            "week" => day.AddDays(-(((int)day.DayOfWeek + 6) % 7)),
            "all" => Epoch,
            _ => throw new ArgumentOutOfRangeException(nameof(span), span, "not a span"),
        };
    }

    /// <summary>Board ids as the game's settings give them: letters, digits and - _ . (1 to 64).</summary>
    public static bool IsBoard(string board) =>
        board.Length is > 0 and <= 64 && board.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');
}
