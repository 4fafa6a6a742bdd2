/*
 * Plays the motion effects in a MotionStage and compares scale, rotation, position or picture size
 * with values worked out from their easings, durations and proportions. Effects that start on
 * showing are built hidden, so the test's own Show() starts them and the frames stepped after it
 * tell how far a tween must be. Tween counts are compared with a count read earlier in the same
 * test, since what matters is how many a node adds and whether they go when it hides.
 */
using System.Numerics;

namespace Catbox.Tests.Screens;

public class MotionEffectTests
{
    static void Near(float expected, float actual, float tolerance = 2e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} ± {tolerance}, got {actual}");

    static Node Hidden(Node parent, string name, Component component)
    {
        var n = UIKit.Box(parent, name, new Vector2(100, 100), Vector2.Zero);
        n.Add(component);
        n.Hide();
        return n;
    }

    // Pulse: 0.95 to 1 over 0.5 s (default ease), again and again. Bounce: 0.95 to 1 over 0.5 s, OutBounce, once.
    [Theory]
    [InlineData(true, false, 0.9875f, 0.968f, true)]   // a button pulses: at 0.6 s it is back near the start
    [InlineData(false, true, 0.98828f, 1f, false)]     // a panel bounces once and rests at 1
    [InlineData(true, true, 0.9875f, 0.968f, true)]    // both: the button wins, no bounce
    [InlineData(false, false, 1f, 1f, false)]          // neither: nothing moves
    public void UIAnimController_pulses_a_button_and_bounces_a_panel(bool isButton, bool isBounce, float at025, float at060, bool loops)
    {
        UIAnimController anim = null!;
        using var s = new MotionStage(stage => anim = Hidden(stage, "Node", new UIAnimController { onEnablePlay = true, isButton = isButton, isBounce = isBounce })
            .Get<UIAnimController>()!);
        int before = s.Tweens;
        s["Node"].Show();
        s.Seconds(0.25f);
        // Half of the 0.5 s has passed. The pulse is three quarters of the way, 0.95 + 0.05 × 0.75
        // = 0.9875; OutBounce gives 0.765625 at one half, so the bounce is at 0.95 + 0.05 ×
        // 0.765625 = 0.98828.
        Near(at025, s["Node"].LocalScale.X);
        s.Seconds(0.35f);
        // At 0.6 s the second pulse is 0.1 s old, a fifth of its length, and 0.36 of the way: 0.95
        // + 0.05 × 0.36 = 0.968.
        Near(at060, s["Node"].LocalScale.X);
        Assert.Equal(loops ? before + 1 : before, s.Tweens);
        Assert.Equal(isButton, anim.isLoop);
        Assert.Equal(isButton ? -1 : 0, anim.loopCount);
    }

    [Fact]
    public void A_bouncing_node_shown_twice_bounces_from_nothing_both_times()
    {
        using var s = new MotionStage(stage => Hidden(stage, "Card", new TweenScaleBounce()));
        var card = s["Card"];
        int before = s.Tweens;
        var seen = new List<float>[2];
        for (int showing = 0; showing < 2; showing++)
        {
            card.Show();
            seen[showing] = [card.LocalScale.X];
            for (int k = 0; k < 3; k++)
            {
                s.Seconds(0.1f);
                seen[showing].Add(card.LocalScale.X);
            }
            Assert.Equal(before + 1, s.Tweens); // one bounce at a time, never two fighting
            if (showing == 0) card.Hide();     // hidden mid-bounce
        }
        Assert.Equal(0f, seen[0][0]);
        // Both showings run the same frames from the same start, so they must match exactly,
        // without a tolerance.
        Assert.Equal(seen[0], seen[1]);
        // The sample at 0.3 s is compared with progress 0.3, about 0.681, which fits a bounce one
        // second long; a change of TweenScaleBounce.Seconds must change this number too.
        Near(Easing.Evaluate(Ease.OutBounce, 0.3f), seen[1][3]);
        s.Seconds(TweenScaleBounce.Seconds);
        Assert.Equal(Vector2.One, card.LocalScale);
        Assert.Equal(before, s.Tweens);
    }

