/*
 * Pins down how VolumeRamps smooths volume: a stop fades to zero over 0.05 s and then releases its
 * voice, while a large change glides over 0.04 s and keeps it. Time is passed in by the caller, so
 * the tests choose exact moments without waiting, and Advance reports volumes and releases to a
 * recording sink.
 */
namespace Catbox.Host.Tests.Audio;

public class VolumeRampsTests
{
    /// <summary>
    /// Keeps the last volume per voice, but every release in a list, so a voice released twice
    /// would show up.
    /// </summary>
    sealed class Sink : VolumeRamps.ISink
    {
        public readonly Dictionary<int, float> Volumes = [];
        public readonly List<int> Released = [];
        public void Apply(int voice, float volume) => Volumes[voice] = volume;
        public void Release(int voice) => Released.Add(voice);
    }

    [Theory]
    // seconds after the stop, volume applied, released yet
    [InlineData(0.0, 0.4f, false)]
    [InlineData(0.025, 0.2f, false)]
    [InlineData(0.0499, 0.0008f, false)]
    [InlineData(0.05, 0f, true)]
    public void AStopFadesOutThenReleases(double after, float volume, bool released)
    {
        // The fade is linear: 0.025 s in, half of 0.4 is left; at 0.0499 s, 0.4 × 0.0001 / 0.05 =
        // 0.0008.
        var ramps = new VolumeRamps();
        var sink = new Sink();
        ramps.Stop(1, 0.4f, now: 10);
        ramps.Advance(10 + after, sink);
        Assert.Equal(volume, sink.Volumes[1], 3);
        Assert.Equal(released, sink.Released.Contains(1));
        Assert.Equal(!released, ramps.IsStopping(1));
    }

    [Fact]
    public void AStopReleasesOnceAndIgnoresLaterAsks()
    {
        var ramps = new VolumeRamps();
        var sink = new Sink();
        ramps.Stop(3, 1f, now: 0);
        ramps.Advance(0.02, sink);
        ramps.Stop(3, 1f, now: 0.02);                     // a second stop does not restart the fade
        Assert.Equal(0.6f, ramps.Change(3, 1f, 1f, 0.02), 3); // nor does a volume change bring it back
        // The fade still ends 0.05 s after the first stop; restarted at 0.02 it would run to 0.07.
        ramps.Advance(0.05, sink);
        ramps.Advance(0.1, sink);
        Assert.Equal([3], sink.Released);
        Assert.Equal(0, ramps.Count);
    }

    [Fact]
    public void BigChangesGlideAndSmallOnesApplyAtOnce()
    {
        var ramps = new VolumeRamps();
        var sink = new Sink();
        Assert.Equal(0.4f, ramps.Change(2, 0.4f, 0f, now: 5));   // the switch turns the music off: still 0.4 now
        ramps.Advance(5.02, sink);
        Assert.Equal(0.2f, sink.Volumes[2], 3);
        ramps.Advance(5.04, sink);
        Assert.Equal(0f, sink.Volumes[2], 3);
        Assert.Empty(sink.Released);                            // a change never frees the voice
        Assert.Equal(0.03f, ramps.Change(2, 0f, 0.03f, now: 6)); // too small to click
        Assert.Equal(0, ramps.Count);
    }

    [Fact]
    public void AStopDuringAGlideFadesFromWhereTheGlideIs()
    {
        var ramps = new VolumeRamps();
        var sink = new Sink();
        ramps.Change(4, 0f, 0.8f, now: 0);
        // The 0.8 passed here is the glide's target, not what is heard; fading from it would make
        // the volume jump up.
        ramps.Stop(4, 0.8f, now: 0.02);  // half-way up: 0.4
        ramps.Advance(0.02, sink);
        Assert.Equal(0.4f, sink.Volumes[4], 3);
    }
}
