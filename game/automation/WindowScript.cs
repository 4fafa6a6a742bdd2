using System.Globalization;

namespace Catbox.Automation;

/// <summary>
/// What a window run is told to do by the command line: presses on controls at given times and
/// screenshots at given times, then quit after the last shot. Times are seconds of unscaled time
/// since start-up. A press names the control by its path in the scene ("MainScreen/MenuBar/Ranking")
/// and goes through the host's synthetic pointer, as a player's click would.
/// </summary>
public sealed class WindowScript
{
    readonly List<(float At, string File)> shots = [];
    readonly List<(float At, string NodePath)> taps = [];
    int nextShot, nextTap;
    TapStage stage;
    System.Numerics.Vector2 finger;

    enum TapStage { None, Down, Up }

    public IReadOnlyList<(float At, string File)> Shots => shots;
    public IReadOnlyList<(float At, string NodePath)> Taps => taps;

    /// <summary>
    /// <paramref name="count"/> shots <paramref name="interval"/> seconds apart from <paramref name="after"/> on.
    /// One shot is saved as <paramref name="path"/>; a series as path-00.png, path-01.png, ...
    /// </summary>
    public void AddShots(float after, string path, int count = 1, float interval = 0)
    {
        if (count == 1)
        {
            shots.Add((after, path));
        }
        else
        {
            string dir = Path.GetDirectoryName(path) ?? "";
            string stem = Path.GetFileNameWithoutExtension(path), ext = Path.GetExtension(path);
            if (ext.Length == 0) ext = ".png";
            for (int i = 0; i < count; i++)
                shots.Add((after + i * interval, Path.Combine(dir, string.Create(CultureInfo.InvariantCulture, $"{stem}-{i:00}{ext}"))));
        }
        shots.Sort((a, b) => a.At.CompareTo(b.At));
    }

    public void AddTap(float at, string nodePath)
    {
        taps.Add((at, nodePath));
        taps.Sort((a, b) => a.At.CompareTo(b.At));
    }

    /// <summary>
    /// Called after every frame: moves the pointer along (down one frame, up the next) and saves the
    /// shots that are due. Quits the host after the last shot; without shots the run goes on.
    /// </summary>
    public void AfterFrame(GameHost host, Func<string, bool> save)
    {
        double now = host.Time.UnscaledTime;
        switch (stage)
        {
            case TapStage.Down:
                host.Input.HoldSynthetic(finger, false);
                stage = TapStage.Up;
                break;
            case TapStage.Up:
                host.Input.ReleaseSynthetic();
                stage = TapStage.None;
                break;
            case TapStage.None when nextTap < taps.Count && now >= taps[nextTap].At:
                Press(host, taps[nextTap++].NodePath);
                break;
        }
        while (nextShot < shots.Count && now >= shots[nextShot].At)
        {
            var (at, file) = shots[nextShot++];
            if (save(file)) host.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Screenshot at {now:0.000} s (asked for {at:0.000} s): {file}"));
        }
        if (shots.Count > 0 && nextShot == shots.Count && stage == TapStage.None) host.Quit();
    }

    /// <summary>The name that taps the full-screen ad's Close instead of a node.</summary>
    public const string AdClose = "ad:close";

    void Press(GameHost host, string nodePath)
    {
        if (nodePath == AdClose)
        {
            if (host.Ads.CloseControlPoint(host.Display) is not { } close)
            {
                host.Log.Warning("--tap: no ad with its Close on screen; nothing pressed.");
                return;
            }
            finger = close;
            host.Input.HoldSynthetic(finger, true);
            stage = TapStage.Down;
            return;
        }
        var node = host.Scene?.Root.Find(nodePath);
        if (node is not { IsShown: true })
        {
            host.Log.Warning($"--tap: no shown control at '{nodePath}'; nothing pressed.");
            return;
        }
        finger = host.UI.ScreenPointOf(node);
        host.Input.HoldSynthetic(finger, true);
        stage = TapStage.Down;
    }
}
