/*
 * Builds the leaderboard overlay and fills it from pages that a caller-supplied loader delivers.
 * Open creates the whole node tree once, with blank texts and hidden rows, then calls Choose for
 * the all-time span. Choose resets the display and starts a load, and Fill writes the answer into
 * the existing nodes, so switching tabs creates no new ones. End destroys the overlay and tells
 * the owner, whether the player closes it or the node is destroyed some other way.
 */
using System.Globalization;
using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;
using Catbox.Host.UI;

namespace Catbox.Host.Services.Games;

/// <summary>
/// The service's leaderboard screen over the game: today, this week or all time; the player's own
/// best with its rank and date on top, then the best players. Close or Back ends it.
/// </summary>
internal sealed class LeaderboardScreen : Component
{
    /// <summary>Players listed under the player's own card; the last row clears the Close button.</summary>
    public const int Rows = 6;

    Action<string, LeaderboardSpan, Action<LeaderboardPage>> load = null!;
    /// <summary>
    /// Non-null only while the screen is open; End clears it, which makes closing a one-time event.
    /// </summary>
    Action? closed;
    string board = "";
    /// <summary>
    /// Number of the newest load. Each request keeps its own copy, and an answer whose copy no
    /// longer matches is out of date.
    /// </summary>
    int loads;
    public LeaderboardSpan Span { get; private set; } = LeaderboardSpan.AllTime;
    /// <summary>
    /// Filled in TabOrder's order, since Choose pairs the two by index; a new tab needs both to
    /// grow.
    /// </summary>
    public Button[] Tabs = new Button[3];
    public Text Board = null!, YouRank = null!, YouScore = null!, YouDate = null!, Status = null!;
    public Text[] RowRank = new Text[Rows], RowName = new Text[Rows], RowScore = new Text[Rows], RowDate = new Text[Rows];
    public Node[] RowNodes = new Node[Rows];
    public Button Close = null!;

    /// <summary>The last page shown (null while loading).</summary>
    public LeaderboardPage? Page { get; private set; }

    static readonly (LeaderboardSpan Span, string Label)[] TabOrder =
        [(LeaderboardSpan.Daily, "Today"), (LeaderboardSpan.Weekly, "This week"), (LeaderboardSpan.AllTime, "All time")];

    /// <summary>
    /// A null or empty board still opens the screen, but no tab then calls the loader and the
    /// status stays at "No scores yet."
    /// </summary>
    public static LeaderboardScreen Open(Node sceneRoot, string? board, string playerName,
        Action<string, LeaderboardSpan, Action<LeaderboardPage>> load, Action closed)
    {
        var root = ServiceLook.Overlay("GamesLeaderboard");
        var screen = root.Add(new LeaderboardScreen { load = load, closed = closed, board = board ?? "" });
        var card = ServiceLook.Panel(root, "Card", new Vector2(660, 1080), Vector2.Zero, ServiceLook.Card, 40).Node;
        ServiceLook.Label(card, "Service", "GAMES SERVICE", 22, new Vector2(0, 498), new Vector2(600, 30), ServiceLook.Accent, bold: true);
        ServiceLook.Label(card, "Title", "Leaderboard", 50, new Vector2(0, 448), new Vector2(600, 60), ServiceLook.Ink, bold: true);
        screen.Board = ServiceLook.Label(card, "Board", board ?? "", 22, new Vector2(0, 405), new Vector2(600, 28), ServiceLook.Muted);

        for (int i = 0; i < TabOrder.Length; i++)
        {
            // Copied into a variable of this pass, because a click handler capturing i would see
            // the loop's final value.
            var span = TabOrder[i].Span;
            screen.Tabs[i] = ServiceLook.Button(card, "Tab " + TabOrder[i].Label, TabOrder[i].Label, new Vector2(196, 66),
                new Vector2(-204 + i * 204, 336), false, () => screen.Choose(span));
        }

        var you = ServiceLook.Panel(card, "You", new Vector2(600, 150), new Vector2(0, 210), ServiceLook.CardRaised, 28).Node;
        ServiceLook.Label(you, "Name", playerName, 30, new Vector2(-60, 40), new Vector2(440, 38), ServiceLook.Ink, TextAlign.Left, bold: true);
        screen.YouRank = ServiceLook.Label(you, "Rank", "", 44, new Vector2(220, 30), new Vector2(130, 56), ServiceLook.Accent, bold: true);
        screen.YouScore = ServiceLook.Label(you, "Best", "", 40, new Vector2(-60, -12), new Vector2(440, 48), ServiceLook.Ink, TextAlign.Left, bold: true);
        screen.YouDate = ServiceLook.Label(you, "Date", "", 22, new Vector2(-60, -50), new Vector2(440, 28), ServiceLook.Muted, TextAlign.Left);

        ServiceLook.Label(card, "Top", "Best players", 28, new Vector2(-150, 100), new Vector2(300, 36), ServiceLook.Muted, TextAlign.Left, bold: true);
        for (int i = 0; i < Rows; i++)
        {
            // Rows are 66 high and 74 apart, leaving a gap of 8. The sixth is centred at 40 - 5 *
            // 74 = -330 and ends at -363, above the Close button's top edge at -470 + 42 = -428.
            float y = 40 - i * 74;
            var row = ServiceLook.Panel(card, "Row " + i, new Vector2(600, 66), new Vector2(0, y), ServiceLook.CardRaised, 20).Node;
            screen.RowNodes[i] = row;
            screen.RowRank[i] = ServiceLook.Label(row, "Rank", "", 28, new Vector2(-250, 0), new Vector2(70, 36), ServiceLook.Accent, bold: true);
            screen.RowName[i] = ServiceLook.Label(row, "Name", "", 28, new Vector2(-70, 8), new Vector2(280, 34), ServiceLook.Ink, TextAlign.Left);
            screen.RowDate[i] = ServiceLook.Label(row, "Date", "", 18, new Vector2(-70, -20), new Vector2(280, 22), ServiceLook.Muted, TextAlign.Left);
            screen.RowScore[i] = ServiceLook.Label(row, "Score", "", 32, new Vector2(190, 0), new Vector2(190, 40), ServiceLook.Ink, TextAlign.Right, bold: true);
            row.Hide();
        }
        // Sits where the rows appear, so it holds text only while they are hidden: loading, failed
        // or empty.
        screen.Status = ServiceLook.Label(card, "Status", "", 28, new Vector2(0, -120), new Vector2(560, 40), ServiceLook.Muted);
        screen.Close = ServiceLook.Button(card, "Close", "Close", new Vector2(300, 84), new Vector2(0, -470), true, screen.End);
        root.SetParent(sceneRoot);
        // Comes last because Choose writes to the tabs, texts and rows made above.
        screen.Choose(LeaderboardSpan.AllTime);
        return screen;
    }

