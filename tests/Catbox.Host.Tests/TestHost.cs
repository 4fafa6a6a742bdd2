namespace Catbox.Host.Tests;

/// <summary>Boots a headless host on a throw-away data folder with a scene built by the test.</summary>
public sealed class TestHost : IDisposable
{
    readonly string dir;

    public TestHost(Action<Scene> build, int seed = 1, Action<GameHost>? register = null)
    {
        dir = Path.Combine(Path.GetTempPath(), "catbox-test-" + Guid.NewGuid().ToString("N"));
        Headless = HeadlessHost.Boot("T", dir, seed, h =>
        {
            h.Scenes.Register("T", build);
            register?.Invoke(h);
        });
    }

    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public Scene Scene => Host.Scene!;
    public string DataDir => dir;

    public void Step(int frames = 1) => Headless.Step(frames);

    public void Dispose()
    {
        Headless.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
