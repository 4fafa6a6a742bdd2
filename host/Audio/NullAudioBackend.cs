namespace Catbox.Host.Audio;

/// <summary>
/// Plays nothing but keeps the books: a voice "plays" for its clip's length of real time (for
/// ever if looped), volumes are kept, and the latest plays are recorded (at most
/// <see cref="RecordLimit"/>, oldest dropped first), so tests can read what the game played and at
/// what volume while a long headless run keeps a bounded memory.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    sealed class Voice
    {
        public AudioClip Clip = null!;
        public AudioKind Kind;
        public bool Loop;
        public double Start;
        public float Volume;
        public bool Stopped;
    }

    /// <summary>Plays kept in <see cref="Played"/>; older ones are forgotten.</summary>
    public const int RecordLimit = 1024;

    readonly Func<double> now;
    readonly Dictionary<int, Voice> voices = [];
    // Voices forgotten, to be the next ones played (the books cost nothing per play once warm).
    readonly Stack<Voice> spare = new();
    readonly List<int> ended = [];
    // Made at its full size: growing by doubling made a headless scene load 16 KB heavier at the 256th play, 32 KB at the 512th.
    readonly List<PlayedClip> played = new(RecordLimit);
    int nextId;

    /// <param name="now">Seconds of real time (the host's unscaled time).</param>
    public NullAudioBackend(Func<double> now) => this.now = now;

    public bool IsAvailable => false;

    public IReadOnlyList<PlayedClip> Played => played;

    public void ClearPlayed() => played.Clear();

    public AudioVoice Play(AudioClip clip, AudioKind kind, float volume, bool loop)
    {
        var v = spare.TryPop(out var old) ? old : new Voice();
        v.Clip = clip;
        v.Kind = kind;
        v.Loop = loop;
        v.Start = now();
        v.Volume = volume;
        v.Stopped = false;
        voices[++nextId] = v;
        // Drop the older half at once, so keeping the ring costs nothing per play.
        if (played.Count >= RecordLimit) played.RemoveRange(0, RecordLimit / 2);
        played.Add(new PlayedClip(clip.Name, kind, volume, loop, v.Start));
        Update();
        return new AudioVoice(nextId);
    }

    public void Stop(AudioVoice voice)
    {
        // A voice stopped is forgotten: its books go to the next play.
        if (voices.Remove(voice.Id, out var v)) Forget(v);
    }

    public bool IsPlaying(AudioVoice voice) => voices.TryGetValue(voice.Id, out var v) && Alive(v);

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (voices.TryGetValue(voice.Id, out var v)) v.Volume = volume;
    }

    /// <summary>Volume of a playing voice; null once it ended.</summary>
    public float? VolumeOf(AudioVoice voice) => voices.TryGetValue(voice.Id, out var v) && Alive(v) ? v.Volume : null;

    /// <summary>Clips playing now (name, kind, volume).</summary>
    public IReadOnlyList<(string Clip, AudioKind Kind, float Volume)> Playing =>
        voices.Values.Where(Alive).Select(v => (v.Clip.Name, v.Kind, v.Volume)).ToList();

    bool Alive(Voice v) => !v.Stopped && (v.Loop || now() - v.Start < v.Clip.LengthSeconds);

    public void Update()
    {
        if (voices.Count < 64) return;
        // Forget finished voices now and then, so a long headless run does not keep them all.
        ended.Clear();
        foreach (var (id, v) in voices)
            if (!Alive(v)) ended.Add(id);
        foreach (var id in ended)
            if (voices.Remove(id, out var v)) Forget(v);
        ended.Clear();
    }

    void Forget(Voice v)
    {
        v.Stopped = true;
        v.Clip = null!;
        if (spare.Count < 128) spare.Push(v);
    }

    public void Dispose() => voices.Clear();
}
