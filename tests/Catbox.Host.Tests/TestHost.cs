namespace Catbox.Host.Tests;

/// <summary>Boots a headless host on a throw-away data folder with a scene built by the test.</summary>
public sealed class TestHost : IDisposable
{
    readonly TempFolder folder = new("test", create: false);

    public TestHost(Action<Scene> build, int seed = 1, Action<GameHost>? register = null)
    {
        Headless = HeadlessHost.Boot("T", folder.Path, seed, h =>
        {
            h.Scenes.Register("T", build);
            register?.Invoke(h);
        });
    }

    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public Scene Scene => Host.Scene!;
    public string DataDir => folder.Path;

    public void Step(int frames = 1) => Headless.Step(frames);

    public void Dispose()
    {
        Headless.Dispose();
        folder.Dispose();
    }
}
