using System.Diagnostics;
using Catbox.Art;
using Catbox.Audio;

namespace Catbox.Automation;

/// <summary>
/// The command line's replays: --record FILE keeps the whole session, --replay FILE plays one in
/// the window (on a folder of its own, so nothing it does reaches the player's save), and
/// --replay FILE --check plays it headless and says whether it came out as recorded.
/// </summary>
public static class ReplayCommands
{
    /// <summary>The line --check ends with: the played-back game's own claims as a JSON object.</summary>
    public const string ClaimsLinePrefix = "claims: ";

    /// <summary>Writes the session recorded since the first scene, with what the game claimed and the board's hash at the end.</summary>
    public static void WriteSession(GameHost host, string path)
    {
        if (host.Replays.Session(host.Replays.SessionClaims()) is not { } session)
        {
            Console.Error.WriteLine("--record: nothing was recorded");
            return;
        }
        try
        {
            ReplayFile.Write(path, session);
            Console.WriteLine($"recorded {session.Frames.Count} frames ({session.Seconds:0.0} s) into {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--record: {path} could not be written ({e.Message})");
        }
    }

    static Replay? Read(string path)
    {
        try
        {
            return ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine("--replay: " + e.Message);
            return null;
        }
    }

    /// <summary>Plays headless to the end; 0 when every claim of the recording came out the same.</summary>
    public static int Check(string path)
    {
        if (Read(path) is not { } replay) return 2;
        string dir = TempFolder();
        try
        {
            using var run = GameComposition.Replay(replay, dir);
            var watch = Stopwatch.StartNew();
            run.PlayToEnd();
            var claims = string.Join(", ", run.Host.Replays.LastClaims.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => $"{c.Key} {c.Value}"));
            Console.WriteLine($"replay: {replay.Frames.Count} frames, {replay.Seconds:0.0} s of play in {watch.Elapsed.TotalSeconds:0.00} s; {(claims.Length > 0 ? claims : "no game finished")}");
            // For programs that check replays (the games server): what the played-back game itself claimed.
            Console.WriteLine(ClaimsLinePrefix + System.Text.Json.JsonSerializer.Serialize(run.Host.Replays.LastClaims.ToDictionary(c => c.Key, c => c.Value),
                ClaimsJson.Default.DictionaryStringString));
            if (run.Host.Replays.PlaybackMatches(out var difference))
            {
                Console.WriteLine("replay: it plays out as recorded");
                return 0;
            }
            Console.WriteLine("replay: it does not play out as recorded: " + difference);
            return 1;
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine("--replay: " + e.Message);
            return 2;
        }
        finally
        {
            TryDelete(dir);
        }
    }

    /// <summary>The line a worker answers a replay it could not play with, followed by the reason.</summary>
    public const string RefusedLinePrefix = "refused: ";

    /// <summary>
    /// Checks replays one after another for a program that feeds it (the games server): each line on
    /// the input names a replay file; each answer is one line, the played-back game's claims or the
    /// reason it could not be played. The pictures and sounds are made once for all of them.
    /// </summary>
    public static int Worker()
    {
        var output = Console.Out;
        while (Console.In.ReadLine() is { } path)
        {
            string dir = TempFolder();
            try
            {
                var replay = Untrusted(ReplayFile.Read(path.Trim()));
                using var run = GameComposition.Replay(replay, dir);
                run.PlayToEnd();
                output.WriteLine(ClaimsLinePrefix + System.Text.Json.JsonSerializer.Serialize(
                    run.Host.Replays.LastClaims.ToDictionary(c => c.Key, c => c.Value), ClaimsJson.Default.DictionaryStringString));
            }
            catch (Exception e)
            {
                // Whatever a replay does, the worker answers and goes on to the next.
                output.WriteLine(RefusedLinePrefix + e.Message.ReplaceLineEndings(" "));
            }
            finally
            {
                TryDelete(dir);
            }
            output.Flush();
        }
        return 0;
    }

    /// <summary>
    /// A replay from someone else names settings too: those that point at files or at other machines
    /// (the language table's path, the games service and its address, the table's export) play no
    /// part in a game's outcome, so a checked replay runs without them and they can reach nothing.
    /// </summary>
    public static Replay Untrusted(Replay replay)
    {
        var settings = replay.Start.Settings
            .Where(s => !s.Key.StartsWith("games.", StringComparison.OrdinalIgnoreCase) && !s.Key.StartsWith("lang.table", StringComparison.OrdinalIgnoreCase)
                        && !s.Key.StartsWith("lang.export", StringComparison.OrdinalIgnoreCase))
            .ToDictionary(s => s.Key, s => s.Value, StringComparer.OrdinalIgnoreCase);
        return replay with { Start = replay.Start with { Settings = settings } };
    }

    /// <summary>Plays in the window at the recorded pace; the window stays open after the last frame.</summary>
    public static int Watch(string path, long start, WindowScript? script = null)
    {
        if (Read(path) is not { } replay) return 2;
        string dir = TempFolder();
        try
        {
            ReplayFolder.Seed(replay, dir);
            var art = Task.Run(() => ArtLibrary.Shared);
            var sounds = Task.Run(() => SoundBank.Music);
            var clock = new SimulatedTimeProvider(replay.Start.LocalTime);
            var backend = GameComposition.WindowBackend(new RaylibOptions { StartTimestamp = start });
            Task.WaitAll(art, sounds);
            var options = GameComposition.Options(dir, replay.Start.Seed, replay.Start.Settings) with
            {
                Clock = clock,
                LogToConsole = true,
                ConsoleLevel = LogLevel.Warning,
            };
            using var host = GameComposition.Window(options, backend, art.Result);
            host.Replays.Play(replay);
            if (!replay.Start.FirstScene) host.SkipStartingFocus();
            host.LoadSceneNow(replay.Start.Scene);
            bool told = false;
            RaylibBackend.RunWindow(host, h =>
            {
                // The game's clock walks with the recorded frames, as it did while they were played.
                clock.Advance(TimeSpan.FromSeconds(h.Time.UnscaledFrameTime));
                script?.AfterFrame(h, backend.SaveScreenshot);
                if (told || !h.Replays.PlaybackEnded) return;
                told = true;
                h.Log.Warning($"The replay is over ({replay.Frames.Count} frames); close the window when you like.");
            });
            return 0;
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine("--replay: " + e.Message);
            return 2;
        }
        finally
        {
            TryDelete(dir);
        }
    }

    static string TempFolder() => Path.Combine(Path.GetTempPath(), "catbox-replay-" + Guid.NewGuid().ToString("N"));

    static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>The claims' JSON, written without reflection.</summary>
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class ClaimsJson : System.Text.Json.Serialization.JsonSerializerContext;
