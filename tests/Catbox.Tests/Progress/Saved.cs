namespace Catbox.Tests.Progress;

/// <summary>Small helpers for seeding and reading the save store around a headless boot.</summary>
static class Saved
{
    /// <summary>The moment a seeded checkpoint was taken.</summary>
    public static readonly DateTime At = HeadlessHost.DefaultStart;

    /// <summary>One headless frame: the clock moves this much before the first frame runs.</summary>
    public static TimeSpan Frame => TimeSpan.FromSeconds(1f / 60f);

    /// <summary>A boot time such that the first frame sees exactly <paramref name="away"/> seconds since <see cref="At"/>.</summary>
    public static DateTime BootAfter(long away) => At + TimeSpan.FromSeconds(away) - Frame;

    public static Action<SaveStore> Coins(int count, int remain) => s =>
    {
        s.Save("StartCoinAmount", count);
        s.Save("remainRechargeTime", remain);
        s.Save("AppQuitTime", At);
    };

    public static Action<SaveStore> Ranking(params (int score, int level)[] slots) => s =>
    {
        var scores = new int[4];
        var levels = new int[4];
        var dates = new DateTime[4];
        for (int i = 0; i < 4; i++) dates[i] = DateTime.MinValue;
        for (int i = 0; i < slots.Length; i++)
        {
            scores[i] = slots[i].score;
            levels[i] = slots[i].level;
            dates[i] = At.AddDays(-10 + i);
        }
        s.Save("RankScore", scores);
        s.Save("RankLevel", levels);
        s.Save("RankDate", dates);
    };

    public static Action<SaveStore> All(params Action<SaveStore>[] parts) => s =>
    {
        foreach (var p in parts) p(s);
    };

    public static string Timer => GameFixture.Data.uiStartCoin!.textStartCoinTimer!.Value;

    public static int Count(Log log, string fragment) => log.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>Boots and waits for the main screen (shown 1 s after the first frame).</summary>
    public static void ToMain(GameFixture f) =>
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5), "the main screen never came");
}
