using System.Numerics;

namespace Catbox.Audio;

/// <summary>
/// Measures generated clips, so sound changes are judged by figures as well as by ear: the sound
/// sheet prints these, and the sound tests hold the clips to them.
/// </summary>
public static class ClipMeasure
{
    public const double LoudnessWindowSeconds = 0.1;
    public const double TailSeconds = 0.005;

    public static ClipFigures Measure(AudioClip clip)
    {
        var s = clip.Samples;
        double peak = 0;
        foreach (var v in s) peak = Math.Max(peak, Math.Abs(v));
        double tail = 0;
        int tailCount = Math.Min(s.Length, (int)(TailSeconds * clip.SampleRate));
        for (int i = s.Length - tailCount; i < s.Length; i++) tail = Math.Max(tail, Math.Abs(s[i]));
        return new ClipFigures(clip.Name, s.Length / (double)clip.SampleRate, Db(peak), Loudness(s, clip.SampleRate),
            EnergyShareAbove(s, clip.SampleRate, 5000), Db(tail) - Db(peak));
    }

    public static double Db(double amplitude) => amplitude > 0 ? 20 * Math.Log10(amplitude) : double.NegativeInfinity;

    /// <summary>RMS of the loudest window (hop of a quarter window), in dBFS.</summary>
    public static double Loudness(float[] s, int rate, double windowSeconds = LoudnessWindowSeconds)
    {
        int window = Math.Min(s.Length, Math.Max(1, (int)(windowSeconds * rate)));
        var prefix = new double[s.Length + 1];
        for (int i = 0; i < s.Length; i++) prefix[i + 1] = prefix[i] + (double)s[i] * s[i];
        double best = 0;
        int hop = Math.Max(1, window / 4);
        for (int start = 0; start + window <= s.Length; start += hop)
            best = Math.Max(best, (prefix[start + window] - prefix[start]) / window);
        best = Math.Max(best, (prefix[s.Length] - prefix[s.Length - window]) / window);
        return 10 * Math.Log10(Math.Max(best, 1e-20));
    }

    /// <summary>Share of the energy above <paramref name="hz"/>, from the power spectrum of the whole clip.</summary>
    public static double EnergyShareAbove(float[] s, int rate, double hz)
    {
        var power = PowerSpectrum(s, out int n);
        double all = 0, high = 0;
        for (int k = 1; k <= n / 2; k++)
        {
            all += power[k];
            if (k * (double)rate / n > hz) high += power[k];
        }
        return all > 0 ? high / all : 0;
    }

    /// <summary>Power per bin (0 .. n/2) of the clip zero-padded to a power of two, with a Hann window.</summary>
    public static double[] PowerSpectrum(float[] s, out int n)
    {
        n = 1;
        while (n < s.Length) n <<= 1;
        var x = new Complex[n];
        for (int i = 0; i < s.Length; i++)
            x[i] = s[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, s.Length - 1)));
        Fft(x);
        var power = new double[n / 2 + 1];
        for (int k = 0; k <= n / 2; k++) power[k] = x[k].Magnitude * x[k].Magnitude;
        return power;
    }

    /// <summary>In-place iterative radix-2 FFT; the length must be a power of two.</summary>
    static void Fft(Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var a = x[i + k];
                    var b = x[i + k + len / 2] * w;
                    x[i + k] = a + b;
                    x[i + k + len / 2] = a - b;
                    w *= step;
                }
            }
        }
    }
}
