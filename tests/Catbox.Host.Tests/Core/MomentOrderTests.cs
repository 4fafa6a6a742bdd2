using Catbox.Host;

namespace Catbox.Host.Tests.Core;

public class MomentOrderTests
{
    sealed class World
    {
        public readonly List<string> Log = [];
        public Node A = null!, B = null!, P = null!;

        public Recorder Rec(Node n, string label) => n.Add(new Recorder { Log = Log, Label = label });
    }

    // Each scenario builds a scene, acts on it and returns what the recorders saw after boot
    // (the boot moments are in the list too) together with the expected list.
    public static TheoryData<string> Scenarios => new()
    {
        "create shown", "create hidden then show", "hide", "show a parent", "destroy", "reload the scene",
        "add to a live node", "focus and quit", "first frame waits for a hidden node",
    };

    [Theory]
    [MemberData(nameof(Scenarios))]
    public void Moments_come_in_the_documented_order(string scenario)
    {
        var w = new World();
        string[] expected;
        using var t = new TestHost(scene =>
        {
            w.Log.Clear();
            switch (scenario)
            {
                case "create hidden then show":
                case "first frame waits for a hidden node":
                    w.A = scene.Root.AddChild("A"); w.A.Hide(); w.Rec(w.A, "A");
                    break;
                case "show a parent":
                    w.P = scene.Root.AddChild("P"); w.P.Hide(); w.Rec(w.P, "P");
                    w.B = w.P.AddChild("B"); w.Rec(w.B, "B");
                    break;
                case "destroy":
                    w.A = scene.Root.AddChild("A"); w.Rec(w.A, "A");
                    w.B = w.A.AddChild("B"); w.Rec(w.B, "B");
                    break;
                case "add to a live node":
                    w.A = scene.Root.AddChild("A");
                    break;
                default:
                    w.A = scene.Root.AddChild("A"); w.Rec(w.A, "A");
                    break;
            }
        });

        switch (scenario)
        {
            case "create shown":
                t.Step(2);
                expected = ["A.created", "A.shown", "A.first", "A.focus", "A.frame", "A.frame"];
                break;
            case "create hidden then show":
                t.Step();
                w.A.Show();
                t.Step();
                expected = ["A.created", "A.shown", "A.first", "A.frame"];
                break;
            case "hide":
                t.Step();
                w.A.Hide();
                w.A.Hide();
                t.Step();
                expected = ["A.created", "A.shown", "A.first", "A.focus", "A.frame", "A.hidden"];
                break;
            case "show a parent":
                w.P.Show();
                expected = ["P.created", "P.shown", "B.created", "B.shown"];
                break;
            case "destroy":
                t.Step();
                w.A.Destroy();
                w.Log.Add("-- destroy asked");
                t.Step();
                t.Step();
                expected = ["A.created", "A.shown", "B.created", "B.shown", "A.first", "B.first", "A.focus", "B.focus", "A.frame", "B.frame",
                    "-- destroy asked", "A.frame", "B.frame", "A.hidden", "B.hidden", "A.destroyed", "B.destroyed"];
                break;
            case "reload the scene":
                t.Step();
                w.Log.Add("-- reload asked");
                t.Host.LoadScene("T");
                var before = w.Log.ToList();
                t.Step();
                // The builder clears the list when the new scene is built, so the old scene's
                // moments are checked in the copy taken during the frame.
                Assert.Equal(["A.created", "A.shown", "A.first", "A.focus", "A.frame", "-- reload asked"], before);
                expected = ["A.created", "A.shown"];
                break;
            case "add to a live node":
                t.Step();
                w.Rec(w.A, "A");
                t.Step();
                expected = ["A.created", "A.shown", "A.first", "A.frame"];
                break;
            case "focus and quit":
                t.Step();
                t.Run.Focus(false);
                t.Step();
                t.Run.Focus(true);
                t.Step();
                t.Run.Quit();
                t.Step();
                expected = ["A.created", "A.shown", "A.first", "A.focus", "A.frame", "A.blur", "A.frame", "A.focus", "A.frame", "A.frame", "A.quit"];
                break;
            case "first frame waits for a hidden node":
                w.A.Show();
                w.A.Hide();
                t.Step(2);
                w.A.Show();
                t.Step();
                expected = ["A.created", "A.shown", "A.hidden", "A.shown", "A.first", "A.frame"];
                break;
            default:
                throw new ArgumentException(scenario);
        }
        Assert.Equal(expected, w.Log);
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
        var error = t.Run.Log.Lines.First(l => l.Level == LogLevel.Error);
        Assert.Contains("boom in frame", error.Message);
        Assert.Contains("Thrower.OnFrame", error.Message); // the stack is there
    }
}
