/*
 * Pins the numbers that the easing functions and the keyed curves must return. The ease tests call
 * Easing.Evaluate, first for rules that hold for every member of Ease, then for known points of
 * the formulas. The curve tests build a Curve from (time, value) keys and sample it, checking the
 * keys themselves, the shape between them and the refusal of bad keys.
 */
namespace Catbox.Host.Tests.Tweens;

public class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Read from the enum, so a newly added ease is held to the end-point rules without a
        // change here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_without_a_jump(Ease ease)
    {
        // Compared exactly, which a bare formula can miss: 2^(10t - 10) gives about 0.001 at 0,
        // not 0.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Near the ends the formula itself must already be close, or a tween would jump on its last frame.
        V.Near(0f, Easing.Evaluate(ease, 0.001f), 0.01f);
        V.Near(1f, Easing.Evaluate(ease, 0.999f), 0.01f);
        // Out of range is clamped, not extrapolated.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN));
    }

    /// <summary>
    /// OutBounce at 0.5 is 7.5625 * (0.5 - 1.5 / 2.75)^2 + 0.75 = 0.765625. InBounce mirrors it, 1
    /// - 0.765625 = 0.234375, and InOutBounce at 0.25 is half of InBounce at 0.5. The Back and
    /// Elastic rows leave the range 0 to 1 on purpose, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f, 0.5f)]
    public void Eases_follow_the_standard_formulas(Ease ease, float t, float expected) =>
        V.Near(expected, Easing.Evaluate(ease, t), 1e-5f);

    /// <summary>
    /// At 0.75 the curve is halfway from (0.5, 1) down to (1, 0), hence 0.5. Past the last key, at
    /// 2, it holds that key's value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void Linear_curve_joins_keys_with_straight_lines(float t, float expected)
    {
        // Keys given out of order on purpose: the curve sorts them.
        var pulse = Curve.Linear((1f, 0f), (0f, 0f), (0.5f, 1f));
        Assert.Equal(expected, pulse.Evaluate(t), 5);
    }

    [Fact]
    public void Smooth_curve_passes_its_keys_eases_its_ends_and_never_overshoots_a_peak()
    {
        var rise = Curve.Smooth((0f, 0f), (1f, 1f));
        Assert.Equal(0.5f, rise.Evaluate(0.5f), 5);
        // 3 * 0.25^2 - 2 * 0.25^3 = 0.15625, where a straight line would give 0.25.
        Assert.Equal(0.15625f, rise.Evaluate(0.25f), 5); // flat ends: smoothstep

        var pulse = Curve.Smooth((0f, 0f), (0.4f, 1.3f), (1f, 1f));
        Assert.Equal(1.3f, pulse.Evaluate(0.4f), 5);
        Assert.Equal(1f, pulse.Evaluate(1f));
        // The 1e-5 only absorbs float rounding at the peak.
        for (int i = 0; i <= 1000; i++)
            Assert.True(pulse.Evaluate(i / 1000f) <= 1.3f + 1e-5f, $"overshoot at {i / 1000f}");

        // A key on a rising run keeps the curve rising through it.
        var climb = Curve.Smooth((0f, 0f), (0.5f, 0.5f), (1f, 1f));
        Assert.Equal(0.5f, climb.Evaluate(0.5f), 5);
        for (int i = 1; i <= 1000; i++)
            Assert.True(climb.Evaluate(i / 1000f) >= climb.Evaluate((i - 1) / 1000f), $"dips at {i / 1000f}");
    }

    [Fact]
    public void Curve_rejects_no_keys_and_non_numbers()
    {
        Assert.Throws<ArgumentException>(() => Curve.Linear());
        Assert.Throws<ArgumentException>(() => Curve.Smooth((0f, float.NaN)));
    }
}
