/*
 * Fills four rows from PlayData whenever the menu is shown, and plays back a row's kept game on
 * request. ShowRank writes texts and level pictures through RankSetResource and records in
 * watchFiles which rows have a replay on disk. Watch goes by that record, so it does nothing for a
 * row until ShowRank has found its file. Rows 0 to 2 follow rankScoreList, and row 3 is lastScore.
 */
namespace Catbox;

/// <summary>The ranking menu: the three best games and the most recent one.</summary>
public sealed class MenuRanking : Component
{
    public Text[] textScore = [];
    public Text[] textDate = [];
    public Image[] imgLevel = [];

    /// <summary>Each row's Watch button, shown when the game of that row has a replay kept.</summary>
    public Button[] btnWatch = [];

    /// <summary>Where a refused replay says why.</summary>
    public MenuNotice? notice;

    readonly string?[] watchFiles = new string?[4];

    protected override void OnShown() => ShowRank();

    public void ShowRank()
    {
        var data = PlayData.instance;
        if (data is null) return;
        for (int row = 0; row < 3 && row < data.rankScoreList.Count; row++) RankSetResource(row, data.rankScoreList[row]);
        RankSetResource(3, data.lastScore);
        for (int row = 0; row < 4; row++)
        {
            RankEntry? entry = row < 3 ? (row < data.rankScoreList.Count ? data.rankScoreList[row] : null) : data.lastScore;
            // Ranked replays are named after the game's date, so the entry must carry the same
            // date the replay was kept under; an empty slot (score 0) gets no file.
            string? file = entry is { score: > 0 } e ? (row < 3 ? ReplayKeeper.RankedFile(e.date) : ReplayKeeper.LastFile) : null;
            watchFiles[row] = file is not null && File.Exists(ReplayKeeper.PathOf(Host, file)) ? file : null;
            if (row < btnWatch.Length) btnWatch[row].Node.SetShown(watchFiles[row] is not null);
        }
    }

    /// <summary>Opens the row's game in a replay window of its own; a replay that cannot be shown says why.</summary>
    public void Watch(int row)
    {
        if (row < 0 || row >= watchFiles.Length || watchFiles[row] is not { } file) return;
        byte[]? bytes = null;
        // The file may have gone since ShowRank looked. bytes then stays null, which selects the
        // general message below instead of a reason read from the replay.
        try { bytes = File.ReadAllBytes(ReplayKeeper.PathOf(Host, file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Host.Log.Warning($"The replay '{file}' cannot be read ({e.Message})."); }
        if (bytes is not null && ReplayViewer.Open(Host, bytes)) return;
        if (notice?.textNotice is { } label)
        {
            LocalizeSrcript.ShowKey(label, bytes is null ? "The replay cannot be shown" : ReplayViewer.RefusedKey(bytes));
            notice.Node.Show();
        }
    }

    public void RankSetResource(int num, RankEntry entry)
    {
        if (num >= textScore.Length || num >= textDate.Length || num >= imgLevel.Length) return;
        // A score of 0 marks an empty slot.
        if (entry.score != 0)
        {
            textScore[num].Value = entry.score.ToString();
            var sprites = PlayData.instance?.spriteLevel ?? [];
            // A level outside the sprites leaves the picture as it was.
            if (entry.level >= 0 && entry.level < sprites.Length) imgLevel[num].Sprite = sprites[entry.level];
            imgLevel[num].Node.Show();
            textDate[num].Value = entry.date.ToString("yyyy-MM-dd");
        }
        else
        {
            textScore[num].Value = "-";
            imgLevel[num].Node.Hide();
            textDate[num].Value = " ";
        }
    }
}
