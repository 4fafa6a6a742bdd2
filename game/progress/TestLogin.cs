/*
 * Draws the button column anew in OnFrame and starts an operation in the same pass in which its
 * button reports a press. Answers arrive through callbacks that overwrite the one log string. The
 * label at the end of the column draws that string, so the latest answer to arrive is the one
 * shown, whichever button was pressed last.
 */
using System.Globalization;
using System.Text;

namespace Catbox;

/// <summary>
/// The developers' games-service panel: a column of buttons redrawn every frame, each trying one
/// operation of the service, and a label with what the last one gave.
/// </summary>
public sealed class TestLogin : Component
{
    const string CloudFile = "mysave";

    public string log = "";

    /// <summary>Where the column sits, in render pixels from the top left.</summary>
    public float left = 16, top = 230, width = 330;

    string Board => GameSettings.Text(Host, "games.leaderboard_id");

    protected override void OnFrame()
    {
        var gui = Host.Debug;
        var games = Host.Games;
        gui.Column(left, top, width);
        if (gui.Button("ClearLog")) log = "";
        if (gui.Button("Login"))
            games.SignIn(r => log = Format("{0}, {1}, {2}, {3}, {4}", r.Success, r.Player.DisplayName, r.Player.Id, r.Player.State, r.Player.IsUnderage));
        if (gui.Button("Logout")) games.SignOut();
        if (gui.Button("SaveCloud")) games.SaveText(CloudFile, "want data", ok => log = Format("{0}", ok));
        if (gui.Button("LoadCloud")) games.LoadText(CloudFile, (ok, text) => log = Format("{0}, {1}", ok, text));
        if (gui.Button("DeleteCloud")) games.DeleteText(CloudFile, ok => log = Format("{0}", ok));
        if (gui.Button("ShowAllLeaderboardUI")) games.ShowLeaderboards();
        if (gui.Button("ShowTargetLeaderboardUI_num")) games.ShowLeaderboard(Board);
        if (gui.Button("ReportLeaderboard_num")) games.ReportScore(Board, 1000, ok => log = Format("{0}", ok));
        if (gui.Button("LoadAllLeaderboardArray_num")) games.LoadScores(Board, page => log = Lines(page));
        // The success flag goes on a line of its own before the scores, so a page without scores
        // still leaves something to read.
        if (gui.Button("LoadCustomLeaderboardArray_num"))
            games.LoadScores(Board, LeaderboardSpan.Daily, 10, page => log = Format("{0}\n", page.Success) + Lines(page));
        gui.Label(log);
    }

    /// <summary>
    /// The invariant culture keeps numbers and dates in the same form whatever the device's
    /// language.
    /// </summary>
    static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// One line per score, led by its index on the page, which starts at 0 and is separate from the
    /// service's Rank; a page without scores gives an empty string.
    /// </summary>
    static string Lines(LeaderboardPage page)
    {
        var text = new StringBuilder();
        for (int i = 0; i < page.Scores.Count; i++)
        {
            var s = page.Scores[i];
            text.Append(Format("{0}, {1}, {2}, {3}, {4}\n", i, s.Rank, s.Value, s.PlayerId, s.Date));
        }
        return text.ToString();
    }
}
