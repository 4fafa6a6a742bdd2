/*
 * Checks the synthesized sounds by measuring their samples, without playing them. The effects are
 * addressed by position, so their order is part of what is tested. Peak, loudness and tail are
 * checked for the clips, the music is also checked for a seamless loop, and the score bell for its
 * spectrum. Levels are in decibels from ClipMeasure, so differences between them stand for ratios
 * of amplitude.
 */
using Catbox.Audio;

namespace Catbox.Tests.Art;

public class SoundBankTests
{
    [Fact]
    public void EffectsComeInTheirOrder()
    {
        Assert.Equal(["attach1", "attach2", "attach3", "attach4", "button", "page", "over", "score", "spare"], SoundBank.Effects.Select(e => e.Name).ToArray());
    }

    /// <summary>
    /// Indexes 0 to 8 are the effects and 9 is the music.
    /// </summary>
    public static TheoryData<int> Clips => new(Enumerable.Range(0, 10));

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipsAreAudibleAndNeverClip(int index)
    {
        var clip = index < 9 ? SoundBank.Effects[index] : SoundBank.Music;
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        float peak = clip.Samples.Max(MathF.Abs);
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(peak <= 0.9f, $"{clip.Name} peaks at {peak}");
        Assert.True(peak > 0.1f && rms > 0.01, $"{clip.Name} is nearly silent (peak {peak}, rms {rms})");
        Assert.DoesNotContain(clip.Samples, float.IsNaN);
    }

    [Fact]
    public void AttachPlopsDifferInPitch()
    {
        var e = SoundBank.Effects;
        // The first four effects are the attach sounds, as the order test above pins down.
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
                Assert.NotEqual(ZeroCrossings(e[a].Samples), ZeroCrossings(e[b].Samples));
    }

    /// <summary>
    /// Counts sign changes, with zero taken as positive: -1, 0, 1, -1 gives 2. A plain tone crosses
    /// about twice per cycle, so the count follows the pitch.
    /// </summary>
    static int ZeroCrossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Fact]
    public void MusicIsWholeBarsAndJoinsSmoothly()
    {
        var m = SoundBank.Music.Samples;
        // Four beats at 90 a minute: 44100 * 60 / 90 is 29400 samples a beat, so 117600 a bar,
        // with no remainder lost in the integer division.
        int bar = 44100 * 60 / 90 * 4;
        Assert.Equal(0, m.Length % bar);
        Assert.InRange(m.Length / bar, 16, 32);
        // Across the loop point the step is no bigger than the tune's ordinary steps.
        float join = MathF.Abs(m[0] - m[^1]);
        float typical = 0;
        for (int i = 1; i < m.Length; i++) typical = MathF.Max(typical, MathF.Abs(m[i] - m[i - 1]));
        Assert.True(join <= typical * 0.5f && join < 0.02f, $"loop joins with a step of {join} (largest step {typical})");
        // The loop is not faded: the first and last tenth of a second are not faded towards silence.
        double Rms(int from, int count) => Math.Sqrt(m.Skip(from).Take(count).Average(s => (double)s * s));
        double whole = Rms(0, m.Length);
        Assert.True(Rms(m.Length - 4410, 4410) > whole / 4 && Rms(0, 4410) > whole / 4,
            $"the loop's ends are faded (first {Rms(0, 4410)}, last {Rms(m.Length - 4410, 4410)}, whole tune {whole})");
    }

    public static TheoryData<int> EffectIndexes => new(Enumerable.Range(0, 9));

    [Theory]
    [MemberData(nameof(EffectIndexes))]
    public void EveryEffectEndsInSilence(int index)
    {
        var f = ClipMeasure.Measure(SoundBank.Effects[index]);
        Assert.True(f.Tail <= -50, $"{f.Name}: the last 5 ms are only {f.Tail:0.0} dB below the peak");
    }

    [Fact]
    public void EffectsShareOneLoudnessAndTheMusicSitsBelowThem()
    {
        var fx = SoundBank.Effects.Select(ClipMeasure.Measure).ToList();
        double spread = fx.Max(f => f.Loudness) - fx.Min(f => f.Loudness);
        Assert.True(spread <= 2, $"effects' loudness spreads over {spread:0.0} dB: " + string.Join(", ", fx.Select(f => $"{f.Name} {f.Loudness:0.0}")));
        // Decibels add where gains multiply, so the game's volume setting is simply added to the
        // measured loudness.
        double effects = fx.Average(f => f.Loudness) + ClipMeasure.Db(GameManager.EffectVolume);
        double music = ClipMeasure.Measure(SoundBank.Music).Loudness + ClipMeasure.Db(GameManager.MusicVolume);
        Assert.InRange(effects - music, 6, 10);
    }

    [Fact]
    public void TheScoreBellRingsItsPartialAndNothingAboveTheBand()
    {
        var score = SoundBank.Effects[SoundBank.Score];
        var power = ClipMeasure.PowerSpectrum(score.Samples, out int n);
        double binHz = score.SampleRate / (double)n;
        // Sums the power between two frequencies, turning hertz into spectrum bins by way of
        // binHz.
        double Band(double lo, double hi) => Enumerable.Range((int)(lo / binHz), (int)((hi - lo) / binHz)).Sum(k => power[k]);
        // The second partial of the first note (2.76 × C6): a line well above the floor beside it.
        double f = 440 * Math.Pow(2, (84 - 69) / 12.0) * 2.76;
        // Both bands are 80 Hz wide, so their sums compare directly. With f near 2888 Hz they
        // cover about 2848 to 2928 and 3088 to 3168.
        double line = Band(f - 40, f + 40), beside = Band(f + 200, f + 280);
        Assert.True(line > beside * 100, $"no line at {f:0} Hz ({line:E2} against {beside:E2} beside it)");
        Assert.True(ClipMeasure.EnergyShareAbove(score.Samples, score.SampleRate, 11000) < 1e-4, "the bell has energy above 11 kHz");
    }
}
