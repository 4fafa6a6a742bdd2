/*
 * Boots a headless host around one test-built scene, and records drawing calls for tests that look
 * at output. The constructor registers the scene, boots and runs one step, so a test starts with a
 * scene that has already had a frame. The press and release helpers queue input and then step
 * once, while the static helpers are meant to be called from inside the build callback.
 * RecordingRenderer is independent of the host and only appends to its lists until Reset.
 */
using System.Numerics;

namespace Catbox.Host.Tests.UI;

/// <summary>A headless host running one scene built by the test, with helpers to press UI nodes.</summary>
sealed class UIFixture : IDisposable
{
    readonly TempFolder folder = new("ui", create: false);

    public UIFixture(Action<Scene> build, int renderWidth = 720, int renderHeight = 1280)
    {
        Headless = HeadlessHost.Boot("T", folder.Path, 1, h =>
        {
            h.Display.SetResolution(renderWidth, renderHeight);
            h.Scenes.Register("T", build);
        });
        Headless.Step();
    }

    public HeadlessHost Headless { get; }
    public GameHost Host => Headless.Host;
    public UISystem UI => Host.UI;

    /// <summary>
    /// Throws on a wrong path, naming it, so a mistyped node fails here and not later as a null
    /// reference.
    /// </summary>
    public Node Find(string path) => Host.Scene!.Root.Find(path) ?? throw new InvalidOperationException($"No node '{path}'.");

    /// <summary>
    /// Leaves the pointer down after the step, so a test can move, hide things or release
    /// elsewhere.
    /// </summary>
    public void PressAt(Vector2 p)
    {
        Headless.Press(p.X, p.Y);
        Headless.Step();
    }

    public void ReleaseAt(Vector2 p)
    {
        Headless.Release(p.X, p.Y);
        Headless.Step();
    }

    public void Tap(Vector2 p) => Headless.Tap(p.X, p.Y);

    public void Tap(Node n) => Tap(UI.ScreenPointOf(n));

    public void Dispose()
    {
        // The host goes first because it was booted on this folder.
        Headless.Dispose();
        folder.Dispose();
    }

    /// <summary>A canvas on a new child of the scene root.</summary>
    public static Node AddCanvas(Scene scene, string name = "Canvas", int sortOrder = 0, float match = 0f)
    {
        var n = scene.Root.AddChild(name);
        n.Add<Canvas>().SortOrder = sortOrder;
        // A match of 0 scales by width and 1 by height.
        n.Add<UIScaler>().MatchWidthOrHeight = match;
        return n;
    }

    /// <summary>A node with an Image and a Button, of a size, at an offset from the parent's centre.</summary>
    public static Button AddButton(Node parent, string name, Vector2 size, Vector2 offset = default)
    {
        var n = parent.AddChild(name);
        n.LocalPosition = offset;
        // The image gives the node its size; the button alone is given none.
        n.Add<Image>().Size = size;
        return n.Add<Button>();
    }
}

/// <summary>Records what the UI asks to draw.</summary>
sealed class RecordingRenderer : IRenderer
{
    public readonly List<(string What, RectF Rect, Color Color)> Fills = [];
    public readonly List<(string Text, Vector2 Pos, float Size, Color Color, TextAlign Align)> Texts = [];
    public readonly List<RectF> Spaces = [];
    public Vector2 SurfaceSize => new(720, 1280);

    public void Reset()
    {
        // Call between frames; otherwise the lists keep growing and mix the calls of several
        // draws.
        Fills.Clear();
        Texts.Clear();
        Spaces.Clear();
    }

    /// <summary>
    /// This overload gets a matrix and no rectangle, so the recorded Rect is default and only name
    /// and tint are worth checking.
    /// </summary>
    public void DrawSprite(Sprite sprite, in Matrix3x2 transform, Color tint) => Fills.Add((sprite.Name, default, tint));
    public void DrawSprite(Sprite sprite, RectF rect, Color tint) => Fills.Add((sprite.Name, rect, tint));
    public void FillRect(RectF rect, Color color, float cornerRadius = 0) => Fills.Add(("rect", rect, color));
    public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) =>
        Texts.Add((text, position, size, color, align));
    public Vector2 MeasureText(string text, float size) => TextMetrics.Estimate(text, size);
    public void SetSpace(RectF view) => Spaces.Add(view);
}
