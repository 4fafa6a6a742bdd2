using Catbox.Host.Imaging;
using Canvas = Catbox.Host.Imaging.Canvas;
using Catbox.Audio;

namespace Catbox.Tests.Art;

public class SoundBankTests
{
    [Fact]
    public void EffectsComeInTheirOrder()
    {
        Assert.Equal(["attach1", "attach2", "attach3", "attach4", "button", "page", "over", "score", "spare"], SoundBank.Effects.Select(e => e.Name).ToArray());
    }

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
        Assert.True(peak > 0.2f && rms > 0.02, $"{clip.Name} is nearly silent (peak {peak}, rms {rms})");
        Assert.DoesNotContain(clip.Samples, float.IsNaN);
    }

    [Fact]
    public void AttachPlopsDifferInPitch()
    {
        var e = SoundBank.Effects;
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
                Assert.NotEqual(ZeroCrossings(e[a].Samples), ZeroCrossings(e[b].Samples));
    }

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
        int bar = 44100 * 60 / 90 * 4;
        Assert.Equal(0, m.Length % bar);
        Assert.InRange(m.Length / bar, 16, 32);
        // Across the loop point the step is no bigger than the tune's ordinary steps.
        float join = MathF.Abs(m[0] - m[^1]);
        float typical = 0;
        for (int i = 1; i < m.Length; i++) typical = MathF.Max(typical, MathF.Abs(m[i] - m[i - 1]));
        Assert.True(join <= typical * 0.5f && join < 0.02f, $"loop joins with a step of {join} (largest step {typical})");
        // The loop is not faded: the first and last tenth of a second are as loud as the tune.
        double Rms(int from, int count) => Math.Sqrt(m.Skip(from).Take(count).Average(s => (double)s * s));
        Assert.True(Rms(m.Length - 4410, 4410) > 0.02 && Rms(0, 4410) > 0.02);
    }
}
