/*
 * Times the save and preference stores on real files in a temp folder of their own: a first open,
 * repeated opens, then single saves, loads and batches. Run restarts one stopwatch before each
 * measurement and hands the milliseconds to Report, which sorts them and prints median, 90th
 * percentile and maximum. Order matters, since the first open creates the files that the later
 * opens are measured on.
 */
using System.Diagnostics;

namespace Catbox.Bench;

/// <summary>What the stores cost on the start-up path and per save (WAL + FULL sync, so each save waits for the disk).</summary>
public sealed class StoreBench : IBench
{
    public string Name => "stores";
    public string Description => "open time of save.db + prefs.db, cost of one save, one load and a batch of 10 (args: [rounds] [--warm])";

    public void Run(string[] args)
    {
        // The first argument that parses as a whole number wins, wherever it stands: "--warm 20"
        // gives 20 rounds, no number gives 200.
        int rounds = args.FirstOrDefault(a => int.TryParse(a, out _)) is { } n ? int.Parse(n) : 200;
        string folder = Path.Combine(Path.GetTempPath(), "catbox-bench-stores-" + Guid.NewGuid().ToString("N"));
        var clock = new Clock(SimulatedTimeProvider.StartingNow());
        using var log = new Log();
        try
        {
            var watch = Stopwatch.StartNew();
            if (args.Contains("--warm"))
            {
                SaveStore.WarmUp().GetAwaiter().GetResult();
                Console.WriteLine($"warm-up (in memory, what SaveStore.WarmUp does): {watch.Elapsed.TotalMilliseconds:0.00} ms");
                // Keeps the warm-up out of the first-open figure below.
                watch.Restart();
            }
            using (var save = SaveStore.Open(folder, log, clock))
            using (var prefs = PreferenceStore.Open(folder, log, clock))
            {
                save.Save("best", 1);
                prefs.SetInt("volume", 1);
            }
            // Read after both stores are disposed, so this figure also holds one write to each and
            // their closing.
            Console.WriteLine($"first open in the process (native library load, files created): {watch.Elapsed.TotalMilliseconds:0.00} ms");

            var opens = new double[Math.Min(rounds, 50)];
            for (int i = 0; i < opens.Length; i++)
            {
                watch.Restart();
                using var save = SaveStore.Open(folder, log, clock);
                using var prefs = PreferenceStore.Open(folder, log, clock);
                // Read before the using declarations dispose the stores at the end of the pass, so
                // closing is not counted.
                opens[i] = watch.Elapsed.TotalMilliseconds;
            }
            Report("open save.db + prefs.db (existing files)", opens);

            using (var save = SaveStore.Open(folder, log, clock))
            {
                var saves = new double[rounds];
                var loads = new double[rounds];
                var batches = new double[rounds];
                for (int i = 0; i < rounds; i++)
                {
                    watch.Restart();
                    save.Save("best", i);
                    saves[i] = watch.Elapsed.TotalMilliseconds;

                    watch.Restart();
                    _ = save.Load("best", 0);
                    loads[i] = watch.Elapsed.TotalMilliseconds;

                    watch.Restart();
                    save.Batch(() =>
                    {
                        for (int k = 0; k < 10; k++) save.Save("rank" + k, i + k);
                    });
                    batches[i] = watch.Elapsed.TotalMilliseconds;
                }
                Report("one save (own durable transaction)", saves);
                Report("one load", loads);
                Report("batch of 10 saves (one transaction)", batches);
            }
        }
        finally
        {
            // Pooled connections can keep the database files open after the stores are disposed,
            // which would make the delete fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Report(string what, double[] ms)
    {
        var sorted = ms.Order().ToArray();
        // Truncates to an index: of 200 samples, P(0.9) is sorted[180]. The Min keeps q = 1 inside
        // the array.
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine($"{what,-42} n={sorted.Length,4}  median {P(0.5):0.000} ms  p90 {P(0.9):0.000} ms  max {sorted[^1]:0.000} ms");
    }
}
