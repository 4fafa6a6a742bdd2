namespace Catbox.Tests.Screens;

/// <summary>
/// A bare headless scene for the motion effects: a reduced-motion holder (off unless told) and one
/// canvas node, "Stage", under which a test builds hidden nodes and then shows them.
/// </summary>
sealed class MotionStage : IDisposable
{
    readonly TempFolder folder = new("motion", create: false);

    public MotionStage(Action<Node> build, bool reduced = false)
    {
        Headless = HeadlessHost.Boot("Stage", folder.Path, seed: 1, h => h.Scenes.Register("Stage", scene =>
        {
            scene.Root.AddChild("ReducedMotion").Add<ReducedMotion>();
            var stage = UIKit.Canvas(scene.Root, "Stage", sortOrder: 0);
            build(stage);
        }), settings: new Dictionary<string, string> { ["ui.reduced_motion"] = reduced ? "true" : "false" });
    }

    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public Node Stage => Host.Scene!.Root.Find("Stage")!;
    public Node this[string name] => Stage.Find(name) ?? throw new InvalidOperationException($"No node '{name}'.");
    public int Tweens => Host.Tweens.Count;

    public void Step(int frames = 1) => Headless.Step(frames);

    /// <summary>Runs whole 1/60 s frames for about this long.</summary>
    public void Seconds(float s) => Headless.Step((int)MathF.Round(s * 60));

    public void Dispose()
    {
        Headless.Dispose();
        folder.Dispose();
    }
}
