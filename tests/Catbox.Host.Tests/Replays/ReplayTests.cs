/*
 * Records play in a headless host and checks that the recording, played back in a fresh folder,
 * ends in the same state hash. Dropper turns pointer input, random numbers and a saved count into
 * falling balls, so a loss in any of the three shows in the hash. Register and Build supply the
 * scene for recording and playback alike, and Play feeds in scripted drops. The other tests cover
 * the file format: files that must be refused, the exact spelling of numbers, and a recording made
 * under other rules.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Replays;

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// Each folder NewDir hands out is kept here so that Dispose can dispose them when the test
    /// ends.
    /// </summary>
    readonly List<TempFolder> dirs = [];

    string NewDir()
    {
        // With create: false the folder is only named, so a test that writes there itself must
        // create it first, as the one writing r.replay does.
        var d = new TempFolder("replay", create: false);
        dirs.Add(d);
        return d.Path;
    }

    public void Dispose()
    {
        foreach (var d in dirs) d.Dispose();
    }

    /// <summary>
    /// Drops a ball where the pointer is let go; the ball's size depends on the random numbers and
    /// on a count kept in the save. R loads the scene anew, as a game's Again does.
    /// </summary>
    sealed class Dropper : Component
    {
        /// <summary>
        /// Names the next ball and feeds its radius. It is read back when the component is created,
        /// so a reloaded scene counts on from the save and not from 0.
        /// </summary>
        int dropped;

        protected override void OnCreated() => dropped = Host.Save.Load("dropped", 0);

        protected internal override void OnFrame()
        {
            var input = Host.Input;
            if (input.WasKeyPressed("R")) Host.LoadScene("T");
            var world = Host.Display.ScreenToWorld(input.Pointer);
            // The hand follows the pointer only while it is down, so a ball falls from where the
            // last held frame left it.
            if (input.PointerDown) Node.Position = new Vector2(world.X, 300);
            if (!input.PointerReleased) return;
            var ball = Node.Parent!.AddChild("Ball " + dropped);
            // The offset is drawn from Host.Rng before the radius. Swapping or adding a draw
            // changes each ball after it, and with that the hash.
            ball.Position = Node.Position + new Vector2(Host.Rng.Range(-5f, 5f), 0);
            ball.Add(new RigidBody { GravityScale = 150, Restitution = 0.1f });
            // The count adds 0 to 4 to the radius: ball 6 gets 6 % 5 = 1 more than its random
            // size. A playback starting from the wrong count therefore makes balls of another
            // size.
            ball.Add(new CircleCollider { Radius = Host.Rng.Range(15f, 30f) + dropped % 5 });
            // Raised before it is stored, so the save holds the number of balls dropped so far: 6
            // after the sixth, named "Ball 5".
            Host.Save.Save("dropped", ++dropped);
        }
    }

    static void Build(Scene scene)
    {
        var box = scene.Root.AddChild("Box");
        box.Add(new RigidBody { Kind = BodyKind.Static });
        // The floor's top is at -500 + 50 = -450 and the walls' inner faces are at -360 and 360,
        // which leaves a pit 720 wide, open at the top.
        foreach (var (at, size) in new[] { (new Vector2(0, -500), new Vector2(1000, 100)), (new Vector2(-410, 0), new Vector2(100, 1200)), (new Vector2(410, 0), new Vector2(100, 1200)) })
        {
            var wall = box.AddChild("Wall");
            wall.LocalPosition = at;
            wall.Add(new BoxCollider { Size = size });
        }
        scene.Root.AddChild("Hand").Add<Dropper>();
    }

    static void Register(GameHost h) => h.Scenes.Register("T", Build);

    /// <summary>Drops with frames of the lengths <paramref name="frame"/> gives, as a window's uneven frames are.</summary>
    static void Play(HeadlessHost run, int drops, Func<int, float> frame, int seed)
    {
        // The pointer positions come from a generator of their own, so making the input takes
        // nothing from the host's random numbers.
        var rng = new Random(seed);
        // Runs on across the drops, so an uneven pattern does not start over with each ball.
        int n = 0;
        for (int i = 0; i < drops; i++)
        {
            float x = rng.Next(100, 620);
            run.Press(x, 200);
            run.Move(x + 10, 200);
            // The pointer is held for 3, 4 or 5 frames in turn, then 25 frames follow the release;
            // six drops make 24 + 150 = 174 frames.
            for (int k = 0; k < 3 + i % 3; k++) { run.FrameStep = frame(n++); run.Step(); }
            run.Release();
            for (int k = 0; k < 25; k++) { run.FrameStep = frame(n++); run.Step(); }
        }
    }

    public static TheoryData<string> FramePatterns => new() { "fixed", "uneven" };

    static Func<int, float> Pattern(string name) => name == "fixed"
        ? _ => 1f / 60f
        : i => 1f / 60f + ((i * 7919) % 13 - 6) * 0.0007f; // 12 to 21 ms, never a round number

    /// <summary>
    /// Takes two recordings from one run, the whole session and the part since the reload. Both end
    /// on the same frame, so one hash must fit both after a trip through a file.
    /// </summary>
    [Theory]
    [MemberData(nameof(FramePatterns))]
    public void ASessionAndTheStretchSinceAReloadPlayBackTheSame(string pattern)
    {
        var frame = Pattern(pattern);
        Replay session, stretch;
        ulong endHash;
        // RecordSession is called in the setup callback, next to the scene's registration, so that
        // the session covers the run from its first scene.
        using (var run = HeadlessHost.Boot("T", NewDir(), 11, h => { Register(h); h.Replays.RecordSession(); }, start: new DateTime(2026, 3, 1, 9, 0, 0)))
        {
            Play(run, 6, frame, seed: 1);
            run.Key("R");                     // a reload in the middle, as Again does
            run.Step(2);
            // Shifting the index by 1000 and changing the seed gives the second half other frame
            // lengths and positions than the first.
            Play(run, 6, i => frame(i + 1000), seed: 2);
            endHash = run.Host.Replays.StateHash();
            var claims = new Dictionary<string, string> { ["hash"] = endHash.ToString() };
            session = run.Host.Replays.Session(claims)!;
            stretch = run.Host.Replays.SinceSceneLoad(claims)!;
        }
        Assert.True(stretch.Frames.Count < session.Frames.Count);
        Assert.False(stretch.Start.FirstScene);
        // The second six drops raise the count to 12, so a save copied at the end of the run would
        // show 12 here.
        Assert.Equal("6", stretch.Start.Save.Single(e => e.Key == "dropped").Value); // the save as the reload found it

        foreach (var replay in new[] { session, stretch })
        {
            var path = Path.Combine(NewDir(), "r.replay");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            ReplayFile.Write(path, replay);
            var read = ReplayFile.Read(path);
            Assert.Equal(replay.Frames, read.Frames);
            // The folder is new and holds no save, so the count the balls depend on can come only
            // from the replay.
            using var back = HeadlessHost.BootReplay(read, NewDir(), Register);
            back.PlayToEnd();
            Assert.Equal(endHash, back.Host.Replays.StateHash());
        }
    }

    /// <summary>
    /// Guards the test above against a hash that never changes: one shifted pointer position or one
    /// edited save entry must be enough to give another result.
    /// </summary>
    [Fact]
    public void AChangedInputOrStoreChangesTheOutcome()
    {
        Replay replay;
        ulong recorded;
        using (var run = HeadlessHost.Boot("T", NewDir(), 5, Register, start: new DateTime(2026, 3, 1, 9, 0, 0)))
        {
            Play(run, 5, Pattern("uneven"), seed: 3);
            recorded = run.Host.Replays.StateHash();
            replay = run.Host.Replays.SinceSceneLoad()!;
        }
        var frames = replay.Frames.ToList();
        // Finds the first frame with the pointer up that follows one with it down, which is the
        // first drop.
        int release = frames.FindIndex(f => !f.Down && frames.IndexOf(f) > 0 && frames[frames.IndexOf(f) - 1].Down);
        // The shift goes into the last held frame because Dropper does not move the hand on the
        // release frame.
        frames[release - 1] = frames[release - 1] with { X = frames[release - 1].X + 40 };
        var moved = replay with { Frames = frames };
        // The recorded run counted from 0. Starting at 3 makes the first radius 3 larger and the
        // third, with count 5, 2 smaller.
        var edited = replay with { Start = replay.Start with { Save = [new StoredEntry("dropped", "int", "3")] } };
        foreach (var changed in new[] { moved, edited })
        {
            using var back = HeadlessHost.BootReplay(changed, NewDir(), Register);
            back.PlayToEnd();
            Assert.NotEqual(recorded, back.Host.Replays.StateHash());
        }
    }

    /// <summary>
    /// Each entry fails in its own way, from bytes that are not gzip to a document complete down to
    /// its single frame, whose length of 60 seconds is the fault.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "not compressed", "{\"format\":\"catbox-replay\"}"u8.ToArray() },
        { "empty", [] },
        { "another format", Zip("{\"format\":\"something-else\"}") },
        { "a newer format", Zip("{\"format\":\"catbox-replay\",\"formatVersion\":99}") },
        { "truncated json", Zip("{\"format\":\"catbox-replay\",\"formatVersion\":1,\"gameVersion\":") },
        { "a frame of a minute", Zip("{\"format\":\"catbox-replay\",\"formatVersion\":1,\"gameVersion\":\"1\",\"rulesVersion\":\"1\",\"scene\":\"T\",\"seed\":1,\"firstScene\":true,\"localTime\":\"2026-01-01T00:00:00+00:00\",\"settings\":{},\"save\":[],\"prefs\":{},\"claims\":{},\"frames\":[[60,0,0,0,720,1280]]}") },
    };

    static byte[] Zip(string text)
    {
        using var buffer = new MemoryStream();
        // The gzip stream writes its last bytes when disposed, so it has its own block that ends
        // before the buffer is copied; leaveOpen keeps the buffer open past that.
        using (var zip = new System.IO.Compression.GZipStream(buffer, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            zip.Write(System.Text.Encoding.UTF8.GetBytes(text));
        return buffer.ToArray();
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesAreRefusedWithAReason(string what, byte[] bytes)
    {
        // Assert.Throws accepts this exact type only, so a raw gzip or JSON exception getting out
        // of Read fails the test.
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(new MemoryStream(bytes)));
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    /// <summary>
    /// The frames' numbers are spelled as the JSON writer spells each one, runs of the same number
    /// and changes alike (the encoder keeps the last spelling of a column): a file written by
    /// another build of the game must stay byte for byte the same.
    /// </summary>
    [Fact]
    public void FramesAreSpelledAsTheJsonWriterSpellsEachNumber()
    {
        float[] values = [0f, 0f, -0f, -0f, 1f / 60, 1f / 60, 782.8955f, float.Epsilon, 1e20f, -123.25f, -123.25f, 0f, 1f / 3];
        // Y runs through the values backwards, so the X and Y columns repeat and change on
        // different frames. Typed holds a quote and a non-ASCII letter, both of which need care in
        // JSON.
        var frames = values.Select((v, i) => new ReplayFrame(i % 4 == 0 ? 1f / 30 : 1f / 60, v, values[^(i + 1)],
            i % 2 == 0 ? ReplayFrame.Flag.Down : ReplayFrame.Flag.None, 720, 1280,
            Keys: i is 2 or 3 ? "Space" : null, Typed: i == 3 ? "é\"" : null, StickX: i == 5 ? v : 0)).ToList();
        frames.Add(frames[^1]);
        frames.Add(frames[^1] with { ScreenWidth = 1280 });
        // Frames that differ from the one before in a single number's bits only.
        frames.Add(frames[^1] with { X = 0f });
        // 0f == -0f is true while their spellings differ, so an encoder comparing by value would
        // repeat the old spelling here.
        frames.Add(frames[^1] with { X = -0f });
        frames.Add(frames[^1] with { X = float.Epsilon });
        var start = new ReplayStart("1", "1", "T", 1, DateTimeOffset.UnixEpoch, new Dictionary<string, string>(), [], new Dictionary<string, int>());

        using var expected = new MemoryStream();
        using (var json = new System.Text.Json.Utf8JsonWriter(expected))
        {
            json.WriteStartArray();
            foreach (var f in frames)
            {
                json.WriteStartArray();
                json.WriteNumberValue(f.Seconds);
                json.WriteNumberValue(f.X);
                json.WriteNumberValue(f.Y);
                json.WriteNumberValue((int)f.Flags);
                json.WriteNumberValue(f.ScreenWidth);
                json.WriteNumberValue(f.ScreenHeight);
                // Entries are known by position, so a frame with only a stick still fills the
                // places before it: frame 0 has 6 entries, frame 2 has 8 and frame 5 has 11.
                if (f.Keys is not null || f.StickX != 0)
                {
                    json.WriteStringValue(f.Keys ?? "");
                    json.WriteStringValue(f.Typed ?? "");
                }
                if (f.StickX != 0)
                {
                    json.WriteStringValue("");
                    json.WriteNumberValue(f.StickX);
                    json.WriteNumberValue(f.StickY);
                }
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }

        var encoded = ReplayFile.Encode(new Replay(start, frames, new Dictionary<string, string>()));
        using var text = new MemoryStream();
        using (var zip = new System.IO.Compression.GZipStream(new MemoryStream(encoded), System.IO.Compression.CompressionMode.Decompress))
            zip.CopyTo(text);
        string document = System.Text.Encoding.UTF8.GetString(text.ToArray());
        // Cuts from after the key to before the document's last brace, which works only while
        // "frames" is the last property.
        string written = document[(document.IndexOf("\"frames\":", StringComparison.Ordinal) + "\"frames\":".Length)..^1];
        Assert.Equal(System.Text.Encoding.UTF8.GetString(expected.ToArray()), written);
        // Float equality does not tell -0 from 0, so this checks the round trip while the text
        // comparison above checks the sign.
        Assert.Equal(frames, ReplayFile.Read(new MemoryStream(encoded)).Frames);
    }

    /// <summary>
    /// The replay never passes through a file, so the refusal has to come from BootReplay itself,
    /// and its message must name the version the recording carries.
    /// </summary>
    [Fact]
    public void AReplayOfOtherRulesIsRefused()
    {
        Replay replay;
        using (var run = HeadlessHost.Boot("T", NewDir(), 5, Register))
        {
            run.Step(10);
            replay = run.Host.Replays.SinceSceneLoad()!;
        }
        var other = replay with { Start = replay.Start with { RulesVersion = "0-old" } };
        var e = Assert.Throws<ReplayFileException>(() => HeadlessHost.BootReplay(other, NewDir(), Register));
        Assert.Contains("0-old", e.Message, StringComparison.Ordinal);
    }
}
