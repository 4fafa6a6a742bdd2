using System.Numerics;
using System.Runtime.InteropServices;

namespace Catbox;

/// <summary>
/// A soft dashed line under the held cat, straight down to the first thing it would land on (a cat
/// in the box or the floor), with a small bar where it ends; shown while a cat is held, if the
/// player keeps it on (the options' switch, saved as "GuideLine"; the setting ui.guide_line until
/// then).
/// </summary>
public sealed class GuideLine : Component, IWorldDrawable
{
    public const string SaveKey = "GuideLine";

    public static GuideLine? instance;

    /// <summary>The floor's top in world units, where the line ends over an empty box.</summary>
    public float floorY = Layout.FloorTop;

    public float dash = 18, gap = 14, width = 5;
    public Color color = Layout.Ink.WithAlpha(0.38f);

    public bool isOn = true;

    readonly List<Bubble> cats = [];
    readonly List<(Vector2, float)> others = [];

    // Over the ground, under every cat (their backs start at 9).
    public int SortOrder => 5;

    protected override void OnCreated()
    {
        ClaimInstance(ref instance);
        isOn = Host.Save.Has(SaveKey) ? Host.Save.Load(SaveKey, true) : GameSettings.Bool(Host, "ui.guide_line");
    }

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    public void SetOn(bool on)
    {
        isOn = on;
        Host.Save.Save(SaveKey, on);
    }

    /// <summary>Where the line starts and ends now (world units), or null when there is none to draw.</summary>
    public (Vector2 from, Vector2 to)? Span()
    {
        var game = GameManager.instance;
        if (!isOn || game is null || game.isOver || game.IsLeaving) return null;
        var held = game.lastBubble;
        if (held is null || !held.Node.IsShown) return null;
        float r = Radius(held);
        var at = held.Node.Position;
        Host.FindAll(cats);
        others.Clear();
        foreach (var c in cats)
            if (c != held && c.openType == Bubble.BubbleType.Play && c.rigid is { Simulated: true }) others.Add((c.Node.Position, Radius(c)));
        float end = HitHeight(at.X, at.Y, r, CollectionsMarshal.AsSpan(others), floorY);
        return (new Vector2(at.X, at.Y - r), new Vector2(at.X, Math.Min(end, at.Y - r)));
    }

    static float Radius(Bubble b) =>
        (b.currentBubble?.Get<CircleCollider>()?.Radius ?? 0) * MathF.Abs(b.Node.WorldScale.X);

    /// <summary>
    /// The height of the first contact of a circle of <paramref name="radius"/> falling straight down
    /// from (x, y): the highest touching point on a cat in its way, or the floor.
    /// </summary>
    public static float HitHeight(float x, float y, float radius, ReadOnlySpan<(Vector2 centre, float radius)> others, float floorY)
    {
        float bestCentre = floorY + radius, contact = floorY;
        foreach (var (c, r) in others)
        {
            float reach = radius + r, dx = c.X - x;
            if (MathF.Abs(dx) >= reach || c.Y >= y) continue;
            // The falling centre's height when the two circles first touch.
            float centre = c.Y + MathF.Sqrt(reach * reach - dx * dx);
            if (centre <= bestCentre) continue;
            bestCentre = centre;
            // The touching point lies on the line between the two centres.
            contact = c.Y + (centre - c.Y) * (r / reach);
        }
        return contact;
    }

    public void Draw(IRenderer renderer)
    {
        if (Span() is not { } s) return;
        float top = s.from.Y, bottom = s.to.Y;
        for (float y = top; y - dash > bottom; y -= dash + gap)
            renderer.FillRect(new RectF(s.from.X - width / 2, y - dash, width, dash), color, width / 2);
        renderer.FillRect(new RectF(s.to.X - 20, bottom - 3, 40, 6), color, 3);
    }
}
