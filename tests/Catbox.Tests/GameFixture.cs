using System.Numerics;

namespace Catbox.Tests;

/// <summary>
/// The real "Main" scene, headless, on a throw-away data folder: boot, step, tap controls by
/// node, read the game's components. Game tests share static instances, so they run one at a time.
/// </summary>
public sealed class GameFixture : IDisposable
{
    /// <summary>The fixture's own folder; null when the test gave one (the test then owns it).</summary>
    readonly TempFolder? folder;

    public GameFixture(int seed = 7, string? dataDir = null, DateTime? start = null, Action<SaveStore>? seedStore = null,
        IReadOnlyDictionary<string, string>? settings = null, string systemLanguage = "English", Action<PreferenceStore>? seedPreferences = null)
    {
        folder = dataDir is null ? new TempFolder("game", create: false) : null;
        DataDir = dataDir ?? folder!.Path;
        if (seedStore is not null)
        {
            Directory.CreateDirectory(DataDir);
            using var log = new Log();
            using var store = SaveStore.Open(DataDir, log, new Clock(TimeProvider.System));
            seedStore(store);
        }
        if (seedPreferences is not null)
        {
            Directory.CreateDirectory(DataDir);
            using var log = new Log();
            using var prefs = PreferenceStore.Open(DataDir, log, new Clock(TimeProvider.System));
            seedPreferences(prefs);
        }
        // Game tests play on a fixed date unless they give one, so their clocks and saves repeat exactly.
        Headless = GameComposition.Headless(GameComposition.Options(DataDir, seed, settings, systemLanguage), start: start ?? HeadlessHost.DefaultStart);
    }

    public string DataDir { get; }
    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public Log Log => Headless.Log;

    public static GameManager Game => GameManager.instance!;
    public static PlayData Data => PlayData.instance!;

    public void Step(int frames = 1) => Headless.Step(frames);
    public void Seconds(float s) => Headless.Run(s);

    public Node Node(string path) => Host.Scene!.Root.Find(path) ?? throw new InvalidOperationException($"No node '{path}'.");

    /// <summary>
    /// Presses and releases at the centre of a shown UI node, once it stands at about full size (as a
    /// player waits for a popup to bounce in; a pulsing button never drops below 0.95).
    /// </summary>
    public void Tap(Node node)
    {
        Assert.True(node.IsShown, $"'{node}' is not shown");
        Headless.RunUntil(() => node.WorldScale.X >= 0.94f && node.WorldScale.Y >= 0.94f, 2);
        var p = Host.UI.ScreenPointOf(node);
        Headless.Tap(p.X, p.Y);
    }

    public void Tap(string path) => Tap(Node(path));

    /// <summary>Boots to the main screen, presses PLAY and waits for the first held cat.</summary>
    public void StartGame()
    {
        Assert.True(Headless.RunUntil(() => Node("MainScreen").IsShown, 5), "the main screen never came");
        Tap("MainScreen/Start");
        Assert.True(Headless.RunUntil(() => Game.lastBubble is not null, 5), "no cat came out");
    }

    /// <summary>Drags the held cat to a world x and lets it go.</summary>
    public void DropAt(float worldX)
    {
        var p = Host.Display.WorldToScreen(new Vector2(worldX, 0));
        Headless.Press(p.X, p.Y);
        Headless.Move(p.X, p.Y);
        Step(20);
        Headless.Release(p.X, p.Y);
        Step(2);
    }

    bool disposed;

    /// <summary>Ends the scene and deletes the folder; a second call does nothing (a test may end the scene early).</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Headless.Dispose();
        folder?.Dispose();
    }
}

public static class GameFixtureExtensions
{
    /// <summary>Puts a pooled cat of a level at a world point with its physics on (as if dropped there).</summary>
    public static Bubble Place(this GameFixture f, int level, System.Numerics.Vector2 at, bool simulated = true)
    {
        var b = GameFixture.Game.GetBubble();
        b.level = level;
        b.Node.Position = at;
        b.Node.Show();
        if (b.rigid is not null)
        {
            b.rigid.GravityScale = level + 150;
            b.rigid.Simulated = simulated;
        }
        return b;
    }
}