    /// <summary>Shows another span (loading it first).</summary>
    public void Choose(LeaderboardSpan span)
    {
        Span = span;
        for (int i = 0; i < TabOrder.Length; i++)
        {
            var img = Tabs[i].Node.Get<Image>()!;
            bool on = TabOrder[i].Span == span;
            img.Color = on ? ServiceLook.Accent : ServiceLook.CardRaised;
            Tabs[i].Node.Find("Label")!.Get<Text>()!.Color = on ? ServiceLook.AccentInk : ServiceLook.Ink;
        }
        // The old span's page and texts go at once, so its numbers never stand under the newly lit
        // tab while the load runs.
        Page = null;
        Status.Value = board.Length == 0 ? "No scores yet." : "Loading…";
        foreach (var row in RowNodes) row.Hide();
        YouRank.Value = YouScore.Value = YouDate.Value = "";
        if (board.Length == 0) return;
        // If All time is load 1 and the player taps Today, that is load 2; when answer 1 arrives,
        // 1 != 2 and it is ignored, whichever order the two come in.
        int ticket = ++loads;
        load(board, span, page =>
        {
            // A late answer for a span no longer shown, or for a closed screen, is dropped.
            if (ticket != loads || Node.IsDestroyed) return;
            Fill(page);
        });
    }

    /// <summary>
    /// Relies on Choose having blanked the player's card and hidden the rows, so a failed page only
    /// needs to set the status.
    /// </summary>
    void Fill(LeaderboardPage page)
    {
        Page = page;
        if (!page.Success)
        {
            Status.Value = "The leaderboard could not be loaded.";
            return;
        }
        Status.Value = page.Scores.Count == 0 ? SpanEmpty(page.Span) : "";
        for (int i = 0; i < Rows; i++)
        {
            // Only the first six scores are listed, however many the page holds; a player ranked
            // lower appears just in the card on top. Rows beyond the end of a short page are
            // hidden.
            if (i >= page.Scores.Count) { RowNodes[i].Hide(); continue; }
            var s = page.Scores[i];
            RowRank[i].Value = "#" + s.Rank.ToString(CultureInfo.InvariantCulture);
            RowName[i].Value = s.PlayerName;
            RowScore[i].Value = s.Value.ToString("N0", CultureInfo.InvariantCulture);
            RowDate[i].Value = DateText(s.Date);
            // Tints the signed-in player's own row. The colour is set both ways because the row
            // nodes are reused between spans.
            RowNodes[i].Get<Image>()!.Color = page.Player?.PlayerId == s.PlayerId ? ServiceLook.Accent.WithAlpha(0.28f) : ServiceLook.CardRaised;
            RowNodes[i].Show();
        }
        if (page.Player is { } me)
        {
            YouRank.Value = "#" + me.Rank.ToString(CultureInfo.InvariantCulture);
            YouScore.Value = "Best " + me.Value.ToString("N0", CultureInfo.InvariantCulture);
            YouDate.Value = DateText(me.Date) + "  ·  " + page.PlayerCount.ToString(CultureInfo.InvariantCulture) + (page.PlayerCount == 1 ? " player" : " players");
        }
        else
        {
            // The rank and date stay blank, as Choose left them.
            YouScore.Value = "No score " + (page.Span switch { LeaderboardSpan.Daily => "today", LeaderboardSpan.Weekly => "this week", _ => "yet" });
        }
    }

    static string SpanEmpty(LeaderboardSpan span) => span switch
    {
        LeaderboardSpan.Daily => "Nobody has played today yet.",
        LeaderboardSpan.Weekly => "Nobody has played this week yet.",
        _ => "No scores yet.",
    };

    /// <summary>
    /// Formats the time as given; the score's date is already local, so converting here would shift
    /// it twice.
    /// </summary>
    static string DateText(DateTime local) => local.ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);

    public void End()
    {
        // The callback is taken and cleared before Destroy, because destruction leads back here
        // through OnDestroyed; that second call finds null and returns, so the owner hears of the
        // close once. When the node is already going away, Destroy is skipped but the owner is
        // still told, which lets it drop its reference and open a new screen later.
        var c = closed;
        closed = null;
        if (c is null) return;
        if (!Node.IsDestroyed && !Node.IsDestroyPending) Node.Destroy();
        c();
    }

    protected override void OnDestroyed() => End();
}
