/*
 * Checks audio without a sound device: the players of a headless scene, the silent backend that
 * records what they play, and the 16-bit WAV encoder. The player tests boot one shared scene,
 * start sounds through its players, advance time with Run and read the outcome from the players or
 * from the host's Recorder. Clip lengths are chosen against those run times, so changing either
 * can move a check to the wrong side of a sound's end.
 */
using System.Buffers.Binary;

namespace Catbox.Host.Tests.Audio;

public sealed class AudioPlayerTests : IDisposable
{
    readonly TempFolder folder = new("audio", create: false);
    static readonly AudioClip Pop = new("pop", new float[4410], 44100, 1);      // 0.1 s
    static readonly AudioClip Tune = new("tune", new float[88200], 44100, 2);   // 1 s stereo

    public void Dispose()
    {
        folder.Dispose();
    }

    /// <summary>
    /// Builds one music player and two effect players. The tests pick effects by index and rely on
    /// this order: index 0 is "a" at volume 0.28, index 1 is "b", which keeps its default volume,
    /// expected to be 1.
    /// </summary>
    HeadlessHost Boot() => HeadlessHost.Boot("T", folder.Path, 1, h => h.Scenes.Register("T", s =>
    {
        var music = s.Root.AddChild("music").Add<MusicPlayer>();
        music.Clip = Tune;
        music.Volume = 0.4f;
        var a = s.Root.AddChild("a").Add<EffectPlayer>();
        a.Clip = Pop;
        a.Volume = 0.28f;
        var b = s.Root.AddChild("b").Add<EffectPlayer>();
        b.Clip = Pop;
    }));

    [Fact]
    public void Headless_audio_records_every_play_with_its_volume()
    {
        using var run = Boot();
        var rec = run.Host.Audio.Recorder!;
        Assert.False(run.Host.Audio.IsAvailable);
        var music = run.Find<MusicPlayer>()!;
        var effects = run.FindAll<EffectPlayer>();
        music.Play();
        effects[0].Play();
        effects[1].Play();
        Assert.Equal([("tune", AudioKind.Music, 0.4f, true), ("pop", AudioKind.Effect, 0.28f, false), ("pop", AudioKind.Effect, 1f, false)],
            rec.Played.Select(p => (p.Clip, p.Kind, p.Volume, p.Loop)));
        Assert.Equal(3, rec.Playing.Count); // several effects at once
        music.Volume = 0.1f;
        // A volume set during play must reach the sound already running, not just the next one.
        Assert.Contains(("tune", AudioKind.Music, 0.1f), rec.Playing);
    }

    [Fact]
    public void An_effect_ends_after_its_length_and_looped_music_keeps_playing()
    {
        using var run = Boot();
        var music = run.Find<MusicPlayer>()!;
        var pop = run.FindAll<EffectPlayer>()[0];
        music.Play();
        pop.Play();
        run.Run(0.05f);
        Assert.True(pop.IsPlaying);
        // 0.15 s in all, past the 0.1 s clip.
        run.Run(0.1f);
        Assert.False(pop.IsPlaying);
        run.Host.Time.Scale = 0; // a paused game still hears its music
        // Three times the length of the 1 s tune, so it can only still be playing because it
        // loops.
        run.Run(3f);
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Play_restarts_and_hiding_the_node_stops_the_sound()
    {
        using var run = Boot();
        var rec = run.Host.Audio.Recorder!;
        var pop = run.FindAll<EffectPlayer>()[0];
        pop.Play();
        run.Run(0.08f);
        pop.Play();
        // 0.13 s after the first play, which would have ended at 0.1 s, but only 0.05 s after the
        // second.
        run.Run(0.05f);
        Assert.True(pop.IsPlaying); // the second play runs from its own start
        Assert.Single(rec.Playing);
        pop.Node.Hide();
        Assert.False(pop.IsPlaying);
        Assert.Empty(rec.Playing);
        pop.Play(); // hidden players stay silent
        // Two plays before the hide are recorded; the one on the hidden node is not.
        Assert.Equal(2, rec.Played.Count);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_kept_in_range(float set, float expected)
    {
        using var run = Boot();
        var pop = run.FindAll<EffectPlayer>()[0];
        pop.Volume = set;
        Assert.Equal(expected, pop.Volume);
    }

    [Fact]
    public void A_player_without_a_clip_warns_once_and_stays_silent()
    {
        using var run = Boot();
        var pop = run.FindAll<EffectPlayer>()[1];
        pop.Clip = null;
        pop.Play();
        pop.Play();
        Assert.False(pop.IsPlaying);
        Assert.Empty(run.Host.Audio.Recorder!.Played);
        // Play was called twice, yet one warning is logged, so a sound triggered every frame would
        // not flood the log.
        Assert.Equal(1, run.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("no clip")));
    }

    [Fact]
    public void The_silent_backend_keeps_only_the_latest_plays_however_long_the_run()
    {
        var recorder = new NullAudioBackend(() => 0);
        var clip = new AudioClip("tick", new float[64], 22050, 1);
        for (int i = 0; i < 20 * NullAudioBackend.RecordLimit; i++)
            recorder.Stop(recorder.Play(clip, AudioKind.Effect, i / 100_000f, loop: false));
        // The count may drop to half the limit, which leaves room for trimming old records in
        // blocks rather than one at a time.
        Assert.InRange(recorder.Played.Count, NullAudioBackend.RecordLimit / 2, NullAudioBackend.RecordLimit);
        Assert.Equal((20 * NullAudioBackend.RecordLimit - 1) / 100_000f, recorder.Played[^1].Volume);
    }
}

public sealed class WavTests
{
    [Fact]
    public void Encodes_a_16_bit_pcm_header_and_clamped_samples()
    {
        var clip = new AudioClip("c", [0f, 1f, -1f, 2f, -3f, float.NaN, 0.5f, -0.5f], 22050, 2);
        var wav = Wav.Encode16(clip);
        var s = wav.AsSpan();
        Assert.Equal("RIFF"u8.ToArray(), s[..4].ToArray());
        Assert.Equal("WAVEfmt "u8.ToArray(), s[8..16].ToArray());
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        // Bytes per second: rate times 2 channels times 2 bytes per sample, 88200 here.
        Assert.Equal(22050 * 2 * 2, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        // Length of the sample data: 8 samples of 2 bytes, which start at offset 44.
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        var samples = Enumerable.Range(0, 8).Select(i => BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + 2 * i))).ToArray();
        // Full scale is 32767 both ways, so -1 gives -32767 and not -32768. Values beyond ±1 are
        // clamped and NaN becomes silence. 0.5 gives 16383.5, which is rounded to 16384;
        // truncating would give 16383.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 0, 16384, -16384 }, samples);
    }
}
