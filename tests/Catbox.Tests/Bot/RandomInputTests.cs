using Catbox.Bot;

namespace Catbox.Tests.Bot;

/// <summary>
/// The seeded random-input run, short (the long one is `--fuzz 100000`): every rule holds after
/// every input, on every screen the run reached.
/// </summary>
[Trait("Category", "RandomInput")]
public class RandomInputTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_seeded_random_input_run_breaks_no_rule(int seed)
    {
        var report = RandomInputRun.Run(seed, 3000);
        Assert.True(report.Clean, report.Summary());
        // It went where players go: games, the pause and quit questions, out of hearts, clock jumps, resizes.
        Assert.True(report.GamesStarted >= 3, report.Summary());
        Assert.True(report.PopupsSeen.Count >= 3, report.Summary());
        Assert.True(report.ClockJumps > 0 && report.Resizes > 0, report.Summary());
    }
}
