namespace Catbox.Host.Audio;

/// <summary>
/// Glides for a backend's voices: a stop fades the voice out before it is released, and a big
/// change of volume moves there over a few tens of milliseconds, so nothing starts, stops or
/// jumps on a click (a scene reload stopping the music mid-note, a switch turning it off, an
/// effect player reused while its sound still rings). Driven once a frame with the real time.
/// </summary>
public sealed class VolumeRamps
{
    /// <summary>How long a stopped voice takes to fade out (seconds).</summary>
    public const double StopSeconds = 0.05;

    /// <summary>How long a big change of volume takes (seconds).</summary>
    public const double ChangeSeconds = 0.04;

    /// <summary>Changes smaller than this are applied at once: they cannot click.</summary>
    public const float JumpThreshold = 0.05f;

    /// <summary>Where the backend applies what the ramps decide.</summary>
    public interface ISink
    {
        void Apply(int voice, float volume);

        /// <summary>The voice's fade-out is over: stop it and free it.</summary>
        void Release(int voice);
    }

    struct Ramp
    {
        public float From, To;
        public double Start, Length;
        public bool ThenRelease;

        public readonly float At(double now) =>
            Length <= 0 || now >= Start + Length ? To : From + (To - From) * (float)Math.Clamp((now - Start) / Length, 0, 1);
    }

    readonly Dictionary<int, Ramp> ramps = [];
    readonly List<int> ended = [];

    /// <summary>Voices gliding now (fading out or changing volume).</summary>
    public int Count => ramps.Count;

    public bool IsStopping(int voice) => ramps.TryGetValue(voice, out var r) && r.ThenRelease;

    /// <summary>The volume a voice has now: on its ramp, or <paramref name="steady"/> when it has none.</summary>
    public float VolumeOf(int voice, float steady, double now) => ramps.TryGetValue(voice, out var r) ? r.At(now) : steady;

    /// <summary>Starts the fade-out of a voice playing at <paramref name="volume"/>; a second stop changes nothing.</summary>
    public void Stop(int voice, float volume, double now)
    {
        if (IsStopping(voice)) return;
        ramps[voice] = new Ramp { From = VolumeOf(voice, volume, now), To = 0, Start = now, Length = StopSeconds, ThenRelease = true };
    }

    /// <summary>
    /// Asks for a new volume; returns the volume to apply now. A stopping voice keeps fading
    /// whatever is asked.
    /// </summary>
    public float Change(int voice, float volume, float target, double now)
    {
        if (IsStopping(voice)) return VolumeOf(voice, volume, now);
        float from = VolumeOf(voice, volume, now);
        if (MathF.Abs(target - from) < JumpThreshold)
        {
            ramps.Remove(voice);
            return target;
        }
        ramps[voice] = new Ramp { From = from, To = target, Start = now, Length = ChangeSeconds };
        return from;
    }

    /// <summary>The voice ended by itself or was freed: drop its ramp.</summary>
    public void Forget(int voice) => ramps.Remove(voice);

    /// <summary>Applies every ramp's volume for <paramref name="now"/>; releases voices whose fade-out is over.</summary>
    public void Advance(double now, ISink sink)
    {
        foreach (var (voice, ramp) in ramps)
        {
            sink.Apply(voice, ramp.At(now));
            if (now >= ramp.Start + ramp.Length) ended.Add(voice);
        }
        foreach (var voice in ended)
        {
            bool release = ramps[voice].ThenRelease;
            ramps.Remove(voice);
            if (release) sink.Release(voice);
        }
        ended.Clear();
    }
}
