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
/// (built with the server, never a copy of its rules) runs the replay headless in a child
/// process, within a budget of wall time and CPU, a few at a time; the score it computes is the
/// one that counts. A replay of rules this server does not run, a malformed or oversized one, or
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

    async Task<VerifiedGame> PlayAsync(byte[] replayBytes, CancellationToken cancel)
    {
        string dir = Path.Combine(Path.GetTempPath(), "catbox-verify-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "game.replay");
        await File.WriteAllBytesAsync(file, replayBytes, cancel).ConfigureAwait(false);
        var start = new ProcessStartInfo(GameExecutable())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = dir,
        };
        foreach (var a in new[] { "--replay", file, "--check" }) start.ArgumentList.Add(a);
        // The game runs on a folder of its own and reads no settings of this machine's player.
        start.Environment["HOME"] = dir;
        start.Environment["XDG_DATA_HOME"] = dir;
        start.Environment["XDG_CONFIG_HOME"] = dir;
        start.Environment["XDG_STATE_HOME"] = dir;
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("CATBOX_", StringComparison.Ordinal)).ToList()) start.Environment.Remove(key);
        var watch = Stopwatch.StartNew();
        try
        {
            using var game = Process.Start(start)!;
            var output = game.StandardOutput.ReadToEndAsync(cancel);
            var errors = game.StandardError.ReadToEndAsync(cancel);
            var budget = TimeSpan.FromSeconds(options.ReplayCpuSeconds);
            var deadline = TimeSpan.FromSeconds(options.ReplayWallSeconds);
            while (!game.HasExited)
            {
                await Task.WhenAny(game.WaitForExitAsync(cancel), Task.Delay(50, cancel)).ConfigureAwait(false);
                if (game.HasExited) break;
                if (watch.Elapsed > deadline || game.TotalProcessorTime > budget)
                {
                    game.Kill(entireProcessTree: true);
                    log.LogWarning("A replay ran over its budget ({Seconds:0.0} s, {Cpu:0.0} s of CPU) and was stopped", watch.Elapsed.TotalSeconds, game.TotalProcessorTime.TotalSeconds);
                    return VerifiedGame.Refused($"the replay ran over its budget of {options.ReplayCpuSeconds} s of CPU");
                }
            }
            string text = await output.ConfigureAwait(false);
            string problems = await errors.ConfigureAwait(false);
            var line = text.Split('\n').LastOrDefault(l => l.StartsWith(ReplayCommands.ClaimsLinePrefix, StringComparison.Ordinal));
            if (game.ExitCode is not (0 or 1) || line is null)
            {
                log.LogWarning("A replay could not be played (exit {Exit}): {Problem}", game.ExitCode, Truncate(problems));
                return VerifiedGame.Refused("the replay could not be played: " + Truncate(problems.Length > 0 ? problems : text));
            }
            var claims = JsonSerializer.Deserialize<Dictionary<string, string>>(line[ReplayCommands.ClaimsLinePrefix.Length..]) ?? [];
            if (!claims.TryGetValue("score", out var s) || !long.TryParse(s, out long score) || !claims.TryGetValue("level", out var l) || !int.TryParse(l, out int level))
                return VerifiedGame.Refused("the replay ends before its game does");
            log.LogInformation("Replayed a game in {Seconds:0.00} s: score {Score}", watch.Elapsed.TotalSeconds, score);
            return new VerifiedGame(true, score, level, claims, null);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    static string Truncate(string s) => s.Length <= 300 ? s.Trim() : s[..300].Trim() + "...";

    /// <summary>The game's own executable, built into the server's folder.</summary>
    static string GameExecutable()
    {
        var exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Catbox.exe" : "Catbox");
        if (!File.Exists(exe)) throw new FileNotFoundException("The game is not built beside the server", exe);
        return exe;
    }

    public void Dispose() => slots.Dispose();
}
