using System.Diagnostics;
using Catbox.Host;

namespace Catbox.Audio;

/// <summary>
/// The game's sounds, synthesized once at start-up (44.1 kHz mono float). Effects, in the
/// order the effect player indexes them: attach1..attach4, button, page, over, score, spare.
/// The music is one sample-exact loop: note tails that run past the end wrap round to the
/// start, so the loop joins without a click and nothing is faded at either end.
/// </summary>
public static class SoundBank
{
    public const int Rate = 44100;

    /// <summary>Highest absolute sample of any clip; leaves room for mixing.</summary>
    public const float PeakLimit = 0.9f;

    public const int Attach1 = 0, Attach2 = 1, Attach3 = 2, Attach4 = 3, Button = 4, Page = 5, Over = 6, Score = 7, Spare = 8;

    static readonly Lazy<(AudioClip[] effects, AudioClip music, TimeSpan time)> generated = new(Generate, LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip[] Effects => generated.Value.effects;
    public static AudioClip Music => generated.Value.music;

    /// <summary>How long the synthesis took (wall clock).</summary>
    public static TimeSpan GenerationTime => generated.Value.time;

    static (AudioClip[], AudioClip, TimeSpan) Generate()
    {
        var watch = Stopwatch.StartNew();
        var musicTask = Task.Run(MusicTrack.Render);
        float[] pitches = [1f, 1.12f, 0.9f, 1.26f];
        var effects = new AudioClip[9];
        for (int i = 0; i < 4; i++) effects[i] = Clip($"attach{i + 1}", Plop(pitches[i]), 0.7f);
        effects[Button] = Clip("button", Tick(), 0.5f);
        effects[Page] = Clip("page", Whoosh(), 0.5f);
        effects[Over] = Clip("over", OverJingle(), 0.7f);
        effects[Score] = Clip("score", Chime(), 0.65f);
        effects[Spare] = Clip("spare", Blip(), 0.3f);
        var music = new AudioClip("music", musicTask.Result, Rate, 1);
        return (effects, music, watch.Elapsed);
    }

    static AudioClip Clip(string name, float[] samples, float peak) => new(name, Normalize(samples, peak), Rate, 1);

    /// <summary>Scales a sound so its highest sample is <paramref name="peak"/>.</summary>
    internal static float[] Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0)
        {
            float k = MathF.Min(peak, PeakLimit) / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return s;
    }

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>A soft plop: a sine whose pitch falls fast, with a quick rise and a short decay.</summary>
    static float[] Plop(float pitch)
    {
        var s = Buffer(0.16f);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = pitch * (230 + 420 * MathF.Exp(-t * 38));
            phase += f / Rate;
            float env = MathF.Min(1, t / 0.003f) * MathF.Exp(-t * 30);
            float x = MathF.Sin((float)(phase * Math.Tau));
            s[i] = env * (x + 0.18f * MathF.Sin((float)(phase * 2 * Math.Tau)));
        }
        return s;
    }

    static float[] Tick()
    {
        var s = Buffer(0.05f);
        var noise = new Noise(7);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            lp += (noise.Next() - lp) * 0.3f;
            float env = MathF.Min(1, t / 0.001f) * MathF.Exp(-t * 140);
            s[i] = env * (MathF.Sin(MathF.Tau * 1800 * t) + 0.5f * MathF.Sin(MathF.Tau * 2700 * t) + 0.4f * lp);
        }
        return s;
    }

    /// <summary>Noise through a resonant low-pass whose cut-off sweeps up and back down.</summary>
    static float[] Whoosh()
    {
        var s = Buffer(0.5f);
        var noise = new Noise(11);
        float low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)s.Length;
            float cutoff = 300 + 2600 * MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
            float f = 2 * MathF.Sin(MathF.PI * cutoff / Rate);
            const float q = 0.6f;
            float high = noise.Next() - low - q * band;
            band += f * high;
            low += f * band;
            float env = MathF.Pow(MathF.Sin(MathF.PI * t), 1.5f);
            s[i] = env * (low * 0.7f + band * 0.5f);
        }
        return s;
    }

    /// <summary>Four falling notes on a music box with a little wobble: sad, but still a toy.</summary>
    static float[] OverJingle()
    {
        var s = Buffer(1.45f);
        (float note, float at, float len)[] notes = [(76, 0f, 0.24f), (74, 0.24f, 0.24f), (71, 0.48f, 0.24f), (67, 0.72f, 0.7f)];
        foreach (var (note, at, len) in notes)
            Voice.AddNote(s, Rate, Voice.Hz(note), at, len, 1f, Voice.Kind.Box, vibrato: note == 67 ? 0.012f : 0.004f);
        return s;
    }

    static float[] Chime()
    {
        var s = Buffer(0.5f);
        Voice.AddNote(s, Rate, Voice.Hz(84), 0f, 0.12f, 0.8f, Voice.Kind.Bell);
        Voice.AddNote(s, Rate, Voice.Hz(91), 0.08f, 0.35f, 1f, Voice.Kind.Bell);
        return s;
    }

    static float[] Blip()
    {
        var s = Buffer(0.07f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = MathF.Min(1, t / 0.004f) * MathF.Exp(-t * 60) * MathF.Sin(MathF.Tau * 660 * t);
        }
        return s;
    }
}

