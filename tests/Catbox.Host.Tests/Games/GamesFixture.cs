namespace Catbox.Host.Tests.Games;

/// <summary>
/// A headless host on an empty scene with the local games service, on a data folder that
/// outlives relaunches (<see cref="Relaunch"/>) and is removed at the end.
/// </summary>
sealed class GamesFixture : IDisposable
{
    readonly Dictionary<string, string> settings;
    readonly bool savedGames;
    DateTime start;

    public GamesFixture(Dictionary<string, string>? settings = null, DateTime? start = null, bool savedGames = true)
    {
        this.savedGames = savedGames;
        this.settings = settings ?? [];
        this.start = start ?? HeadlessHost.DefaultStart;
        Headless = Boot();
    }

    readonly TempFolder folder = new("games", create: false);

    public string DataDir => folder.Path;
    public HeadlessHost Headless { get; private set; }
    public GameHost Host => Headless.Host;
    public IGamesService Games => Host.Games;
    internal LocalGamesService Local => (LocalGamesService)Host.Games;

    HeadlessHost Boot()
    {
        var run = HeadlessHost.Boot("T", DataDir, 1, h => h.Scenes.Register("T", _ => { }), start, settings: settings);
        run.Host.Games.Configure(new GamesClientConfig(savedGames, DebugLogging: true));
        return run;
    }

    /// <summary>Quits and starts again on the same folder, the clock moved on by <paramref name="later"/>.</summary>
    public void Relaunch(TimeSpan later = default)
    {
        start = Host.Clock.LocalNow + later;
        Headless.Dispose();
        Headless = Boot();
    }

    /// <summary>Runs frames until the completion came; fails if it never does.</summary>
    public T Await<T>(Action<Action<T>> call, float seconds = 5)
    {
        T? result = default;
        bool done = false;
        call(r => { result = r; done = true; });
        Assert.False(done, "a completion came inside the call");
        Assert.True(Headless.RunUntil(() => done, seconds), "no completion");
        return result!;
    }

    /// <summary>Signs in, answering the prompt with <paramref name="name"/> if it comes.</summary>
    public SignInResult SignIn(string name = "Mochi")
    {
        SignInResult? result = null;
        Games.SignIn(r => result = r);
        Assert.True(Headless.RunUntil(() => result is not null || Local.Dialog is not null, 5));
        if (Local.Dialog is { } dialog)
        {
            Headless.Step();
            dialog.Field.Value = "";
            Headless.Type(name);
            Headless.Key("Enter");
        }
        Assert.True(Headless.RunUntil(() => result is not null, 5), $"sign-in never ended (dialog {Local.Dialog is not null}, field '{Local.Dialog?.Field.Value}' focused {Local.Dialog?.Field.Focused} started {Local.Dialog?.Field.HasStarted} shown {Local.Dialog?.Field.IsShown}): " + string.Join(" / ", Host.Log.Lines.TakeLast(8)));
        return result!;
    }

    public void Tap(Node node)
    {
        var p = Host.UI.ScreenPointOf(node);
        Headless.Tap(p.X, p.Y);
    }

    public void Dispose()
    {
        Headless.Dispose();
        folder.Dispose();
    }
}
