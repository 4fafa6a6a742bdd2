using System.Runtime.InteropServices;
using Catbox.Host.Audio;
using Catbox.Host.Core;
using Raylib_cs;

namespace Catbox.Host.Backends.Raylib;

// Inside this namespace "Raylib" would name the namespace itself; the library's class is meant.
using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Sounds through raylib's miniaudio device. Clips become 16-bit WAV files in memory: effects
/// are decoded once into a Sound and each play gets its own alias (so several can overlap);
/// music is streamed from the WAV bytes, which stay pinned while a stream reads them. Without
/// a device it falls back to the silent recorder, so the game behaves the same. Stops and big
/// volume changes glide (<see cref="VolumeRamps"/>): a stopped voice fades out before it is freed.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, VolumeRamps.ISink
{
    sealed class Voice
    {
        public AudioKind Kind;
        public bool Loop;
        public Sound Sound;
        public Music Music;
        /// <summary>The volume asked for last (a ramp's end, or the steady volume).</summary>
        public float Volume;
    }

    readonly NullAudioBackend? silent;
    readonly Log log;
    readonly Dictionary<AudioClip, Sound> sounds = [];
    readonly Dictionary<AudioClip, GCHandle> musicBytes = [];
    readonly Dictionary<int, Voice> voices = [];
    readonly List<int> finished = [];
    readonly Stack<Voice> spare = new();
    readonly VolumeRamps ramps = new();
    readonly Func<double> now;
    int nextId;
    bool open;

    public RaylibAudioBackend(Log log, Func<double> now)
    {
        this.log = log;
        this.now = now;
        // Without a sound card the sound libraries print some thirty lines of their own (and raylib
        // one more); catch them and say it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var printed = StderrCapture.Run(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var library = printed.Where(IsSoundLibraryLine).ToList();
        foreach (var other in printed.Except(library)) Console.Error.WriteLine(other); // not theirs: pass it on
        if (Raylib.IsAudioDeviceReady())
        {
            open = true;
            foreach (var line in library) log.Info($"Sound library: {line}");
            log.Info("Sound device ready.");
        }
        else
        {
            silent = new NullAudioBackend(now);
            string why = library.Count == 0 ? "" : $" ({library[0].Trim()}; {library.Count} lines from the sound library)";
            log.Warning($"No sound device: the game runs silent{why}.");
        }
    }

    public bool IsAvailable => silent is null;

    /// <summary>What ALSA, PulseAudio or JACK print when they find no device.</summary>
    static bool IsSoundLibraryLine(string line) =>
        line.StartsWith("ALSA lib", StringComparison.Ordinal) || line.Contains("jack", StringComparison.OrdinalIgnoreCase)
        || line.Contains("pulse", StringComparison.OrdinalIgnoreCase) || line.StartsWith("AUDIO:", StringComparison.Ordinal);

    public AudioVoice Play(AudioClip clip, AudioKind kind, float volume, bool loop)
    {
        if (silent is not null) return silent.Play(clip, kind, volume, loop);
        if (!open) return default;
        // A voice's managed books are kept for the next play once its sound is freed.
        var v = spare.TryPop(out var kept) ? kept : new Voice();
        v.Kind = kind;
        v.Loop = loop;
        v.Volume = volume;
        v.Sound = default;
        v.Music = default;
        if (kind == AudioKind.Effect)
        {
            if (!TryGetSound(clip, out var baseSound))
            {
                spare.Push(v);
                return default;
            }
            v.Sound = Raylib.LoadSoundAlias(baseSound);
            Raylib.SetSoundVolume(v.Sound, volume);
            Raylib.PlaySound(v.Sound);
        }
        else
        {
            if (!musicBytes.TryGetValue(clip, out var handle))
            {
                handle = GCHandle.Alloc(Wav.Encode16(clip), GCHandleType.Pinned);
                musicBytes[clip] = handle;
            }
            var bytes = (byte[])handle.Target!;
            fixed (byte* ext = ".wav\0"u8)
                v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)handle.AddrOfPinnedObject(), bytes.Length);
            if (!Raylib.IsMusicValid(v.Music))
            {
                log.Warning($"Music '{clip.Name}' could not be streamed; it stays silent.");
                spare.Push(v);
                return default;
            }
            v.Music.Looping = loop;
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.PlayMusicStream(v.Music);
        }
        voices[++nextId] = v;
        return new AudioVoice(nextId);
    }

    bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (sounds.TryGetValue(clip, out sound)) return true;
        var wave = Raylib.LoadWaveFromMemory(".wav", Wav.Encode16(clip));
        if (!Raylib.IsWaveValid(wave))
        {
            log.Warning($"Sound '{clip.Name}' could not be decoded; it stays silent.");
            return false;
        }
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        sounds[clip] = sound;
        return true;
    }

    public void Stop(AudioVoice voice)
    {
        if (silent is not null) { silent.Stop(voice); return; }
        if (voices.TryGetValue(voice.Id, out var v)) ramps.Stop(voice.Id, v.Volume, now());
    }

    void VolumeRamps.ISink.Apply(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) ApplyVolume(v, volume);
    }

    void VolumeRamps.ISink.Release(int voice)
    {
        if (voices.Remove(voice, out var v)) Release(v);
    }

    static void ApplyVolume(Voice v, float volume)
    {
        if (v.Kind == AudioKind.Effect) Raylib.SetSoundVolume(v.Sound, volume);
        else Raylib.SetMusicVolume(v.Music, volume);
    }

    void Release(Voice v)
    {
        if (v.Kind == AudioKind.Effect)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        else
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        if (spare.Count < 64) spare.Push(v);
    }

    public bool IsPlaying(AudioVoice voice)
    {
        if (silent is not null) return silent.IsPlaying(voice);
        if (!voices.TryGetValue(voice.Id, out var v) || ramps.IsStopping(voice.Id)) return false;
        return v.Kind == AudioKind.Effect ? v.Loop || Raylib.IsSoundPlaying(v.Sound) : v.Loop || Raylib.IsMusicStreamPlaying(v.Music);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (silent is not null) { silent.SetVolume(voice, volume); return; }
        if (!voices.TryGetValue(voice.Id, out var v)) return;
        ApplyVolume(v, ramps.Change(voice.Id, v.Volume, volume, now()));
        if (!ramps.IsStopping(voice.Id)) v.Volume = volume;
    }

    public void Update()
    {
        if (silent is not null) { silent.Update(); return; }
        if (!open) return;
        ramps.Advance(now(), this);
        foreach (var (id, v) in voices)
        {
            if (v.Kind == AudioKind.Music)
            {
                Raylib.UpdateMusicStream(v.Music); // a stream runs dry unless fed every frame
                if (!v.Loop && !Raylib.IsMusicStreamPlaying(v.Music)) finished.Add(id);
            }
            else if (!Raylib.IsSoundPlaying(v.Sound))
            {
                if (v.Loop) Raylib.PlaySound(v.Sound);
                else finished.Add(id);
            }
        }
        foreach (var id in finished)
        {
            ramps.Forget(id);
            if (voices.Remove(id, out var v)) Release(v);
        }
        finished.Clear();
    }

    public void Dispose()
    {
        if (!open) return;
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        foreach (var h in musicBytes.Values) h.Free();
        musicBytes.Clear();
        Raylib.CloseAudioDevice();
        open = false;
    }
}
