using Catbox.Host.Core;
using Catbox.Host.Physics;
using Catbox.Host.Storage;

namespace Catbox.Host.Replays;

/// <summary>
/// Records what the game hears, frame by frame, so that a stretch of play can be played again
/// with the same result, and plays such a recording back. Every scene load starts a new stretch:
/// the random numbers get a fresh seed drawn from the old ones (kept in the recording) and the
/// stores, settings and local time are copied, so a stretch stands on its own (a game replays from
/// the load of its scene). A session recording keeps every frame from the first scene on. During
/// playback the recorded frames replace the device's input and frame times.
/// </summary>
public sealed class ReplaySystem
{
    /// <summary>Frames a stretch keeps at most (an hour at 60 frames a second); a longer one is cut.</summary>
    public const int MaxFrames = 60 * 60 * 60;

    readonly GameHost host;
    readonly FrameLog stretch = new();
    ReplayStart? stretchStart;
    bool stretchCut;
    FrameLog? session;
    ReplayStart? sessionStart;
    Replay? playing;
    int next;
    bool seedTaken;
    bool lastDown;
    readonly JoinedKeys pressedText = new(ReplayFrame.KeySeparator), heldText = new(ReplayFrame.KeySeparator);

    internal ReplaySystem(GameHost host) => this.host = host;

    /// <summary>The game's rules version: a replay of other rules is refused rather than played wrong.</summary>
    public string RulesVersion { get; set; } = "1";

    /// <summary>
    /// Frames the recordings make room for when a scene loads, so a game that long makes nothing
    /// while it is recorded (the room is kept across scenes); 0: room is made as they grow. A run of
    /// frames alike takes one place, so still frames take none.
    /// </summary>
    public int ReserveFrames { get; set; }

    /// <summary>Bytes of the blocks the scene's recording has made so far (for the benchmarks).</summary>
    internal long RecordingBytes => (long)stretch.Blocks * FrameLog.BlockBytes + (session is null ? 0 : (long)session.Blocks * FrameLog.BlockBytes);

    /// <summary>The recording being played back, if any.</summary>
    public Replay? Playing => playing;

    /// <summary>True once every frame of the playback was used.</summary>
    public bool PlaybackEnded => playing is not null && next >= playing.Frames.Count;

    /// <summary>Frames of the playback used so far.</summary>
    public int PlaybackFrame => next;

    /// <summary>Keeps every frame from the next scene load on, for <see cref="Session"/>.</summary>
    public void RecordSession()
    {
        session = new FrameLog();
        sessionStart = null;
    }

    /// <summary>The session so far (null unless <see cref="RecordSession"/> was called before a scene load).</summary>
    public Replay? Session(IReadOnlyDictionary<string, string>? claims = null) =>
        session is not null && sessionStart is not null ? new Replay(sessionStart, session.ToList(), claims ?? new Dictionary<string, string>()) : null;

    /// <summary>The stretch since the current scene was loaded (null before the first load, or when it was cut for length).</summary>
    public Replay? SinceSceneLoad(IReadOnlyDictionary<string, string>? claims = null) =>
        stretchStart is not null && !stretchCut ? new Replay(stretchStart, stretch.ToList(), claims ?? new Dictionary<string, string>()) : null;

