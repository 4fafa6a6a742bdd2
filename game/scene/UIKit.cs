using System.Numerics;

namespace Catbox;

/// <summary>Small builders for the interface: canvases, panels, pictures, labels and buttons.</summary>
public static class UIKit
{
    public static Node Canvas(Node parent, string name, int sortOrder)
    {
        var n = parent.AddChild(name);
        n.Add(new Canvas { SortOrder = sortOrder });
        n.Add<UIScaler>();
        return n;
    }

    /// <summary>A node with a rect of a size at an offset from its anchor (the parent's centre unless given).</summary>
    public static Node Box(Node parent, string name, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var n = parent.AddChild(name);
        var r = n.Add<UIRect>();
        r.Size = size;
        if (anchor is { } a) r.AnchorAt(a);
        n.LocalPosition = position;
        return n;
    }

    /// <summary>A node that fills its parent (margins inset).</summary>
    public static Node Fill(Node parent, string name, float margin = 0)
    {
        var n = parent.AddChild(name);
        n.Add<UIRect>().StretchToParent(margin);
        return n;
    }

    /// <summary>A rounded panel with a soft darker edge along its bottom.</summary>
    public static Image Panel(Node parent, string name, Vector2 size, Vector2 position, Color color, float radius = 24, Vector2? anchor = null, bool edge = true)
    {
        var n = Box(parent, name, size, position, anchor);
        if (edge)
        {
            var e = n.Add<Image>();
            e.Color = Darker(color, 0.82f);
            e.CornerRadius = radius;
            var face = Box(n, "Face", size - new Vector2(0, 6), new Vector2(0, 3));
            var f = face.Add<Image>();
            f.Color = color;
            f.CornerRadius = radius;
            f.RaycastTarget = false;
            return e;
        }
        var img = n.Add<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    public static Image Picture(Node parent, string name, Sprite? sprite, Vector2 position, Vector2? size = null, Vector2? anchor = null)
    {
        var n = Box(parent, name, size ?? sprite?.Size ?? new Vector2(64, 64), position, anchor);
        var img = n.Add<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// A label that shrinks its text to fit its box. A text with words is a key of the language table:
    /// the label shows it in the player's language (pass <paramref name="localize"/> false for a label
    /// whose text the game sets, such as a score; such code shows its words through LocalizeSrcript.ShowKey).
    /// </summary>
    public static Text Label(Node parent, string name, string text, float size, Vector2 position, Color color,
        TextAlign align = TextAlign.Center, Vector2? box = null, Vector2? anchor = null, bool bold = false, bool localize = true)
    {
        var n = Box(parent, name, box ?? new Vector2(600, size * 1.3f), position, anchor);
        var t = n.Add<Text>();
        t.Value = text;
        t.Size = size;
        t.Color = color;
        t.Align = align;
        t.Bold = bold;
        t.BestFit = true;
        t.MinSize = Math.Max(12, size * 0.45f);
        if (localize && HasLetter(text)) n.Add(new LocalizeSrcript { textKey = text });
        return t;
    }

    /// <summary>
    /// A chunky rounded button: a darker bottom edge under a lighter face, a label and/or an icon.
    /// </summary>
    public static Button Button(Node parent, string name, Vector2 size, Vector2 position, Color color, Action onClick,
        string? label = null, Sprite? icon = null, float labelSize = 40, Vector2? anchor = null, Color? labelColor = null, bool click = true,
        bool flat = false, bool localize = true)
    {
        var n = Box(parent, name, size, position, anchor);
        var edge = n.Add<Image>();
        edge.CornerRadius = Math.Min(size.Y / 2, 28);
        Node face;
        if (flat)
        {
            // One image: its colour is the button's (the menu bar marks the open menu this way).
            edge.Color = color;
            face = Box(n, "Face", size, Vector2.Zero);
        }
        else
        {
            edge.Color = Darker(color, 0.75f);
            face = Box(n, "Face", size - new Vector2(0, 8), new Vector2(0, 4));
            var f = face.Add<Image>();
            f.Color = color;
            f.CornerRadius = Math.Min(size.Y / 2, 26);
            f.RaycastTarget = false;
        }
        // Icon and label sit side by side, centred together on the face; the label gets the room the
        // icon leaves and shrinks a long translation into it.
        float iconSize = icon is null ? 0 : Math.Min(size.Y - 24, icon.Height);
        float iconWidth = icon is null ? 0 : iconSize * icon.Width / icon.Height;
        float gap = icon is not null && label is not null ? 12 : 0;
        Image? iconImage = icon is null ? null : Picture(face, "Icon", icon, Vector2.Zero, new Vector2(iconWidth, iconSize));
        if (label is not null)
        {
            float room = Math.Max(40, size.X - iconWidth - gap - Math.Min(48, size.X * 0.16f));
            var text = Label(face, "Label", label, labelSize, Vector2.Zero, labelColor ?? Layout.Ink, box: new Vector2(room, Math.Min(labelSize * 1.3f, size.Y - 8)), bold: true, localize: localize);
            face.Add(new IconLabelRow { icon = iconImage?.Node, label = text, gap = gap });
        }
        var b = n.Add<Button>();
        b.OnClick.Subscribe(onClick);
        if (!flat)
        {
            // Switched off it takes the interface's grey (ButtonLook), not a darkened tint of its colour.
            b.DisabledTint = Color.White;
            n.Add(new ButtonLook { button = b, edge = edge, face = face.Get<Image>(), edgeColor = edge.Color, faceColor = color });
        }
        // Every button ticks; the sound switches play their own tick after the change.
        if (click) b.OnClick.Subscribe(() => GameManager.instance?.ButtonSound());
        return b;
    }

    /// <summary>
    /// A small "heart −1" sticker on a button's top-right corner, for controls that spend a heart
    /// to start a game: the player sees the price before pressing.
    /// </summary>
    public static Node HeartCostBadge(Node button, Sprite heart)
    {
        var badge = Panel(button, "HeartCost", new Vector2(92, 46), new Vector2(14, 20), Layout.Cream, radius: 23, anchor: new Vector2(1, 1)).Node;
        badge.Get<Image>()!.RaycastTarget = false;
        Picture(badge, "Heart", heart, new Vector2(-20, 2), new Vector2(34, 34));
        Label(badge, "Cost", "-1", 28, new Vector2(18, 2), Layout.Ink, box: new Vector2(50, 36), bold: true);
        return badge;
    }

    // A loop rather than a query over the text: a scene's labels each made an enumerator for this.
    static bool HasLetter(string text)
    {
        foreach (char c in text)
            if (char.IsLetter(c)) return true;
        return false;
    }

    public static Color Darker(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
