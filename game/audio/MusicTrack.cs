namespace Catbox.Audio;

/// <summary>
/// The looping tune: 16 bars at 90 beats a minute (about 43 s), a major pentatonic melody
/// (triangle and sine) over soft sine chords, a triangle bass and quiet percussion. One bar is
/// exactly 117 600 samples, so the loop length is a whole number of samples.
/// </summary>
static class MusicTrack
{
    public const int Bpm = 90, Bars = 16, BeatsPerBar = 4;
    public const int SamplesPerBeat = SoundBank.Rate * 60 / Bpm; // 29 400
    public const int Length = SamplesPerBeat * BeatsPerBar * Bars;

    const float Beat = 60f / Bpm;

    // I – vi – IV – V, then I – iii – IV – V: calm, no tension that tires the ear over a long session.
    static readonly int[][] Chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62], [60, 64, 67], [52, 55, 59], [53, 57, 60], [55, 59, 62]];

    // Melody per bar as (beat, length in beats, pentatonic degree or -1 for rest). Two phrases, each answered.
    static readonly (float beat, float len, int deg)[][] PhraseA =
    [
        [(0, 1, 4), (1, 0.5f, 5), (1.5f, 0.5f, 4), (2, 1.5f, 2)],
        [(0, 1, 3), (1, 1, 2), (2, 2, 0)],
        [(0, 0.5f, 2), (0.5f, 0.5f, 3), (1, 1, 4), (2, 1, 5), (3, 1, 4)],
        [(0, 1.5f, 3), (1.5f, 0.5f, 2), (2, 2, 1)],
    ];

    static readonly (float beat, float len, int deg)[][] PhraseB =
    [
        [(0, 1, 5), (1, 1, 7), (2, 1, 6), (3, 1, 5)],
        [(0, 1.5f, 4), (1.5f, 0.5f, 3), (2, 2, 2)],
        [(0, 0.5f, 3), (0.5f, 0.5f, 4), (1, 1, 5), (2, 0.5f, 4), (2.5f, 0.5f, 3), (3, 1, 2)],
        [(0, 1, 1), (1, 1, 2), (2, 2, 0)],
    ];

    // C major pentatonic from C5: C D E G A, then up an octave.
    static readonly int[] Scale = [72, 74, 76, 79, 81, 84, 86, 88];

    const int BarSamples = SamplesPerBeat * BeatsPerBar;

    public static float[] Render()
    {
        // Each bar is rendered on its own (in parallel) into two bars' room, enough for every
        // tail, then the bars are summed in order with wrap-round: the same result on any schedule.
        var bars = new float[Bars][];
        Parallel.For(0, Bars, bar => bars[bar] = RenderBar(bar));
        var buf = FreshMemory.Floats(Length); // the bars are added in, read before written
        for (int bar = 0; bar < Bars; bar++)
        {
            int at = bar * BarSamples;
            var local = bars[bar];
            for (int i = 0; i < local.Length; i++) buf[(at + i) % Length] += local[i];
        }
        return SoundBank.Normalize(buf, 0.85f);
    }

    static float[] RenderBar(int bar)
    {
        var buf = FreshMemory.Floats(BarSamples * 2);
        var chord = Chords[bar % Chords.Length];
        foreach (var note in chord)
            Voice.AddNote(buf, SoundBank.Rate, Voice.Hz(note), 0, BeatsPerBar * Beat - 0.3f, 0.07f, Voice.Kind.Pad);
        Voice.AddNote(buf, SoundBank.Rate, Voice.Hz(chord[0] - 12), 0, 1.4f * Beat, 0.2f, Voice.Kind.Triangle);
        Voice.AddNote(buf, SoundBank.Rate, Voice.Hz(chord[0] - 12 + 7), 2 * Beat, 1.4f * Beat, 0.15f, Voice.Kind.Triangle);

        // Bars 9..12 play the first phrase an octave lower, so the tune breathes.
        var phrase = (bar / 4) % 2 == 0 ? PhraseA : PhraseB;
        int shift = bar >= 8 && bar < 12 ? -12 : 0;
        foreach (var (beat, len, deg) in phrase[bar % 4])
        {
            if (deg < 0) continue;
            float hz = Voice.Hz(Scale[deg] + shift);
            float at = beat * Beat, dur = len * Beat * 0.9f;
            Voice.AddNote(buf, SoundBank.Rate, hz, at, dur, 0.16f, Voice.Kind.Triangle, vibrato: 0.003f);
            Voice.AddNote(buf, SoundBank.Rate, hz * 2, at, dur, 0.035f, Voice.Kind.Sine);
        }
        Percussion(buf, bar);
        return buf;
    }

    static void Percussion(float[] buf, int bar)
    {
        var noise = new Noise((uint)(bar + 1));
        const int barStart = 0;
        for (int beat = 0; beat < BeatsPerBar; beat++)
        {
            int at = barStart + beat * SamplesPerBeat;
            if (beat % 2 == 0) Kick(buf, at, 0.22f);
            Hat(buf, at + SamplesPerBeat / 2, 0.04f, ref noise);
            if (beat == 3) Hat(buf, at + SamplesPerBeat * 3 / 4, 0.025f, ref noise);
        }
    }

    static void Kick(float[] buf, int at, float gain)
    {
        int n = (int)(0.25f * SoundBank.Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SoundBank.Rate;
            phase += (48 + 70 * MathF.Exp(-t * 30)) / SoundBank.Rate;
            float env = MathF.Min(1, t / 0.002f) * MathF.Exp(-t * 14);
            buf[(at + i) % buf.Length] += gain * env * MathF.Sin((float)(phase * Math.Tau));
        }
    }

    static void Hat(float[] buf, int at, float gain, ref Noise noise)
    {
        int n = (int)(0.05f * SoundBank.Rate);
        float prev = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SoundBank.Rate;
            float x = noise.Next();
            float high = x - prev; // a first difference: only the hiss
            prev = x;
            buf[(at + i) % buf.Length] += gain * MathF.Exp(-t * 90) * high;
        }
    }
}
