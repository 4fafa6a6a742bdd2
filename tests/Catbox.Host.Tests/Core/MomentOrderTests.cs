namespace Catbox.Host.Tests.Core;

public class MomentOrderTests
{
    sealed class World
    {
        public readonly List<string> Log = [];
        public Node A = null!, B = null!, P = null!;

        public Recorder Rec(Node n, string label) => n.Add(new Recorder { Log = Log, Label = label });
    }

    /// <summary>One row: the scene it builds, what the test then does, and every moment the recorders hear, in order.</summary>
    sealed record MomentCase(Action<World, Scene> SetUp, Action<World, TestHost> Act, string[] Expected);

    static void ShownA(World w, Scene scene) { w.A = scene.Root.AddChild("A"); w.Rec(w.A, "A"); }
    static void HiddenA(World w, Scene scene) { w.A = scene.Root.AddChild("A"); w.A.Hide(); w.Rec(w.A, "A"); }

    static readonly Dictionary<string, MomentCase> Cases = new()
    {
        ["create shown"] = new(ShownA, (w, t) => t.Step(2),
            ["A.created", "A.shown", "A.first", "A.focus", "A.frame", "A.frame"]),
        ["create hidden then show"] = new(HiddenA, (w, t) => { t.Step(); w.A.Show(); t.Step(); },
            ["A.created", "A.shown", "A.first", "A.frame"]),
        ["hide"] = new(ShownA, (w, t) => { t.Step(); w.A.Hide(); w.A.Hide(); t.Step(); },
            ["A.created", "A.shown", "A.first", "A.focus", "A.frame", "A.hidden"]),
        ["show a parent"] = new(
            (w, scene) => { w.P = scene.Root.AddChild("P"); w.P.Hide(); w.Rec(w.P, "P"); w.B = w.P.AddChild("B"); w.Rec(w.B, "B"); },
            (w, t) => w.P.Show(),
            ["P.created", "P.shown", "B.created", "B.shown"]),
        ["destroy"] = new(
            (w, scene) => { ShownA(w, scene); w.B = w.A.AddChild("B"); w.Rec(w.B, "B"); },
            (w, t) => { t.Step(); w.A.Destroy(); w.Log.Add("-- destroy asked"); t.Step(); t.Step(); },
            ["A.created", "A.shown", "B.created", "B.shown", "A.first", "B.first", "A.focus", "B.focus", "A.frame", "B.frame",
                "-- destroy asked", "A.frame", "B.frame", "A.hidden", "B.hidden", "A.destroyed", "B.destroyed"]),
        // The reload happens at the end of the frame that asked for it: the old scene's frame call,
        // its hidden and destroyed moments, then the new scene's nodes.
        ["reload the scene"] = new(ShownA,
            (w, t) => { t.Step(); w.Log.Add("-- reload asked"); t.Host.LoadScene("T"); t.Step(); },
            ["A.created", "A.shown", "A.first", "A.focus", "A.frame", "-- reload asked",
                "A.frame", "A.hidden", "A.destroyed", "A.created", "A.shown"]),
        ["add to a live node"] = new((w, scene) => w.A = scene.Root.AddChild("A"),
            (w, t) => { t.Step(); w.Rec(w.A, "A"); t.Step(); },
            ["A.created", "A.shown", "A.first", "A.frame"]),
        // The frame walk skips subtrees with no frame moment: one that gains one, deep down or by a
        // move, is walked from the next frame on.
        ["add two levels under a node with none"] = new(
            (w, scene) => { w.P = scene.Root.AddChild("P"); w.B = w.P.AddChild("B"); },
            (w, t) => { t.Step(); w.Rec(w.B, "B"); t.Step(); },
            ["B.created", "B.shown", "B.first", "B.frame"]),
        ["move under another node with none"] = new(
            (w, scene) => { w.P = scene.Root.AddChild("P"); w.A = scene.Root.AddChild("Q"); w.B = w.P.AddChild("B"); w.Rec(w.B, "B"); },
            (w, t) => { t.Step(); w.B.SetParent(w.A); t.Step(); w.Log.Add("-- built elsewhere"); var d = new Node("D"); w.Rec(d.AddChild("E"), "E"); d.SetParent(w.P); t.Step(); },
            ["B.created", "B.shown", "B.first", "B.focus", "B.frame", "B.frame", "-- built elsewhere", "E.created", "E.shown", "E.first", "E.frame", "B.frame"]),
        ["focus and quit"] = new(ShownA,
            (w, t) => { t.Step(); t.Headless.Focus(false); t.Step(); t.Headless.Focus(true); t.Step(); t.Headless.Quit(); t.Step(); },
            ["A.created", "A.shown", "A.first", "A.focus", "A.frame", "A.blur", "A.frame", "A.focus", "A.frame", "A.frame", "A.quit"]),
        // A part built when first shown: built right before its first show, under a live scene, and
        // its moments come as they would for children built at once (the row above "show a parent").
        ["build a hidden part when first shown"] = new(
            (w, scene) =>
            {
                w.P = scene.Root.AddChild("P");
                w.P.Hide();
                w.Rec(w.P, "P");
                w.P.BuildWhenShown(p => { w.Log.Add("-- built"); w.B = p.AddChild("B"); w.Rec(w.B, "B"); w.Rec(w.B.AddChild("C"), "C"); });
            },
            (w, t) => { t.Step(); w.Log.Add("-- show"); w.P.Show(); w.P.Hide(); w.P.Show(); t.Step(); },
            ["-- show", "-- built", "P.created", "P.shown", "B.created", "B.shown", "C.created", "C.shown",
                "P.hidden", "B.hidden", "C.hidden", "P.shown", "B.shown", "C.shown", "P.first", "B.first", "C.first", "P.frame", "B.frame", "C.frame"]),
        ["build a part under a hidden parent when the parent shows"] = new(
            (w, scene) =>
            {
                w.P = scene.Root.AddChild("P");
                w.P.Hide();
                w.A = w.P.AddChild("A");
                w.A.BuildWhenShown(a => { w.Log.Add("-- built"); w.Rec(a.AddChild("B"), "B"); });
                w.Rec(w.P.AddChild("Q"), "Q");
            },
            (w, t) => { t.Step(); w.P.Show(); },
            ["-- built", "B.created", "B.shown", "Q.created", "Q.shown"]),
        ["first frame waits for a hidden node"] = new(HiddenA,
            (w, t) => { w.A.Show(); w.A.Hide(); t.Step(2); w.A.Show(); t.Step(); },
            ["A.created", "A.shown", "A.hidden", "A.shown", "A.first", "A.frame"]),
    };

