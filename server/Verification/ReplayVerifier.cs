using System.Diagnostics;
using System.Text.Json;
using Catbox.Automation;
using Catbox.Host.Replays;
using Microsoft.Extensions.Options;

namespace Catbox.Server.Verification;

/// <summary>What replaying a reported game showed: its own score, level and board, or why it was refused.</summary>
public sealed record VerifiedGame(bool Ok, long Score, int Level, IReadOnlyDictionary<string, string> Claims, string? Refusal)
{
    public static VerifiedGame Refused(string why) => new(false, 0, 0, new Dictionary<string, string>(), why);
}

/// <summary>
/// Checks a reported score by playing its replay with the game itself: the game's own executable
/// (built with the server, never a copy of its rules) plays replays headless in child processes
/// kept warm between reports (<see cref="ReplayWorker"/>), one replay at a time each, within a
/// budget of wall time and CPU, a few at a time; the score it computes is the one that counts. A replay of rules this server does not run, a malformed or oversized one, or
/// one that throws or runs over its budget is refused with a reason and logged, and never takes
/// the server down.
/// </summary>
public sealed class ReplayVerifier : IDisposable
{
    readonly ServerOptions options;
    readonly ILogger log;
    readonly SemaphoreSlim slots;
    int waiting;

    public ReplayVerifier(IOptions<ServerOptions> options, ILogger<ReplayVerifier> log)
    {
        this.options = options.Value;
        this.log = log;
        slots = new SemaphoreSlim(Math.Max(1, this.options.ReplaySlots));
    }

    /// <summary>The rules this server replays (the game it was built with).</summary>
    public static string RulesVersion => CatboxGame.RulesVersion;

    /// <summary>Replays waiting for a slot or running now.</summary>
    public int Busy => Volatile.Read(ref waiting);

    public async Task<VerifiedGame> VerifyAsync(byte[] replayBytes, CancellationToken cancel)
    {
        if (replayBytes.Length == 0) return VerifiedGame.Refused("the report carries no replay");
        if (replayBytes.Length > options.MaxReplayBytes) return VerifiedGame.Refused($"the replay is larger than {options.MaxReplayBytes} bytes");
        Replay replay;
        try
        {
            replay = ReplayFile.Read(new MemoryStream(replayBytes, writable: false));
        }
        catch (ReplayFileException e)
        {
            return VerifiedGame.Refused("the replay is malformed: " + e.Message);
        }
        if (replay.Start.RulesVersion != RulesVersion)
            return VerifiedGame.Refused($"the replay follows the rules of version {replay.Start.RulesVersion}; this server plays version {RulesVersion}; update the game");
        if (replay.Seconds > options.MaxReplaySeconds)
            return VerifiedGame.Refused($"the replay is {replay.Seconds:0} s long; a game lasts at most {options.MaxReplaySeconds} s here");

        if (Interlocked.Increment(ref waiting) > options.ReplaySlots + options.ReplayQueue)
        {
            Interlocked.Decrement(ref waiting);
            return VerifiedGame.Refused("the server is checking too many games; report again later");
        }
        try
        {
            await slots.WaitAsync(cancel).ConfigureAwait(false);
            try
            {
                return await PlayAsync(replayBytes, cancel).ConfigureAwait(false);
            }
            finally
            {
                slots.Release();
            }
        }
        finally
        {
            Interlocked.Decrement(ref waiting);
        }
    }

    readonly System.Collections.Concurrent.ConcurrentBag<ReplayWorker> idle = [];

    async Task<VerifiedGame> PlayAsync(byte[] replayBytes, CancellationToken cancel)
    {
        string file = Path.Combine(Path.GetTempPath(), "catbox-verify-" + Guid.NewGuid().ToString("N") + ".replay");
        await File.WriteAllBytesAsync(file, replayBytes, cancel).ConfigureAwait(false);
        var worker = idle.TryTake(out var w) && w.Alive ? w : ReplayWorker.Start();
        bool keep = false;
        var watch = Stopwatch.StartNew();
        try
        {
            var cpuBefore = worker.Cpu;
            var answer = worker.AskAsync(file, cancel);
            var budget = TimeSpan.FromSeconds(options.ReplayCpuSeconds);
            var deadline = TimeSpan.FromSeconds(options.ReplayWallSeconds);
            while (!answer.IsCompleted)
            {
                await Task.WhenAny(answer, Task.Delay(50, cancel)).ConfigureAwait(false);
                if (answer.IsCompleted) break;
                if (watch.Elapsed > deadline || worker.Cpu - cpuBefore > budget)
                {
                    worker.Kill();
                    log.LogWarning("A replay ran over its budget ({Seconds:0.0} s) and its worker was stopped", watch.Elapsed.TotalSeconds);
                    return VerifiedGame.Refused($"the replay ran over its budget of {options.ReplayCpuSeconds} s of CPU");
                }
            }
            string? line = await answer.ConfigureAwait(false);
            if (line is null)
            {
                log.LogWarning("A replay worker stopped while playing a replay");
                return VerifiedGame.Refused("the replay could not be played");
            }
            keep = true;
            if (line.StartsWith(ReplayCommands.RefusedLinePrefix, StringComparison.Ordinal))
                return VerifiedGame.Refused("the replay could not be played: " + Truncate(line[ReplayCommands.RefusedLinePrefix.Length..]));
            if (!line.StartsWith(ReplayCommands.ClaimsLinePrefix, StringComparison.Ordinal))
                return VerifiedGame.Refused("the replay could not be played: " + Truncate(line));
            var claims = JsonSerializer.Deserialize<Dictionary<string, string>>(line[ReplayCommands.ClaimsLinePrefix.Length..]) ?? [];
            if (!claims.TryGetValue("score", out var s) || !long.TryParse(s, out long score) || !claims.TryGetValue("level", out var l) || !int.TryParse(l, out int level))
                return VerifiedGame.Refused("the replay ends before its game does");
            log.LogInformation("Replayed a game in {Seconds:0.00} s: score {Score}", watch.Elapsed.TotalSeconds, score);
            return new VerifiedGame(true, score, level, claims, null);
        }
        finally
        {
            if (keep && worker.Alive) idle.Add(worker);
            else worker.Dispose();
            try { File.Delete(file); }
            catch (IOException) { }
        }
    }

    static string Truncate(string s) => s.Length <= 300 ? s.Trim() : s[..300].Trim() + "...";

    public void Dispose()
    {
        while (idle.TryTake(out var worker)) worker.Dispose();
        slots.Dispose();
    }
}
