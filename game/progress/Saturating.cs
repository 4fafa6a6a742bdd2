namespace Catbox;

/// <summary>Counters that stop at the ends of int instead of wrapping round (gold near 2³¹ must not become 0).</summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
}