    [Theory]
    [InlineData(200, 100, 80, 160)]
    [InlineData(100, 200, 80, 40)]
    [InlineData(64, 58, 42, 46.3448f)]
    public void GetSpritePerSize_keeps_the_height_and_takes_the_pictures_aspect(int w, int h, float height, float width)
    {
        using var s = new MotionStage(stage =>
        {
            var n = UIKit.Picture(stage, "Picture", new Sprite("test", new ImageData(w, h)), Vector2.Zero, new Vector2(80, height)).Node;
            n.Add<GetSpritePerSize>();
        });
        s.Step(2);
        var fit = s["Picture"].Get<GetSpritePerSize>()!;
        // Width is height × w / h, for example 42 × 64 / 58 = 46.3448. The box starts 80 wide, a
        // width no row expects, so an effect that did nothing would fail.
        Near(width, s["Picture"].Get<Image>()!.Size.X, 1e-3f);
        Assert.Equal(height, s["Picture"].Get<Image>()!.Size.Y);
        Assert.Equal((width, height), (fit.imgSizeX, fit.imgSizeY), new ToleranceComparer());
    }

    sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f;
        /// <summary>
        /// Pairs within the tolerance count as equal and must share a hash code, which only a
        /// constant can promise.
        /// </summary>
        public int GetHashCode((float, float) v) => 0;
    }

    [Fact]
    public void A_pulse_ends_when_its_node_hides_so_showing_it_often_leaves_no_tweens_behind()
    {
        using var s = new MotionStage(stage =>
        {
            Hidden(stage, "Play", new UIAnimController { onEnablePlay = true, isButton = true });
            Hidden(stage, "Again", new UIButtonMove { animIdle = true });
        });
        int before = s.Tweens;
        for (int i = 0; i < 50; i++)
        {
            s["Play"].Show();
            s["Again"].Show();
            s.Step(3);
            // One tween for each of the two nodes. A tween left over from an earlier pass would
            // make it before + 3 or more.
            Assert.Equal(before + 2, s.Tweens);
            s["Play"].Hide();
            s["Again"].Hide();
            s.Step();
        }
        Assert.Equal(before, s.Tweens);
        Assert.Equal(Vector2.One, s["Play"].LocalScale); // hidden at rest, not caught mid-pulse
        Assert.Equal(Vector2.One, s["Again"].LocalScale);
    }

    [Fact]
    public void The_rays_turn_once_in_three_seconds_and_throb_along_their_curve_until_hidden()
    {
        var curve = Curve.Linear((0f, 0.9f), (0.5f, 1.1f), (1f, 0.9f));
        using var s = new MotionStage(stage =>
        {
            var n = stage.AddChild("Rays");
            n.Add(new UIImageRotate { curve = curve });
            n.Hide();
        });
        var rays = s["Rays"];
        rays.Show();
        s.Step(); // the first frame starts it
        int running = s.Tweens;
        s.Seconds(0.165f); // half a beat: the curve's top
        Near(1.1f, rays.LocalScale.X, 0.02f);
        s.Seconds(1.5f - 0.165f);
        Near(-180f, rays.LocalRotation, 0.5f);
        rays.Hide();
        // Two tweens go on hiding: the turn and the throb.
        Assert.Equal(running - 2, s.Tweens);
        Assert.Equal(0f, rays.LocalRotation);
        rays.Show();
        s.Seconds(0.75f);
        // 0.75 s is a quarter of the three seconds, hence -90. One frame turns the rays by 2
        // degrees, so a tolerance of 0.5 leaves no room for a frame of delay after Show().
        Near(-90f, rays.LocalRotation, 0.5f); // started over from the top
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(7.5f, 128f, 64f)]
    [InlineData(15.5f, 8.533f, 4.267f)] // past the end it has started over
    public void The_background_drifts_from_start_to_end_in_fifteen_seconds_and_starts_over(float seconds, float x, float y)
    {
        using var s = new MotionStage(stage =>
            stage.AddChild("Ground").Add(new BgMove { startPosition = Vector3.Zero, EndPosition = new Vector3(256, 128, 0) }));
        s.Step(); // the first frame starts the drift
        s.Seconds(seconds);
        // x is 256 × seconds / 15: 7.5 s gives 128, and 15.5 s is 0.5 s into the next run, 256 ×
        // 0.5 / 15 = 8.533.
        Near(x, s["Ground"].Position.X, 0.05f);
        Near(y, s["Ground"].Position.Y, 0.05f);
    }
}
