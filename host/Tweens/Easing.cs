/*
 * Turns a tween's linear progress into shaped progress with pure functions that share no state, so
 * calls can come in any order. Evaluate settles both ends itself, then picks one formula by the
 * Ease value; a value outside the enum comes out linear. The bounce eases all go through
 * OutBounce, mirrored for the In half.
 */
namespace Catbox.Host.Tweens;

/// <summary>The easing formulas: progress 0..1 in, shaped progress out (Back and Elastic leave 0..1 on the way).</summary>
public static class Easing
{
    const float BackC1 = 1.70158f;
    /// <summary>
    /// InOutBack plays each half at half height; this larger factor keeps its overshoot near 0.1,
    /// the same as InBack's.
    /// </summary>
    const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// One more than BackC1, so InBack's two terms differ by exactly 1 at t = 1.
    /// </summary>
    const float BackC3 = BackC1 + 1f;
    /// <summary>
    /// One sine wave per 3 units of t * 10, a period of 0.3 in progress.
    /// </summary>
    const float ElasticC4 = 2f * MathF.PI / 3f;
    const float ElasticC5 = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// Shapes <paramref name="t"/> (clamped to 0..1). Every ease gives exactly 0 at 0 and exactly 1 at 1,
    /// which is what lets a tween land on its end value (and a yoyo on its start) without drift.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // NaN lands here too
        // The ends must be cut off before the formulas: InExpo would give 2^-10, about 0.001, at
        // 0.
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InBack => BackC3 * t * t * t - BackC1 * t * t,
            Ease.OutBack => 1f + BackC3 * Cube(t - 1f) + BackC1 * Sq(t - 1f),
            Ease.InOutBack => t < 0.5f
                ? Sq(2f * t) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                : (Sq(2f * t - 2f) * ((BackC2 + 1f) * (t * 2f - 2f) + BackC2) + 2f) / 2f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticC4),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f,
            _ => t,
        };
    }

    static float Sq(float x) => x * x;
    static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own low point and raised so
    /// neighbours meet at 1. For t = 0.5 the second applies: 7.5625 * 0.04545² + 0.75 = 0.765625.
    /// </summary>
    static float OutBounce(float t)
    {
        // Equals d1 squared, so the first arc reaches 1 at t = 1 / d1.
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
