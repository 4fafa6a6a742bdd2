using System.Numerics;

namespace Catbox;

/// <summary>
/// The level number on every cat (1 for the smallest, 16 for the last), for players who tell the
/// cats apart more easily by number than by colour and face; the options' switch, saved as
/// "CatNumbers" (the setting ui.cat_numbers until the player chooses). White with a dark rim, so it
/// reads on every cat.
/// </summary>
public sealed class CatNumbers : Component, IWorldDrawable
{
    public const string SaveKey = "CatNumbers";

    public static CatNumbers? instance;

    public bool isOn;
    public Color fill = Color.White;
    public Color rim = Color.Hex("#3a2418");

    readonly List<Bubble> cats = [];

    // Over the cats and the box's frame.
    public int SortOrder => 45;

    protected override void OnCreated()
    {
        ClaimInstance(ref instance);
        isOn = Host.Save.Has(SaveKey) ? Host.Save.Load(SaveKey, false) : GameSettings.Bool(Host, "ui.cat_numbers");
    }

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    public void SetOn(bool on)
    {
        isOn = on;
        Host.Save.Save(SaveKey, on);
    }

    public void Draw(IRenderer renderer)
    {
        if (!isOn) return;
        Host.FindAll(cats);
        foreach (var cat in cats)
        {
            if (cat.currentBubble?.Get<CircleCollider>() is not { } body || cat.level < 0 || cat.level >= Art.CatArt.Levels) continue;
            float r = body.Radius * MathF.Abs(cat.Node.WorldScale.X);
            if (r < 4) continue; // still growing in from nothing
            string text = NumberText.Of(cat.level + 1);
            float size = Math.Clamp(r * 0.85f, 26f, 96f);
            var measured = renderer.MeasureText(text, size);
            var at = cat.Node.Position + new Vector2(0, measured.Y / 2);
            float o = Math.Max(2f, size * 0.08f);
            foreach (var d in (ReadOnlySpan<Vector2>)[new(-o, 0), new(o, 0), new(0, -o), new(0, o), new(-o, -o), new(o, o), new(-o, o), new(o, -o)])
                renderer.DrawText(text, at + d, size, rim, TextAlign.Center);
            renderer.DrawText(text, at, size, fill, TextAlign.Center);
        }
    }
}