    public static TheoryData<string> Scenarios => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Moments_come_in_the_documented_order(string scenario)
    {
        var row = Cases[scenario];
        var w = new World();
        // The log is kept across a reload, so a row sees the old scene's last moments and the new one's first.
        using var t = new TestHost(scene => row.SetUp(w, scene));
        row.Act(w, t);
        Assert.Equal(row.Expected, w.Log);
    }

    [Fact]
    public void Reloading_destroys_the_old_scene_with_its_moments()
    {
        var log = new List<string>();
        int builds = 0;
        using var t = new TestHost(scene =>
        {
            builds++;
            var a = scene.Root.AddChild("A");
            a.Add(new Recorder { Log = log, Label = "A" + builds });
        });
        t.Step();
        t.Host.LoadScene("T");
        t.Step();
        // The reload happens at the end of the frame that asked for it, after that frame's calls.
        Assert.Equal(["A1.created", "A1.shown", "A1.first", "A1.focus", "A1.frame", "A1.frame", "A1.hidden", "A1.destroyed", "A2.created", "A2.shown"], log);
        Assert.Equal(2, builds);
    }

    sealed class Thrower : Component
    {
        public int Frames;
        protected internal override void OnFrame()
        {
            Frames++;
            throw new InvalidOperationException("boom in frame");
        }
    }

    [Fact]
    public void An_exception_in_a_moment_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        var log = new List<string>();
        Thrower thrower = null!;
        using var t = new TestHost(scene =>
        {
            thrower = scene.Root.AddChild("T").Add<Thrower>();
            scene.Root.AddChild("A").Add(new Recorder { Log = log, Label = "A" });
        });
        t.Step(3);
        Assert.Equal(3, thrower.Frames);
        Assert.Equal(3, log.Count(l => l == "A.frame"));
        var error = t.Headless.Log.Lines.First(l => l.Level == LogLevel.Error);
        Assert.Contains("boom in frame", error.Message);
        Assert.Contains("Thrower.OnFrame", error.Message); // the stack is there
    }
}
