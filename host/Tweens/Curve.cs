namespace Catbox.Host.Tweens;

/// <summary>
/// A keyframed shape for a tween: (time, value) keys, evaluated between the first and the
/// last key's time (clamped outside). Linear joins the keys with straight lines; smooth
/// joins them with cubic pieces whose slopes are flat at the ends and at peaks and dips
/// (so a pulse never overshoots its top key) and follow the neighbours elsewhere.
/// </summary>
public sealed class Curve
{
    public enum Tangents { Linear, Smooth }

    readonly float[] times;
    readonly float[] values;
    readonly float[] slopes;

    public Curve(Tangents tangents, params (float Time, float Value)[] keys)
    {
        if (keys is null || keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        var sorted = ((float Time, float Value)[])keys.Clone();
        foreach (var k in sorted)
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                throw new ArgumentException($"Curve key ({k.Time}, {k.Value}) is not a finite number.", nameof(keys));
        // A stable sort keeps two keys at one time in the order given (a step).
        var order = new int[sorted.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => sorted[a].Time != sorted[b].Time ? sorted[a].Time.CompareTo(sorted[b].Time) : a.CompareTo(b));
        times = new float[sorted.Length];
        values = new float[sorted.Length];
        for (int i = 0; i < order.Length; i++) (times[i], values[i]) = sorted[order[i]];
        Mode = tangents;
        slopes = new float[times.Length];
        if (tangents == Tangents.Smooth) ComputeSmoothSlopes();
    }

    public static Curve Linear(params (float Time, float Value)[] keys) => new(Tangents.Linear, keys);

    public static Curve Smooth(params (float Time, float Value)[] keys) => new(Tangents.Smooth, keys);

    public Tangents Mode { get; }

    public int KeyCount => times.Length;

    void ComputeSmoothSlopes()
    {
        int n = times.Length;
        for (int i = 1; i < n - 1; i++)
        {
            float before = values[i] - values[i - 1], after = values[i + 1] - values[i];
            float span = times[i + 1] - times[i - 1];
            // A peak or a dip stays flat so the curve does not overshoot the key.
            slopes[i] = before * after <= 0f || span <= 0f ? 0f : (values[i + 1] - values[i - 1]) / span;
        }
    }

    /// <summary>The curve's value at <paramref name="t"/> (a tween passes its progress, 0..1).</summary>
    public float Evaluate(float t)
    {
        int n = times.Length;
        if (float.IsNaN(t) || t <= times[0]) return values[0];
        if (t >= times[n - 1]) return values[n - 1];
        int i = 1;
        while (times[i] < t) i++;
        // times[i - 1] < t <= times[i]
        float t0 = times[i - 1], t1 = times[i];
        float span = t1 - t0;
        if (span <= 0f) return values[i];
        float u = (t - t0) / span;
        float v0 = values[i - 1], v1 = values[i];
        if (Mode == Tangents.Linear) return v0 + (v1 - v0) * u;
        float u2 = u * u, u3 = u2 * u;
        float h00 = 2f * u3 - 3f * u2 + 1f, h10 = u3 - 2f * u2 + u, h01 = -2f * u3 + 3f * u2, h11 = u3 - u2;
        return h00 * v0 + h10 * span * slopes[i - 1] + h01 * v1 + h11 * span * slopes[i];
    }
}
