using Catbox.Host.Core;
using Catbox.Host.Drawing;
using Catbox.Host.UI;

namespace Catbox.Host.Tweens;

/// <summary>Colour and alpha tweens of the things that have one: sprites, images, texts and groups.</summary>
public static class ColorTweens
{
    public static Tween<Color> ColorTo(this SpriteRenderer sprite, Color to, float seconds) =>
        Tween.Color(sprite.Node, () => sprite.Color, c => sprite.Color = c, to, seconds);

    public static Tween<float> FadeTo(this SpriteRenderer sprite, float alpha, float seconds) =>
        Tween.Fade(sprite.Node, () => sprite.Color.A, a => sprite.Color = sprite.Color.WithAlpha(a), alpha, seconds);

    public static Tween<Color> ColorTo(this Image image, Color to, float seconds) =>
        Tween.Color(image.Node, () => image.Color, c => image.Color = c, to, seconds);

    public static Tween<float> FadeTo(this Image image, float alpha, float seconds) =>
        Tween.Fade(image.Node, () => image.Color.A, a => image.Color = image.Color.WithAlpha(a), alpha, seconds);

    public static Tween<Color> ColorTo(this Text text, Color to, float seconds) =>
        Tween.Color(text.Node, () => text.Color, c => text.Color = c, to, seconds);

    public static Tween<float> FadeTo(this Text text, float alpha, float seconds) =>
        Tween.Fade(text.Node, () => text.Color.A, a => text.Color = text.Color.WithAlpha(a), alpha, seconds);

    public static Tween<float> FadeTo(this Group group, float alpha, float seconds) =>
        Tween.Fade(group.Node, () => group.Alpha, a => group.Alpha = a, alpha, seconds);
}
