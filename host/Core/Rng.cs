namespace Catbox.Host.Core;

/// <summary>
/// The one source of random numbers. Seeded, so a headless run with the same seed
/// and input plays the same game.
/// </summary>
public sealed class Rng
{
    const int Steps = 1 << 24;
    Random random;

    public Rng(int seed) { Seed = seed; random = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; random = new Random(seed); }

    /// <summary>A uniform value in [0, 1], both ends included.</summary>
    public float Value01() => random.Next(Steps + 1) / (float)Steps;

    /// <summary>A whole number in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A uniform value in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value01();

    /// <summary>A seed for a run that asked for none.</summary>
    public static int NewSeed() => Random.Shared.Next();
}
