using System.Numerics;

namespace Catbox;

/// <summary>
/// What a purchase looks like on its upgrade row: the row pops, the new value bounces in, and an
/// "Upgraded!" tag floats up from the buy button and fades.
/// </summary>
public sealed class UpgradeCheer : Component
{
    /// <summary>The new value's picture or number (bounces in).</summary>
    public Node? value;
    /// <summary>The floating tag (hidden between purchases).</summary>
    public Text? tag;
    public Vector2 tagFrom;
    public const float TagRise = 70, TagSeconds = 0.9f;

    readonly List<Tween> running = [];

    /// <summary>Plays the cheer; a second purchase restarts it.</summary>
    public void Play()
    {
        foreach (var t in running) t.Kill();
        running.Clear();
        Node.LocalScale = Vector2.One;
        running.Add(Node.ScaleTo(new Vector2(1.06f, 1.06f), 0.12f).Ease(Ease.OutQuad)
            .OnComplete(() => running.Add(Node.ScaleTo(Vector2.One, 0.25f).Ease(Ease.OutBack))));
        if (value is not null)
            running.Add(value.ScaleTo(Vector2.One, 0.4f).From(new Vector2(0.4f, 0.4f)).Ease(Ease.OutBack));
        if (tag is not null)
        {
            var n = tag.Node;
            n.LocalPosition = tagFrom;
            n.Show();
            running.Add(n.LocalMoveY(tagFrom.Y + TagRise, TagSeconds).Ease(Ease.OutQuad));
            running.Add(tag.ColorTo(tag.Color.WithAlpha(0), TagSeconds).From(tag.Color.WithAlpha(1)).Ease(Ease.InQuad)
                .OnComplete(() => n.Hide()));
        }
    }

    /// <summary>True while the cheer's tag is on its way up.</summary>
    public bool IsPlaying => tag?.Node.IsShownSelf ?? false;
}
