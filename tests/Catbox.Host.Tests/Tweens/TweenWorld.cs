using System.Numerics;

namespace Catbox.Host.Tests.Tweens;

/// <summary>A headless host on the fixed 1/60 s clock with two bare nodes, A and B, under the root.</summary>
sealed class TweenWorld : IDisposable
{
    readonly TempFolder folder = new("tweens", create: false);

    public TweenWorld()
    {
        Headless = HeadlessHost.Boot("T", folder.Path, seed: 1, h => h.Scenes.Register("T", scene =>
        {
            scene.Root.AddChild("A");
            scene.Root.AddChild("B");
        }));
    }

    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public Log Log => Host.Log;
    public Node Root => Host.Scene!.Root;
    public Node A => Root.Find("A")!;
    public Node B => Root.Find("B")!;

    public void Step(int frames = 1) => Headless.Step(frames);

    public void Dispose()
    {
        Headless.Dispose();
        folder.Dispose();
    }
}

/// <summary>Runs an action from its every-frame moment, to make things in the middle of a frame.</summary>
sealed class FrameHook : Component
{
    public Action<FrameHook>? Each;
    public int Frames;

    protected internal override void OnFrame()
    {
        Frames++;
        Each?.Invoke(this);
    }
}

static class V
{
    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");
}
