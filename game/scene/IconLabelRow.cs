using System.Numerics;

namespace Catbox;

/// <summary>
/// Centres a button's icon and label together as one row, again whenever the label's width changes
/// (a language change, a smaller fitted size, the font measuring anew).
/// </summary>
public sealed class IconLabelRow : Component
{
    public Node? icon;
    public Text? label;
    public float gap;

    float laidWidth = -1;

    protected override void OnShown() => Arrange();

    // The measured width, not the text: the window's font measures anew once it has loaded a new
    // character, and a label measured before that would sit too close to its icon.
    protected override void OnFrame()
    {
        if (label is not null && Math.Abs(TextWidth(label) - laidWidth) > 0.25f) Arrange();
    }

    static float TextWidth(Text label) => Math.Min(label.PreferredSize.X, label.Rect.Size.X);

    public void Arrange()
    {
        if (label is null) return;
        float textWidth = laidWidth = TextWidth(label);
        float iconWidth = icon?.Get<UIRect>()?.Size.X ?? 0;
        float left = -(iconWidth + gap + textWidth) / 2;
        if (icon is not null) icon.LocalPosition = new Vector2(left + iconWidth / 2, icon.LocalPosition.Y);
        label.Node.LocalPosition = new Vector2(left + iconWidth + gap + textWidth / 2, label.Node.LocalPosition.Y);
    }
}
