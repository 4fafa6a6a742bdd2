using System.Numerics;
using Catbox.Host;

namespace Catbox;

/// <summary>
/// Centres a button's icon and label together as one row, again whenever the label's text or fitted
/// size changes (a language change gives the label another width).
/// </summary>
public sealed class IconLabelRow : Component
{
    public Node? icon;
    public Text? label;
    public float gap;

    string? laidText;
    float laidSize = -1;

    protected override void OnShown() => Arrange();

    protected override void OnFrame()
    {
        if (label is not null && (!ReferenceEquals(label.Value, laidText) || label.FittedSize != laidSize)) Arrange();
    }

    public void Arrange()
    {
        if (label is null) return;
        laidText = label.Value;
        laidSize = label.FittedSize;
        float textWidth = Math.Min(label.PreferredSize.X, label.Rect.Size.X);
        float iconWidth = icon?.Get<UiRect>()?.Size.X ?? 0;
        float left = -(iconWidth + gap + textWidth) / 2;
        if (icon is not null) icon.LocalPosition = new Vector2(left + iconWidth / 2, icon.LocalPosition.Y);
        label.Node.LocalPosition = new Vector2(left + iconWidth + gap + textWidth / 2, label.Node.LocalPosition.Y);
    }
}