/// <summary>A small deterministic noise source (the sounds must not change between runs).</summary>
struct Noise(uint seed)
{
    uint state = seed * 2654435761u + 1;

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / (float)(1 << 23) - 1f;
    }
}

static class Voice
{
    public enum Kind { Sine, Triangle, Box, Bell, Pad }

    public static float Hz(float midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>Adds one note; what would run past the buffer's end is cut.</summary>
    public static void AddNote(float[] buf, int rate, float hz, float at, float length, float gain, Kind kind, float vibrato = 0)
    {
        float release = kind switch { Kind.Pad => 0.6f, Kind.Bell => 0.5f, Kind.Box => 0.35f, _ => 0.12f };
        float attack = kind switch { Kind.Pad => 0.25f, Kind.Triangle => 0.012f, _ => 0.004f };
        int start = (int)MathF.Round(at * rate);
        int count = (int)((length + release) * rate);
        double phase = 0;
        for (int n = 0; n < count; n++)
        {
            int idx = start + n;
            if (idx >= buf.Length) break;
            float t = n / (float)rate;
            float f = hz * (1 + vibrato * MathF.Sin(MathF.Tau * 5.5f * t));
            phase += f / rate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float env = MathF.Min(1, t / attack);
            if (t > length) env *= MathF.Max(0, 1 - (t - length) / release);
            float x;
            switch (kind)
            {
                case Kind.Triangle:
                    x = 4 * MathF.Abs(p - 0.5f) - 1;
                    env *= MathF.Exp(-t * 1.8f);
                    break;
                case Kind.Box:
                    x = MathF.Sin(MathF.Tau * p) + 0.3f * MathF.Sin(MathF.Tau * 2 * p) * MathF.Exp(-t * 8);
                    env *= MathF.Exp(-t * 3.5f);
                    break;
                case Kind.Bell:
                    x = MathF.Sin(MathF.Tau * p) + 0.35f * MathF.Sin(MathF.Tau * 2.76f * p) * MathF.Exp(-t * 14) + 0.2f * MathF.Sin(MathF.Tau * 4.1f * p) * MathF.Exp(-t * 22);
                    env *= MathF.Exp(-t * 6);
                    break;
                case Kind.Pad:
                    x = MathF.Sin(MathF.Tau * p) + 0.12f * MathF.Sin(MathF.Tau * 2 * p);
                    break;
                default:
                    x = MathF.Sin(MathF.Tau * p);
                    env *= MathF.Exp(-t * 2.5f);
                    break;
            }
            buf[idx] += gain * env * x;
        }
    }
}
