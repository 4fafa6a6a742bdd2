/*
 * Turns the ad network's current state into draw calls and keeps no changing state of its own.
 * DrawCard reads the open FullScreenSession, DrawStrip the shown BannerView; texts, colours and
 * sprites come from the network's house ads. CardWidth sets the scale for the card and for both
 * point conversions, so AdNetwork's pointer test on the close control agrees with what is on
 * screen.
 */
using System.Globalization;
using System.Numerics;
using Catbox.Host.Core;
using Catbox.Host.Drawing;

namespace Catbox.Host.Ads;

/// <summary>
/// Draws the network's ads with the host's renderer: the full-screen card over the game's frame,
/// and the banner in the strip under it. Both are laid out in a space as many units wide as the
/// game's design (y up, origin at the centre), so they read at the game's own size.
/// </summary>
public static class AdOverlay
{
    /// <summary>The card needs about 960 units of height: on a squat frame the space widens instead.</summary>
    const float CardSpaceHeight = 960;

    static readonly RectF Card = RectF.FromCenter(new Vector2(0, 10), new Vector2(620, 900));
    static readonly RectF Clip = RectF.FromCenter(new Vector2(0, 150), new Vector2(540, 420));
    static readonly RectF CloseButton = RectF.FromCenter(new Vector2(0, -370), new Vector2(360, 90));

    /// <summary>
    /// The card space's height is this width times RenderHeight / RenderWidth, so the second
    /// operand keeps it at 960 or more: with a design 1080 wide, a 1600x900 frame gets 1706.7 units
    /// and a 1080x1920 one keeps 1080.
    /// </summary>
    static float CardWidth(Display d) => MathF.Max(d.DesignWidth, CardSpaceHeight * d.RenderWidth / Math.Max(1, d.RenderHeight));

    /// <summary>Render-surface pixels (origin top-left) to card units.</summary>
    public static Vector2 SurfaceToCard(Display d, Vector2 p)
    {
        // Units per pixel, the same on both axes; y is flipped because pixels count downwards. At
        // 1600x900 and 1706.7 units, pixel (800, 0) becomes (0, 480).
        float k = CardWidth(d) / d.RenderWidth;
        return new Vector2((p.X - d.RenderWidth / 2f) * k, (d.RenderHeight / 2f - p.Y) * k);
    }

    /// <summary>
    /// Inverse of SurfaceToCard, so the two must change together; AdNetwork.CloseControlPoint
    /// relies on it.
    /// </summary>
    public static Vector2 CardToSurface(Display d, Vector2 c)
    {
        float k = d.RenderWidth / CardWidth(d);
        return new Vector2(c.X * k + d.RenderWidth / 2f, d.RenderHeight / 2f - c.Y * k);
    }

    /// <summary>The close control, in card units.</summary>
    internal static RectF CloseRect => CloseButton;

    /// <summary>The full-screen card of the ad on screen, over everything the game drew.</summary>
    public static void DrawCard(IRenderer r, AdNetwork network, Display d)
    {
        if (network.Open is not { } s) return;
        var house = network.Options.House;
        float w = CardWidth(d), h = w * d.RenderHeight / d.RenderWidth;
        r.SetSpace(RectF.FromCenter(Vector2.Zero, new Vector2(w, h)));
        r.FillRect(RectF.FromCenter(Vector2.Zero, new Vector2(w + 4, h + 4)), house.Veil);
        r.FillRect(new RectF(Card.X, Card.Y - 10, Card.Width, Card.Height), house.Ink.WithAlpha(0.35f), 44);
        r.FillRect(Card, house.Paper, 44);

        // The clip: the house cats bounce along a sunny strip, one after another.
        r.FillRect(Clip, Mix(house.Paper, house.Accent, 0.35f), 30);
        // Sprites enter and leave beyond the strip's sides, so they are cut to it; the tag lies
        // above the strip and needs the pop first.
        r.PushClip(Clip);
        float t = (float)s.Elapsed;
        var sprites = house.ClipSprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var sprite = sprites[i];
            float size = 90 + 14 * (i % 4);
            float span = Clip.Width + size;
            // The centre runs from half a size left of the strip to half a size right of it at 110
            // units a second, then wraps: size 90 gives a span of 630, a lap of about 5.7 s. The i
            // term spreads the sprites over the lap.
            float x = Clip.X - size / 2 + ((t * 110 + i * span / sprites.Count) % span);
            float hop = MathF.Abs(MathF.Sin(t * 3.2f + i * 1.7f));
            // With hop from 0 to 1, the sprite's bottom stays at least 20 above the strip's floor
            // and its top at least 40 below the ceiling.
            float y = Clip.Y + 20 + hop * (Clip.Height - size - 60);
            float sw = size * sprite.Width / Math.Max(1, sprite.Height);
            r.DrawSprite(sprite, new RectF(x - sw / 2, y, sw, size), Color.White);
        }
        r.PopClip();

        string tag = house.Localize(s.IsTest ? house.TestTag : house.AdTag);
        var tagSize = r.MeasureText(tag, 26);
        var tagRect = new RectF(Card.X + 30, Card.YMax - 64, tagSize.X + 32, 40);
        r.FillRect(tagRect, house.Ink.WithAlpha(0.8f), 20);
        r.DrawText(tag, new Vector2(tagRect.Center.X, tagRect.YMax - 7), 26, house.Paper, TextAlign.Center);

