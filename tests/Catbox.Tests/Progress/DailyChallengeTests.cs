namespace Catbox.Tests.Progress;

public sealed class DailyChallengeTests
{
    static readonly DateOnly Day = new(2026, 12, 23);

    [Theory]
    [InlineData(0, null, true)]        // the same day and salt: the same seed on every machine
    [InlineData(1, null, false)]       // the next day: another game
    [InlineData(0, "server salt", false)] // the server's salt: another game than the computer's own
    public void TheDaysSeedDependsOnTheDayAndTheSaltOnly(int daysLater, string? salt, bool same)
    {
        int a = DailyChallenge.SeedOf(Day, null);
        int b = DailyChallenge.SeedOf(Day.AddDays(daysLater), salt);
        Assert.Equal(same, a == b);
        Assert.Equal(DailyChallenge.SeedOf(Day.AddDays(daysLater), salt), b);
    }

    /// <summary>Starts today's challenge from the main screen and plays until its first held cat.</summary>
    static void StartDaily(GameFixture f)
    {
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5), "the main screen never came");
        f.Tap("MainScreen/TopBar/Daily");
        Assert.True(f.Headless.RunUntil(() => DailyChallenge.instance is { IsDailyGame: true } && GameFixture.Game.lastBubble is not null, 10),
            "the daily game did not start");
    }

    static List<int> FirstCats(GameFixture f, int drops)
    {
        var levels = new List<int>();
        for (int i = 0; i < drops; i++)
        {
            Assert.True(f.Headless.RunUntil(() => GameFixture.Game.lastBubble is { } b && b.Node.IsShown, 5));
            levels.Add(GameFixture.Game.lastBubble!.level);
            f.DropAt(-200 + i * 70);
            f.Seconds(1.2f);
        }
        return levels;
    }

    [Fact]
    public void TheDailyGameIsTheSameForEveryoneWithoutUpgradesAndCountsOnceADay()
    {
        var start = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);
        // A veteran with every upgrade, and a newcomer: the same cats come, with the same budget.
        using var veteran = new GameFixture(seed: 1, start: start, seedStore: s =>
        {
            s.Save("playStartLevel", 6);
            s.Save("playStartDrop", 20);
        });
        StartDaily(veteran);
        Assert.Equal((0, 8), (GameFixture.Game.currentLevel, GameFixture.Game.dropCount));
        Assert.True(DailyChallenge.instance!.Counts);
        var veteranCats = FirstCats(veteran, 4);
        veteran.Dispose();

        using var newcomer = new GameFixture(seed: 99, start: start);
        StartDaily(newcomer);
        Assert.Equal(veteranCats, FirstCats(newcomer, 4));

        // A second daily game the same day is practice.
        GameFixture.Game.Restart();
        Assert.True(newcomer.Headless.RunUntil(() => DailyChallenge.instance is { IsDailyGame: false } && GameFixture.Game.lastBubble is not null, 10));
        DailyChallenge.instance!.Play();
        Assert.True(newcomer.Headless.RunUntil(() => DailyChallenge.instance is { IsDailyGame: true } && GameFixture.Game.lastBubble is not null, 10));
        Assert.False(DailyChallenge.instance!.Counts);
    }

    [Fact]
    public void ADailyGameEndsWithItsDropsWithoutAnAdOfferAndClaimsItsDayAndSeed()
    {
        using var f = new GameFixture(seed: 3, start: new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Local));
        StartDaily(f);
        // Drops until the game ends (its drops run out, or the pile passes the line).
        for (int i = 0; i < 150 && !GameFixture.Game.isOver; i++)
        {
            if (!f.Headless.RunUntil(() => GameFixture.Game.isOver || GameFixture.Game.lastBubble is { } b && b.Node.IsShown, 8)) break;
            if (GameFixture.Game.isOver) break;
            f.DropAt((i * 137) % 500 - 250);
            f.Seconds(0.6f);
        }
        Assert.True(f.Headless.RunUntil(() => f.Host.Replays.LastClaims.ContainsKey("daily"), 30), "the daily game never ended");
        Assert.False(f.Node("Popups/DropChargePopup").IsShown);
        var claims = f.Host.Replays.LastClaims;
        Assert.Equal(DailyChallenge.DayText(DailyChallenge.Today(f.Host)), claims["daily"]);
        Assert.Equal(DailyChallenge.SeedOf(DailyChallenge.Today(f.Host), null).ToString(System.Globalization.CultureInfo.InvariantCulture), claims["dailySeed"]);
    }
}
