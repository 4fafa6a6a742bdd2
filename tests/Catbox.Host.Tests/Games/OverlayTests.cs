/*
 * Steps a headless host by hand and checks what components see in each frame. A test builds a
 * small node tree, hangs it on the scene root of a new GamesFixture, sends input through
 * f.Headless and runs frames before it reads the outcome. Field prepares the scene for the text
 * field tests, while Panel and FrameCalls are components whose OnFrame leaves counts and call
 * orders behind for the test to compare between steps.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Games;

/// <summary>The pieces the service's screens stand on: the text field, the immediate-mode overlay, the frame queue.</summary>
public class OverlayTests
{
    /// <summary>
    /// Hands the fixture back undisposed, so the caller has to wrap it in a using. The tree is
    /// complete before it joins the scene, and one frame runs so that the field has taken part in a
    /// step before a test taps it.
    /// </summary>
    static (GamesFixture, TextField) Field(int max = 6)
    {
        var f = new GamesFixture();
        var node = new Node("Canvas");
        node.Add<Canvas>();
        var box = node.AddChild("Field");
        box.Add<UIRect>().Size = new Vector2(400, 80);
        var field = box.Add(new TextField { MaxLength = max });
        node.SetParent(f.Host.Scene!.Root);
        f.Headless.Step();
        return (f, field);
    }

    [Theory]
    [InlineData("abc", 0, "abc")]
    [InlineData("abcdefgh", 0, "abcdef")]      // the length limit
    [InlineData("ab\ncd\u202E", 0, "abcd")]     // control and format characters never get in
    [InlineData("고양이", 1, "고양")]            // Backspace takes one character as seen
    [InlineData("e\u0301a", 1, "e\u0301")]     // and a letter with its accent together
    [InlineData("🐈x", 1, "🐈")]
    public void Typing_into_a_focused_field(string typed, int backspaces, string expected)
    {
        var (f, field) = Field();
        using (f)
        {
            // The same text is typed again after the tap, so letters buffered while unfocused
            // would show up twice: "abc" would end as "abcabc", which still fits the limit of six.
            f.Headless.Type(typed);
            f.Headless.Step();
            Assert.Equal("", field.Value); // not focused yet: the keyboard is not its
            f.Tap(field.Node);
            Assert.True(field.Focused);
            f.Headless.Type(typed);
            f.Headless.Step();
            // Each Backspace gets a frame of its own, so two presses cannot merge into one within
            // a frame.
            for (int i = 0; i < backspaces; i++) { f.Headless.Key("Backspace"); f.Headless.Step(); }
            Assert.Equal(expected, field.Value);
        }
    }

    [Fact]
    public void Enter_submits_and_is_taken()
    {
        var (f, field) = Field();
        using (f)
        {
            int submits = 0;
            field.OnSubmit.Subscribe(() => submits++);
            field.Focused = true;
            f.Headless.Key("Enter");
            f.Headless.Step();
            Assert.Equal(1, submits);
            // Read after the step, this still speaks of the frame that had the key: the field must
            // have consumed Enter, or other readers of the key would act on it too.
            Assert.False(f.Host.Input.WasKeyPressed("Enter"));
        }
    }

    /// <summary>
    /// Declares its controls again in every frame. Button returns true in the frame that completes
    /// a click, so Clicks rises once for each click and not for each frame drawn.
    /// </summary>
    sealed class Panel : Component
    {
        public int Clicks;
        protected internal override void OnFrame()
        {
            Host.Debug.Column(10, 10, 200);
            Host.Debug.Label("log\nline two");
            if (Host.Debug.Button("Go")) Clicks++;
        }
    }

    [Fact]
    public void An_overlay_button_clicks_on_a_release_over_it_and_its_presses_never_reach_the_interface_beneath()
    {
        using var f = new GamesFixture();
        var canvas = new Node("Canvas");
        canvas.Add<Canvas>();
        var under = canvas.AddChild("Under");
        // Large enough to lie under both the overlay button and the point (400, 900) used below,
        // so a press leaking through the overlay would show in underClicks.
        under.Add<UIRect>().Size = new Vector2(720, 1280);
        under.Add<Image>();
        var button = under.Add<Button>();
        int underClicks = 0;
        button.OnClick.Subscribe(() => underClicks++);
        var panel = new Node("Panel").Add(new Panel());
        canvas.SetParent(f.Host.Scene!.Root);
        panel.Node.SetParent(f.Host.Scene.Root);
        f.Headless.Step(2);

        var go = f.Host.Debug.Controls.Single(c => c.Text == "Go").Rect;
        var label = f.Host.Debug.Controls.Single(c => c.Text.StartsWith("log", StringComparison.Ordinal)).Rect;
        Assert.True(label.Height > go.Height); // two lines
        Assert.True(go.Y > label.YMax);        // laid out below the label

        f.Headless.Tap(go.Center.X, go.Center.Y);
        Assert.Equal((1, 0), (panel.Clicks, underClicks));

        // A press that slides off before the release is no click; a press elsewhere is the interface's.
        f.Headless.Press(go.Center.X, go.Center.Y);
        f.Headless.Step();
        f.Headless.Release(400, 900);
        f.Headless.Step();
        f.Headless.Tap(400, 900);
        // The press that slid off adds to neither count. A 2 for underClicks would mean that its
        // release at (400, 900) had also clicked the button beneath.
        Assert.Equal((1, 1), (panel.Clicks, underClicks));
    }

    sealed class FrameCalls : Component
    {
        public readonly List<string> Order = [];
        public int Thread;
        protected internal override void OnFrame()
        {
            Order.Add("frame");
            Thread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public async Task Work_posted_from_another_thread_runs_on_the_frame_loop_before_the_every_frame_calls()
    {
        using var f = new GamesFixture();
        var calls = new Node("Calls").Add(new FrameCalls());
        calls.Node.SetParent(f.Host.Scene!.Root);
        f.Headless.Step(2);
        // Drops the entries of the first two frames, so that the exact list below covers a single
        // step.
        calls.Order.Clear();
        int ranOn = -1;
        // Awaited, so the work is queued before the step. The test may resume on another thread,
        // which is why ranOn is compared with the thread OnFrame saw and not with the one the test
        // began on.
        await Task.Run(() => f.Host.Posted.Post(() => { ranOn = Environment.CurrentManagedThreadId; calls.Order.Add("posted"); }));
        f.Host.Posted.Post(() => calls.Order.Add("late"), delaySeconds: 0.5);
        f.Headless.Step();
        Assert.Equal(["posted", "frame"], calls.Order);
        Assert.Equal(calls.Thread, ranOn);
        // One step and 0.45 s stay short of the 0.5 s delay; the next 0.1 s takes the total past
        // 0.55 s.
        f.Headless.Run(0.45f);
        Assert.DoesNotContain("late", calls.Order);
        f.Headless.Run(0.1f);
        Assert.Contains("late", calls.Order);
    }
}