        r.DrawText(house.Title, new Vector2(0, -90), 52, house.Ink, TextAlign.Center);
        if (house.Tagline.Length > 0) r.DrawText(house.Localize(house.Tagline), new Vector2(0, -160), 30, house.Ink.WithAlpha(0.75f), TextAlign.Center);

        if (s.Ad.GrantsReward)
        {
            var bar = new RectF(-260, -260, 520, 18);
            r.FillRect(bar, house.Ink.WithAlpha(0.15f), 9);
            // A clip of zero length counts as full instead of dividing by zero; the clamp holds
            // the bar at full while Elapsed keeps growing after the end.
            float done = s.ClipSeconds <= 0 ? 1 : Math.Clamp((float)(s.Elapsed / s.ClipSeconds), 0, 1);
            if (done > 0) r.FillRect(bar with { Width = Math.Max(18, bar.Width * done) }, house.Accent, 9);
            if (!s.Earned)
            {
                string left = string.Format(CultureInfo.InvariantCulture, house.Localize(house.RewardIn), s.SecondsLeft);
                r.DrawText(left, new Vector2(0, -290), 38, house.Ink, TextAlign.Center);
                // Takes the close control's place without overlap, as a rewarded ad is Closable
                // only once Earned.
                r.DrawText(house.Localize(house.SkipHint), new Vector2(0, -380), 24, house.Ink.WithAlpha(0.55f), TextAlign.Center);
            }
            else
            {
                r.DrawText(house.Localize(house.RewardEarned), new Vector2(0, -285), 34, house.Ink, TextAlign.Center);
            }
        }
        // AdNetwork.HandleInput tests the same property before it accepts a click, so drawing and
        // input agree.
        if (s.Closable)
        {
            var tint = s.CloseHeld ? Mix(house.Accent, house.Ink, 0.2f) : house.Accent;
            r.FillRect(new RectF(CloseButton.X, CloseButton.Y - 6, CloseButton.Width, CloseButton.Height), house.Ink.WithAlpha(0.3f), 45);
            r.FillRect(CloseButton, tint, 45);
            r.DrawText(house.Localize(house.Close), new Vector2(0, CloseButton.Center.Y + 22), 40, house.Ink, TextAlign.Center);
        }
    }

    /// <summary>The banner strip: the shown banner's house message, or a plain strip.</summary>
    public static void DrawStrip(IRenderer r, AdNetwork network, Vector2 surface, float spaceWidth)
    {
        var house = network.Options.House;
        float h = spaceWidth * surface.Y / Math.Max(1, surface.X);
        var strip = RectF.FromCenter(Vector2.Zero, new Vector2(spaceWidth, h));
        r.SetSpace(strip);
        r.FillRect(RectF.FromCenter(Vector2.Zero, new Vector2(spaceWidth + 4, h + 4)), Mix(house.Paper, house.Ink, 0.06f));
        r.FillRect(new RectF(strip.X, strip.YMax - 3, strip.Width, 3), house.Accent);
        // Before a banner's ad arrives, or in the grace time after the last banner is removed, the
        // plain strip is the result.
        if (network.ShownBanner is not { HasAd: true } banner) return;
        var messages = house.BannerMessages;
        if (messages.Count == 0) return;
        string message = house.Localize(messages[banner.MessageIndex % messages.Count]);
        // MessageTime starts over with each message, which so fades in during its first 0.35 s: at
        // 0.07 s alpha is 0.2.
        float alpha = Math.Clamp((float)banner.MessageTime / 0.35f, 0, 1);
        float text = Math.Min(32, h * 0.42f);

        string tag = house.Localize(network.IsTestAd(banner.UnitId) ? house.TestTag : house.AdTag);
        var tagSize = r.MeasureText(tag, text * 0.7f);
        var tagRect = new RectF(strip.X + 14, -text * 0.45f, tagSize.X + 18, text * 0.9f);
        r.FillRect(tagRect, house.Ink.WithAlpha(0.75f), text * 0.3f);
        r.DrawText(tag, new Vector2(tagRect.Center.X, tagRect.YMax - text * 0.1f), text * 0.7f, house.Paper, TextAlign.Center);

        float x = tagRect.XMax + 16;
        if (house.ClipSprites.Count > 0)
        {
            var sprite = house.ClipSprites[banner.MessageIndex % house.ClipSprites.Count];
            float size = h * 0.78f;
            float w = size * sprite.Width / Math.Max(1, sprite.Height);
            r.DrawSprite(sprite, new RectF(x, -size / 2, w, size), Color.White.WithAlpha(alpha));
            x += w + 14;
        }
        // A long translation is drawn smaller to stay inside the strip (width grows with the size).
        float room = strip.XMax - 14 - x, width = r.MeasureText(message, text).X, fitted = text;
        // Text of size 32 that measures 500 in a room of 400 is drawn at 25.6. Half size is the
        // floor, which also catches a room of zero or less.
        if (width > room && width > 0) fitted = Math.Max(text * 0.5f, text * room / width);
        r.DrawText(message, new Vector2(x, fitted * 0.55f), fitted, house.Ink.WithAlpha(alpha));
    }

    /// <summary>
    /// Linear blend of each channel, alpha included: t = 0 gives a, 1 gives b, and t is not
    /// clamped.
    /// </summary>
    static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