    /// <summary>
    /// Plays a recording back from the next scene load (the host's first): its seed, then its
    /// frames. The host must have been made with the recording's stores, settings and clock
    /// (<see cref="Catbox.Host.Headless.HeadlessHost.BootReplay"/> does that).
    /// </summary>
    public void Play(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.Start.RulesVersion != RulesVersion)
            throw new ReplayFileException($"The replay follows the rules of version {replay.Start.RulesVersion}; this game plays version {RulesVersion}.");
        playing = replay;
        next = 0;
        seedTaken = false;
    }

    readonly List<RigidBody> bodies = [];

    /// <summary>
    /// A fingerprint of the board: every shown body's position and rotation, bit for bit, in tree
    /// order. Two runs that played the same have the same hash at the same moment of a frame.
    /// </summary>
    public ulong StateHash()
    {
        ulong hash = 14695981039346656037UL;
        void Mix(float v)
        {
            hash ^= (uint)BitConverter.SingleToInt32Bits(v);
            hash *= 1099511628211UL;
        }
        bodies.Clear();
        host.Scene?.Root.GetAllInChildren(bodies);
        foreach (var b in bodies)
        {
            if (!b.Node.IsShown) continue;
            Mix(b.Node.Position.X);
            Mix(b.Node.Position.Y);
            Mix(b.Node.Rotation);
        }
        bodies.Clear();
        return hash;
    }

    /// <summary>What the game said came of its latest game (score, level, hash), during recording or playback alike.</summary>
    public IReadOnlyDictionary<string, string> LastClaims { get; private set; } = new Dictionary<string, string>();

    /// <summary>
    /// The game states what came of a game at a fixed point of its play; a playback of the same
    /// stretch makes the same claims at the same point, which is how a replay is checked.
    /// </summary>
    public void Claim(IReadOnlyDictionary<string, string> claims) => LastClaims = new Dictionary<string, string>(claims, StringComparer.Ordinal);

    /// <summary>The claim a session recording ends with: the board's hash after its last frame.</summary>
    public const string EndHashClaim = "end-hash";

    /// <summary>What a session recording claims when it is written: the game's latest claims and the board's hash now.</summary>
    public IReadOnlyDictionary<string, string> SessionClaims() =>
        new Dictionary<string, string>(LastClaims, StringComparer.Ordinal) { [EndHashClaim] = StateHash().ToString("x16", System.Globalization.CultureInfo.InvariantCulture) };

    /// <summary>
    /// Whether the playback's game made the claims its recording holds (every recorded claim,
    /// equal); the end hash is compared with the board as the playback left it.
    /// </summary>
    public bool PlaybackMatches(out string difference)
    {
        difference = "";
        if (playing is null) { difference = "nothing was played back"; return false; }
        foreach (var (key, value) in playing.Claims)
        {
            if (key == EndHashClaim)
            {
                var now = StateHash().ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
                if (now != value) { difference = $"the board's hash at the end was {value} in the recording and {now} in the playback"; return false; }
                continue;
            }
            if (!LastClaims.TryGetValue(key, out var actual)) { difference = $"the playback made no claim '{key}'"; return false; }
            if (actual != value) { difference = $"'{key}' was {value} in the recording and {actual} in the playback"; return false; }
        }
        return true;
    }

    internal void OnSceneLoad(string scene, bool firstScene)
    {
        int seed;
        if (playing is not null && !seedTaken)
        {
            seed = playing.Start.Seed;
            seedTaken = true;
        }
        else seed = host.Rng.Range(0, int.MaxValue);
        host.Rng.Reseed(seed);
        stretch.Clear();
        stretch.Reserve(ReserveFrames);
        session?.Reserve(ReserveFrames);
        stretchCut = false;
        IReadOnlyList<StoredEntry> save;
        IReadOnlyDictionary<string, int> prefs;
        try
        {
            save = host.Save.Export();
            prefs = host.Prefs.Export();
        }
        catch (SaveStoreException e)
        {
            // A store that cannot be read whole makes this scene's play unreplayable, never the scene unloadable.
            host.Log.Warning($"This scene's play cannot be kept as a replay: the stores cannot be copied ({e.Message}).");
            stretchStart = null;
            return;
        }
        stretchStart = new ReplayStart(host.AppVersion, RulesVersion, scene, seed, host.Clock.Provider.GetLocalNow(),
            new Dictionary<string, string>(host.Settings, StringComparer.OrdinalIgnoreCase), save, prefs)
        {
            FirstScene = firstScene,
        };
        if (session is not null && sessionStart is null) sessionStart = stretchStart;
    }

    /// <summary>The length of the coming frame: the recorded one during playback, else the device's.</summary>
    public float FrameSeconds(float seconds) => playing is not null && next < playing.Frames.Count ? playing.Frames[next].Seconds : seconds;

    /// <summary>Right after the device's input: plays the next recorded frame, then records what the game will hear.</summary>
    internal void OnInput(float seconds)
    {
        var input = host.Input;
        if (playing is not null)
        {
            if (next < playing.Frames.Count)
            {
                var f = playing.Frames[next++];
                input.BeginFrame();
                input.SetPointer(new System.Numerics.Vector2(f.X, f.Y));
                input.ReplayPointer(f.Down, lastDown);
                lastDown = f.Down;
                if (f.Back) input.PressBack();
                if (f.Keys is { } keys) foreach (var k in keys.Split(ReplayFrame.KeySeparator)) input.PressKey(k);
                if (f.Typed is { } typed) input.TypeText(typed);
                if (f.Held is { } held) foreach (var k in held.Split(ReplayFrame.KeySeparator)) input.HoldKey(k);
                input.SetStick(new System.Numerics.Vector2(f.StickX, f.StickY));
                input.SetFocused(f.Focused);
                host.Display.SetScreenSize(f.ScreenWidth, f.ScreenHeight);
            }
            else
            {
                // Past the end: the pointer is let go and nothing more is pressed.
                input.BeginFrame();
                input.ReplayPointer(false, lastDown);
                lastDown = false;
            }
        }
        if (stretchStart is null) return;
        var frame = new ReplayFrame(seconds, input.Pointer.X, input.Pointer.Y,
            (input.PointerDown ? ReplayFrame.Flag.Down : 0) | (input.BackPressed ? ReplayFrame.Flag.Back : 0) | (input.Focused ? 0 : ReplayFrame.Flag.Unfocused),
            host.Display.ScreenWidth, host.Display.ScreenHeight,
            pressedText.Of(input.PressedSet),
            input.TypedText.Length > 0 ? input.TypedText : null,
            heldText.Of(input.HeldSet),
            input.Stick.X, input.Stick.Y);
        if (stretch.Count < MaxFrames) stretch.Add(frame);
        else stretchCut = true;
        session?.Add(frame);
    }
}
