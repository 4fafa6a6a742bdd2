/*
 * Carries the totals that RandomInputRun.Run hands over after its last input and lays them out as
 * indented text for a person to read.
 */
using System.Globalization;
using System.Text;

namespace Catbox.Bot;

/// <summary>What a random-input run did and every broken rule it saw (empty when none).</summary>
public sealed record RandomInputReport(
    int Seed, int Inputs, long Frames, double GameSeconds, double WallSeconds, int GamesStarted, int GamesEnded,
    int SceneLoads, int Relaunches, int ClockJumps, int Resizes, int MaxLiveTweens, int MaxHeartWaitSeconds,
    IReadOnlyDictionary<string, int> PopupsSeen, IReadOnlyList<RandomInputFault> Faults)
{
    public bool Clean => Faults.Count == 0;

    public string Summary()
    {
        // Fixes the decimal point whatever the machine's locale, so 12.5 s does not turn into 12,5
        // s.
        var inv = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(inv, $"random input: seed {Seed}, {Inputs} inputs, {Frames} frames, {GameSeconds:0} s of game time in {WallSeconds:0.0} s");
        text.AppendLine();
        text.Append(inv, $"  games started {GamesStarted}, ended {GamesEnded}; scene loads {SceneLoads}; relaunches {Relaunches}; clock jumps {ClockJumps}; resizes {Resizes}");
        text.AppendLine();
        text.Append(inv, $"  most live tweens {MaxLiveTweens}; longest heart wait {MaxHeartWaitSeconds} s");
        text.AppendLine();
        // Sorted by name, because the dictionary fills in the order popups first opened, which
        // varies with the seed.
        text.Append("  popups seen: ").AppendJoin(", ", PopupsSeen.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}")).AppendLine();
        // Counts distinct rules, not breaches: one rule broken 50 times adds 1 here and shows its
        // 50 below.
        text.Append(inv, $"  broken rules: {Faults.Count}");
        // The line break comes before each fault, so the text ends without one.
        foreach (var f in Faults) text.AppendLine().Append(inv, $"    {f.Rule}: {f.Times} times, first at input {f.FirstInput}: {f.First}");
        return text.ToString();
    }
}
