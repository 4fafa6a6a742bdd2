namespace Catbox.Host.Tests;

/// <summary>Boots a headless host on a throw-away data folder with a scene built by the test.</summary>
public sealed class TestHost : IDisposable
{
    readonly string dir;

    public TestHost(Action<Scene> build, int seed = 1, Action<GameHost>? register = null)
    {
        dir = Path.Combine(Path.GetTempPath(), "catbox-test-" + Guid.NewGuid().ToString("N"));
        Run = HeadlessHost.Boot("T", dir, seed, h =>
        {
            h.Scenes.Register("T", build);
            register?.Invoke(h);
        });
    }

    public HeadlessHost Run { get; }
    public GameHost Host => Run.Host;
    public Scene Scene => Host.Scene!;
    public string DataDir => dir;

    public void Step(int frames = 1) => Run.Step(frames);

    public void Dispose()
    {
        Run.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
