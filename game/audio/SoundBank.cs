using System.Diagnostics;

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

    static readonly object Gate = new();
    static (AudioClip[] effects, AudioClip music, TimeSpan time)? generated;

    static (AudioClip[] effects, AudioClip music, TimeSpan time) Sounds
    {
        get
        {
            lock (Gate) return generated ??= Generate();
        }
    }

    public static AudioClip[] Effects => Sounds.effects;
    public static AudioClip Music => Sounds.music;

    /// <summary>How long the synthesis (or the read from the cache) took (wall clock).</summary>
    public static TimeSpan GenerationTime => Sounds.time;

    /// <summary>True when the sounds were read from the cache rather than synthesized.</summary>
    public static bool FromCache { get; private set; }

    /// <summary>
    /// Makes the sounds through <see cref="LoadOrGenerate"/>, or synthesizes them without a cache
    /// folder; returns the write to the cache (done at once when nothing is written). Sounds
    /// already made stay as they are.
    /// </summary>
    public static Task StartShared(CacheFolder? folder, Log log, Task? writeAfter = null)
    {
        lock (Gate)
        {
            if (generated is not null) return Task.CompletedTask;
            if (folder is null)
            {
                generated = Generate();
                return Task.CompletedTask;
            }
            var made = LoadOrGenerate(folder, log, writeAfter);
            generated = (made.Effects, made.Music, made.Time);
            FromCache = made.FromCache;
            return made.Write;
        }
    }

    /// <summary>What <see cref="LoadOrGenerate"/> made: the clips, how long it took, where they came from, and the write to the cache.</summary>
    public readonly record struct Made(AudioClip[] Effects, AudioClip Music, TimeSpan Time, bool FromCache, Task Write);

    /// <summary>
    /// The sounds from the cache folder when it holds this build's, else synthesized and then
    /// written there in the background (<see cref="Made.Write"/>, once <paramref name="writeAfter"/> is
    /// done: the game holds it until its first frame is shown). A damaged or stale file is one log line.
    /// </summary>
    public static Made LoadOrGenerate(CacheFolder folder, Log log, Task? writeAfter = null)
    {
        var watch = Stopwatch.StartNew();
        string key = SoundCache.Key();
        if (folder.Read(SoundCache.FileName, key, "sounds", log) is { } payload)
        {
            string file = DataFolder.Describe(folder.FileFor(SoundCache.FileName));
            try
            {
                var clips = SoundCache.Decode(payload);
                if (clips.Count == EffectNames.Length + 1 && clips.Take(EffectNames.Length).Select(c => c.Name).SequenceEqual(EffectNames) && clips[^1].Name == "music")
                    return new Made([.. clips.Take(EffectNames.Length)], clips[^1], watch.Elapsed, true, Task.CompletedTask);
                log.Warning($"The cached sounds are not used ({file}: not the game's clips); making them again.");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or FormatException)
            {
                log.Warning($"The cached sounds are not used ({file}: {e.Message}); making them again.");
            }
        }
        var (effects, music, time) = Generate();
        var after = writeAfter ?? Task.CompletedTask;
        var write = Task.Run(async () =>
        {
            await after.ConfigureAwait(false);
            return folder.Write(SoundCache.FileName, key, SoundCache.Encode([.. effects, music]), "sounds", log);
        });
        return new Made(effects, music, time, false, write);
    }

    static readonly string[] EffectNames = ["attach1", "attach2", "attach3", "attach4", "button", "page", "over", "score", "spare"];

    /// <summary>Highest absolute sample an effect may reach once levelled.</summary>
    public const float EffectCeiling = 0.89f;

    /// <summary>
    /// How far the music sits below the effects once both players' volumes are applied: close
    /// enough to carry the mood, far enough that a plop or a click is never buried.
    /// </summary>
    public const float MusicBelowEffectsDb = 8f;

    /// <summary>Every clip ends with this fade, so nothing stops on a click.</summary>
    public const float EndFadeSeconds = 0.02f;

    static (AudioClip[], AudioClip, TimeSpan) Generate()
    {
        var watch = Stopwatch.StartNew();
        var musicTask = Task.Run(MusicTrack.Render);
        float[] pitches = [1f, 1.12f, 0.9f, 1.26f];
        var raw = new float[9][];
        for (int i = 0; i < 4; i++) raw[i] = Plop(pitches[i]);
        raw[Button] = Tick();
        raw[Page] = Whoosh();
        raw[Over] = OverJingle();
        raw[Score] = Chime();
        raw[Spare] = Blip();
        foreach (var clip in raw) EndInSilence(clip);
        double loudness = LevelEffects(raw);
        var effects = new AudioClip[raw.Length];
        for (int i = 0; i < raw.Length; i++) effects[i] = new AudioClip(EffectNames[i], raw[i], Rate, 1);
        var tune = musicTask.Result;
        // Player volumes stay as the game sets them; the clip carries the balance.
        double musicTarget = loudness + ClipMeasure.Db(GameManager.EffectVolume) - ClipMeasure.Db(GameManager.MusicVolume) - MusicBelowEffectsDb;
        ScaleTo(tune, musicTarget, PeakLimit);
        var music = new AudioClip("music", tune, Rate, 1);
        return (effects, music, watch.Elapsed);
    }

    /// <summary>
    /// Brings every effect to one loudness: the loudest level at which none of them passes the
    /// ceiling. Returns that loudness (dBFS, loudest 100 ms window).
    /// </summary>
    static double LevelEffects(float[][] clips)
    {
        double target = double.MaxValue;
        foreach (var c in clips)
            target = Math.Min(target, ClipMeasure.Loudness(c, Rate) + ClipMeasure.Db(EffectCeiling) - ClipMeasure.Db(PeakOf(c)));
        foreach (var c in clips) ScaleTo(c, target, EffectCeiling);
        return target;
    }

    static void ScaleTo(float[] s, double loudnessDb, float ceiling)
    {
        double gain = Math.Pow(10, (loudnessDb - ClipMeasure.Loudness(s, Rate)) / 20);
        float peak = PeakOf(s);
        if (peak * gain > ceiling) gain = ceiling / peak;
        for (int i = 0; i < s.Length; i++) s[i] = (float)(s[i] * gain);
    }

    static float PeakOf(float[] s)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        return max;
    }

    /// <summary>Scales a sound so its highest sample is <paramref name="peak"/>.</summary>
    internal static float[] Normalize(float[] s, float peak)
    {
        float max = PeakOf(s);
        if (max > 0)
        {
            float k = MathF.Min(peak, PeakLimit) / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return s;
    }

    /// <summary>A raised-cosine fade over the last <see cref="EndFadeSeconds"/>, ending on zero.</summary>
    internal static void EndInSilence(float[] s)
    {
        int n = Math.Min(s.Length, (int)(EndFadeSeconds * Rate));
        for (int i = 0; i < n; i++)
        {
            float x = (i + 1) / (float)n; // 1 on the last sample
            float g = 0.5f + 0.5f * MathF.Cos(MathF.PI * x);
            s[s.Length - n + i] *= g * g;
        }
    }

    static float[] Buffer(float seconds) => FreshMemory.Floats((int)(seconds * Rate)); // notes are added in

    /// <summary>Room for notes that end (release included) at <paramref name="lastEnd"/>, plus the end fade.</summary>
    static float[] BufferFor(float lastEnd) => Buffer(lastEnd + EndFadeSeconds + 0.01f);

    /// <summary>
    /// A soft plop with a body: a sine whose pitch falls fast, its octave, a touch of filtered
    /// noise for the moment of contact, a quick rise and a decay long enough to end quietly.
    /// </summary>
    static float[] Plop(float pitch)
    {
        var s = Buffer(0.22f);
        var noise = new Noise((uint)(pitch * 1000));
        double phase = 0;
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = pitch * (210 + 460 * MathF.Exp(-t * 34));
            phase += f / Rate;
            float env = MathF.Min(1, t / 0.002f) * MathF.Exp(-t * 26);
            float x = MathF.Sin((float)(phase * Math.Tau));
            lp += (noise.Next() - lp) * 0.25f;
            float contact = lp * MathF.Exp(-t * 260);
            s[i] = env * (x + 0.3f * MathF.Sin((float)(phase * 2 * Math.Tau))) + 0.9f * contact;
        }
        return s;
    }

    /// <summary>A wooden tick: a short pitched knock with a little noise, not a bare click.</summary>
    static float[] Tick()
    {
        var s = Buffer(0.09f);
        var noise = new Noise(7);
        double phase = 0;
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += (900 + 700 * MathF.Exp(-t * 120)) / Rate;
            lp += (noise.Next() - lp) * 0.3f;
            float env = MathF.Min(1, t / 0.0015f) * MathF.Exp(-t * 48);
            float knock = MathF.Sin((float)(phase * Math.Tau)) + 0.35f * MathF.Sin((float)(phase * 2.01 * Math.Tau));
            s[i] = env * knock + 0.3f * lp * MathF.Exp(-t * 300);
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
        (float note, float at, float len)[] notes = [(76, 0f, 0.24f), (74, 0.24f, 0.24f), (71, 0.48f, 0.24f), (67, 0.72f, 0.7f)];
        var s = BufferFor(notes.Max(n => Voice.End(n.at, n.len, Voice.Kind.Box)));
        foreach (var (note, at, len) in notes)
            Voice.AddNote(s, Rate, Voice.Hz(note), at, len, 1f, Voice.Kind.Box, vibrato: note == 67 ? 0.012f : 0.004f);
        return s;
    }

    /// <summary>Two bell notes a fifth apart, the second left to ring out.</summary>
    static float[] Chime()
    {
        var s = BufferFor(Voice.End(0.08f, 0.35f, Voice.Kind.Bell));
        Voice.AddNote(s, Rate, Voice.Hz(84), 0f, 0.12f, 0.8f, Voice.Kind.Bell);
        Voice.AddNote(s, Rate, Voice.Hz(91), 0.08f, 0.35f, 1f, Voice.Kind.Bell);
        return s;
    }

    static float[] Blip()
    {
        var s = Buffer(0.12f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = MathF.Min(1, t / 0.004f) * MathF.Exp(-t * 50) * MathF.Sin(MathF.Tau * 660 * t);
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

    /// <summary>Partials of the bell above its fundamental: (frequency ratio, level, decay per second).</summary>
    static readonly (float ratio, float gain, float decay)[] BellPartials = [(2.76f, 0.35f, 14), (4.1f, 0.2f, 22)];

    public static float Hz(float midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    static float Release(Kind kind) => kind switch { Kind.Pad => 0.6f, Kind.Bell => 0.5f, Kind.Box => 0.35f, _ => 0.12f };

    /// <summary>When a note started at <paramref name="at"/> has died away, its release included (seconds).</summary>
    public static float End(float at, float length, Kind kind) => at + length + Release(kind);

    /// <summary>
    /// Adds one note; what would run past the buffer's end is cut. Every partial keeps its own
    /// running phase, so no waveform jumps when the fundamental's cycle wraps, and partials the
    /// sample rate cannot hold are left out.
    /// </summary>
    public static void AddNote(float[] buf, int rate, float hz, float at, float length, float gain, Kind kind, float vibrato = 0)
    {
        float release = Release(kind);
        float attack = kind switch { Kind.Pad => 0.25f, Kind.Triangle => 0.012f, _ => 0.004f };
        int start = (int)MathF.Round(at * rate);
        int count = (int)((length + release) * rate);
        float nyquistGuard = 0.45f * rate;
        double phase = 0, phase2 = 0, phase3 = 0;
        for (int n = 0; n < count; n++)
        {
            int idx = start + n;
            if (idx >= buf.Length) break;
            float t = n / (float)rate;
            float f = hz * (1 + vibrato * MathF.Sin(MathF.Tau * 5.5f * t));
            phase = Wrap(phase + f / rate);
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
                    phase2 = Wrap(phase2 + 2 * f / rate);
                    x = MathF.Sin(MathF.Tau * p) + 0.3f * MathF.Sin((float)(Math.Tau * phase2)) * MathF.Exp(-t * 8);
                    env *= MathF.Exp(-t * 3.5f);
                    break;
                case Kind.Bell:
                    x = MathF.Sin(MathF.Tau * p);
                    var (r2, g2, d2) = BellPartials[0];
                    var (r3, g3, d3) = BellPartials[1];
                    phase2 = Wrap(phase2 + r2 * f / rate);
                    phase3 = Wrap(phase3 + r3 * f / rate);
                    if (r2 * f < nyquistGuard) x += g2 * MathF.Sin((float)(Math.Tau * phase2)) * MathF.Exp(-t * d2);
                    if (r3 * f < nyquistGuard) x += g3 * MathF.Sin((float)(Math.Tau * phase3)) * MathF.Exp(-t * d3);
                    env *= MathF.Exp(-t * 6);
                    break;
                case Kind.Pad:
                    phase2 = Wrap(phase2 + 2 * f / rate);
                    x = MathF.Sin(MathF.Tau * p) + 0.12f * MathF.Sin((float)(Math.Tau * phase2));
                    break;
                default:
                    x = MathF.Sin(MathF.Tau * p);
                    env *= MathF.Exp(-t * 2.5f);
                    break;
            }
            buf[idx] += gain * env * x;
        }
    }

    static double Wrap(double phase) => phase - Math.Floor(phase);
}
