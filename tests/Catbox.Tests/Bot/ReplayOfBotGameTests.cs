/*
 * Records bot games in a folder, then plays the replay files kept there through
 * GameComposition.Replay and checks that playback ends as the recording did. The other tests
 * change a replay's start data first: another rules version must be refused, and settings that a
 * checked copy drops must not alter the game. Playback gets a folder of its own from NewDir, apart
 * from the recorded run's files, and Dispose removes them together.
 */
using Catbox.Bot;

namespace Catbox.Tests.Bot;

public sealed class ReplayOfBotGameTests : IDisposable
{
    readonly TempFolder dir = new("replay-bot", create: false);
    readonly List<TempFolder> extra = [];

    public void Dispose()
    {
        foreach (var d in extra.Append(dir)) d.Dispose();
    }

    string NewDir()
    {
        var d = new TempFolder("replay-play", create: false);
        extra.Add(d);
        return d.Path;
    }

    [Theory]
    [InlineData(BotPolicy.Greedy, 3)]
    [InlineData(BotPolicy.Random, 8)]
    public void TheLastGameAndTheRankedOnesReplayToTheSameScoreAndBoard(BotPolicy policy, int seed)
    {
        var run = BotRunner.RunHeadless(new BotSettings { Games = 2, Policy = policy, Seed = seed }, dir.Path);
        var last = run.Games[^1];
        var folder = Path.Combine(dir.Path, ReplayKeeper.Folder);
        var files = Directory.GetFiles(folder, "*.replay");
        // These two checks also prove that the loop below has files to play; with an empty folder
        // it would pass without testing anything.
        Assert.Contains(Path.Combine(folder, ReplayKeeper.LastFile), files);
        Assert.Contains(files, f => Path.GetFileName(f).StartsWith("rank-", StringComparison.Ordinal));

        foreach (var file in files)
        {
            var replay = ReplayFile.Read(file);
            using var back = GameComposition.Replay(replay, NewDir());
            back.PlayToEnd();
            // A ranked file may hold either of the two games, so it is checked against its own
            // recorded claims; only the last file can also be compared with the bot's figures.
            Assert.True(back.Host.Replays.PlaybackMatches(out var difference), $"{Path.GetFileName(file)}: {difference}");
            if (Path.GetFileName(file) == ReplayKeeper.LastFile)
                Assert.Equal(last.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), back.Host.Replays.LastClaims["score"]);
        }
    }

    [Fact]
    public void AnotherRulesVersionIsRefused()
    {
        BotRunner.RunHeadless(new BotSettings { Games = 1, Seed = 2 }, dir.Path);
        var replay = ReplayFile.Read(Path.Combine(dir.Path, ReplayKeeper.Folder, ReplayKeeper.LastFile));
        // Only the version differs from a replay that was just recorded, so the refusal can have
        // no other cause. It comes while the replay is being set up, before a frame is played.
        var older = replay with { Start = replay.Start with { RulesVersion = "0" } };
        var e = Assert.Throws<ReplayFileException>(() => GameComposition.Replay(older, NewDir()));
        Assert.Contains("version 0", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ACheckedReplayDropsSettingsThatReachFilesOrOtherMachinesAndStillPlaysTheSame()
    {
        BotRunner.RunHeadless(new BotSettings { Games = 1, Seed = 4 }, dir.Path);
        var replay = ReplayFile.Read(Path.Combine(dir.Path, ReplayKeeper.Folder, ReplayKeeper.LastFile));
        // The copy ignores case and the indexer overwrites, so a planted key replaces a recorded
        // one of the same name instead of standing beside it.
        var planted = new Dictionary<string, string>(replay.Start.Settings, StringComparer.OrdinalIgnoreCase)
        {
            ["lang.table"] = "/etc/passwd",
            ["games.provider"] = "server",
            ["games.server.url"] = "https://elsewhere.example",
            ["lang.export.host"] = "elsewhere.example",
        };
        var checkedCopy = Automation.ReplayCommands.Untrusted(replay with { Start = replay.Start with { Settings = planted } });
        Assert.DoesNotContain(checkedCopy.Start.Settings.Keys, k => k.StartsWith("games.", StringComparison.Ordinal) || k.StartsWith("lang.table", StringComparison.Ordinal)
            || k.StartsWith("lang.export", StringComparison.Ordinal));
        // Dropping settings must not cost the replay its result, so the checked copy is played
        // through and compared as well.
        using var back = GameComposition.Replay(checkedCopy, NewDir());
        back.PlayToEnd();
        Assert.True(back.Host.Replays.PlaybackMatches(out var difference), difference);
    }
}
