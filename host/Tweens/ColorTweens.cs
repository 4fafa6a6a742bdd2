/*
 * Builds colour and alpha tweens by handing each Tween the target's node, the target itself, a
 * getter and setter pair, the end value, the duration and the matching lerp function. The
 * delegates capture nothing and receive the target as an argument, so tweens of the same kind
 * share one pair. No start value is passed here, only the getter that can read it.
 */
using Catbox.Host.Core;
using Catbox.Host.Drawing;
using Catbox.Host.UI;

namespace Catbox.Host.Tweens;

/// <summary>
/// Colour and alpha tweens of the things that have one: sprites, images, texts and groups. The
/// accessors are kept, taking the thing tweened: making a tween makes the tween and nothing else.
/// </summary>
public static class ColorTweens
{
    /// <summary>
    /// The cast compiles for any object, so passing this delegate with a target that is not a
    /// SpriteRenderer fails only when it is called.
    /// </summary>
    static readonly Func<object, Color> SpriteColor = static s => ((SpriteRenderer)s).Color;
    static readonly Action<object, Color> SetSpriteColor = static (s, c) => ((SpriteRenderer)s).Color = c;
    static readonly Func<object, float> SpriteAlpha = static s => ((SpriteRenderer)s).Color.A;
    /// <summary>
    /// Reads the colour afresh on each call and changes only its alpha, so a tint set while a fade
    /// runs is kept.
    /// </summary>
    static readonly Action<object, float> SetSpriteAlpha = static (s, a) => { var sprite = (SpriteRenderer)s; sprite.Color = sprite.Color.WithAlpha(a); };
    static readonly Func<object, Color> ImageColor = static i => ((Image)i).Color;
    static readonly Action<object, Color> SetImageColor = static (i, c) => ((Image)i).Color = c;
    static readonly Func<object, float> ImageAlpha = static i => ((Image)i).Color.A;
    static readonly Action<object, float> SetImageAlpha = static (i, a) => { var image = (Image)i; image.Color = image.Color.WithAlpha(a); };
    static readonly Func<object, Color> TextColor = static t => ((Text)t).Color;
    static readonly Action<object, Color> SetTextColor = static (t, c) => ((Text)t).Color = c;
    static readonly Func<object, float> TextAlpha = static t => ((Text)t).Color.A;
    static readonly Action<object, float> SetTextAlpha = static (t, a) => { var text = (Text)t; text.Color = text.Color.WithAlpha(a); };
    static readonly Func<object, float> GroupAlpha = static g => ((Group)g).Alpha;
    /// <summary>
    /// A group exposes its alpha directly, so no colour has to be read and written back.
    /// </summary>
    static readonly Action<object, float> SetGroupAlpha = static (g, a) => ((Group)g).Alpha = a;

    /// <summary>
    /// The setter assigns the whole colour, alpha included, so a FadeTo running on the same sprite
    /// competes with it for alpha.
    /// </summary>
    public static Tween<Color> ColorTo(this SpriteRenderer sprite, Color to, float seconds) =>
        new(sprite.Node, sprite, SpriteColor, SetSpriteColor, to, seconds, Lerps.Color);

    public static Tween<float> FadeTo(this SpriteRenderer sprite, float alpha, float seconds) =>
        new(sprite.Node, sprite, SpriteAlpha, SetSpriteAlpha, alpha, seconds, Lerps.Float);

    public static Tween<Color> ColorTo(this Image image, Color to, float seconds) =>
        new(image.Node, image, ImageColor, SetImageColor, to, seconds, Lerps.Color);

    public static Tween<float> FadeTo(this Image image, float alpha, float seconds) =>
        new(image.Node, image, ImageAlpha, SetImageAlpha, alpha, seconds, Lerps.Float);

    public static Tween<Color> ColorTo(this Text text, Color to, float seconds) =>
        new(text.Node, text, TextColor, SetTextColor, to, seconds, Lerps.Color);

    public static Tween<float> FadeTo(this Text text, float alpha, float seconds) =>
        new(text.Node, text, TextAlpha, SetTextAlpha, alpha, seconds, Lerps.Float);

    /// <summary>
    /// The value type must match the accessors: float here, hence Lerps.Float.
    /// </summary>
    public static Tween<float> FadeTo(this Group group, float alpha, float seconds) =>
        new(group.Node, group, GroupAlpha, SetGroupAlpha, alpha, seconds, Lerps.Float);
}
