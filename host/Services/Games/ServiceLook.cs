using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;
using Catbox.Host.UI;

namespace Catbox.Host.Services.Games;

/// <summary>
/// The service's own look: dark cards with a green accent, plainly not the game's, the way a phone's
/// games service draws over any game. Builders for its overlays, in canvas units of the game's design size.
/// </summary>
internal static class ServiceLook
{
    /// <summary>Above every canvas the game makes.</summary>
    public const int OverlaySortOrder = 10_000;

    public static readonly Color Veil = new(0.02f, 0.03f, 0.05f, 0.72f);
    public static readonly Color Card = Color.Hex("#1e2630");
    public static readonly Color CardRaised = Color.Hex("#2a3440");
    public static readonly Color Ink = Color.Hex("#f2f5f8");
    public static readonly Color Muted = Color.Hex("#9aa7b4");
    public static readonly Color Accent = Color.Hex("#35c68a");
    public static readonly Color AccentInk = Color.Hex("#0d2a1d");
    public static readonly Color Danger = Color.Hex("#ff8a7a");

    /// <summary>A full-screen overlay canvas with a veil that takes every press, built detached (attach it when complete).</summary>
    public static Node Overlay(string name)
    {
        var root = new Node(name);
        root.Add(new Canvas { SortOrder = OverlaySortOrder });
        root.Add<UIScaler>();
        var veil = Fill(root, "Veil");
        veil.Add(new Blocker { Color = Veil });
        return root;
    }

    public static Node Fill(Node parent, string name)
    {
        var n = parent.AddChild(name);
        n.Add<UIRect>().StretchToParent(0);
        return n;
    }

    public static Node Box(Node parent, string name, Vector2 size, Vector2 position)
    {
        var n = parent.AddChild(name);
        n.Add<UIRect>().Size = size;
        n.LocalPosition = position;
        return n;
    }

    public static Image Panel(Node parent, string name, Vector2 size, Vector2 position, Color color, float radius = 28)
    {
        var img = Box(parent, name, size, position).Add<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    public static Text Label(Node parent, string name, string text, float size, Vector2 position, Vector2 box, Color color,
        TextAlign align = TextAlign.Center, bool bold = false)
    {
        var t = Box(parent, name, box, position).Add<Text>();
        t.Value = text;
        t.Size = size;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    public static Button Button(Node parent, string name, string label, Vector2 size, Vector2 position, bool primary, Action onClick)
    {
        var n = Box(parent, name, size, position);
        var img = n.Add<Image>();
        img.Color = primary ? Accent : CardRaised;
        img.CornerRadius = size.Y / 2;
        Label(n, "Label", label, 30, Vector2.Zero, size, primary ? AccentInk : Ink, bold: true);
        var b = n.Add<Button>();
        b.OnClick.Subscribe(onClick);
        return b;
    }
}
