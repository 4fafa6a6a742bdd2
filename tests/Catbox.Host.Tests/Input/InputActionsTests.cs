/*
 * Feeds made-up input, one frame at a time, to the layer that turns keys and the stick into named
 * actions. Feed fills an InputState and then calls Update on the InputActions, after which a test
 * asks whether an action is pressed, held or repeated, or how strongly it is pushed. Both objects
 * carry state from frame to frame, so the order of the Feed calls is part of each test, and a call
 * without keys stands for letting go.
 */
using System.Numerics;

namespace Catbox.Host.Tests.Input;

public class InputActionsTests
{
    const float Frame = 1f / 60f;

    /// <summary>One frame of input: keys pressed this frame, keys held, the stick.</summary>
    static void Feed(InputActions actions, InputState input, string[]? pressed = null, string[]? held = null, Vector2 stick = default)
    {
        // BeginFrame comes first so that the last frame's presses do not count again, and Update
        // last so that it sees the whole frame. The stick is set on every call, which returns it
        // to the centre unless a test pushes it.
        input.BeginFrame();
        foreach (var k in pressed ?? []) input.PressKey(k);
        foreach (var k in held ?? []) input.HoldKey(k);
        input.SetStick(stick);
        actions.Update(input, Frame);
    }

    [Theory]
    [InlineData(0.2f, 0)]   // shorter than the wait before repeating
    [InlineData(0.55f, 2)]  // repeats at 0.4 s and 0.49 s
    [InlineData(1.0f, 7)]   // then every 0.09 s
    public void A_held_key_is_pressed_once_then_repeats_after_a_wait(float seconds, int repeats)
    {
        var actions = new InputActions();
        var input = new InputState();
        // Twice: a key let go starts over, its wait before repeating included.
        for (int round = 0; round < 2; round++)
        {
            Feed(actions, input, pressed: ["Down"], held: ["Down"]);
            Assert.True(actions.Pressed(InputActions.Down));
            // The press was frame 0, so the loop starts at 1. One second is 60 frames, the last
            // about 0.98 s after the press: repeats fall at 0.4, 0.49 and so on up to 0.94, which
            // makes 7, and the next would come at 1.03.
            int frames = (int)MathF.Round(seconds / Frame), seen = 0;
            for (int i = 1; i < frames; i++)
            {
                Feed(actions, input, held: ["Down"]);
                Assert.False(actions.Pressed(InputActions.Down));
                Assert.True(actions.Held(InputActions.Down));
                if (actions.Repeated(InputActions.Down)) seen++;
            }
            Assert.Equal(repeats, seen);
            // A frame without keys is the release, which must clear the time held and the strength
            // at once, or the second round would repeat too early.
            Feed(actions, input);
            Assert.False(actions.Held(InputActions.Down));
            Assert.False(actions.Repeated(InputActions.Down));
            Assert.Equal(0, actions.HeldSeconds(InputActions.Down));
            Assert.Equal(0, actions.Strength(InputActions.Down));
        }
    }

    [Fact]
    public void The_stick_presses_past_its_threshold_lets_go_under_half_and_pushes_by_its_deflection()
    {
        var actions = new InputActions();
        var input = new InputState();
        (float x, bool held, bool pressed)[] frames =
        [
            (0.2f, false, false),  // drift: nothing
            (0.4f, false, false),  // pushing, not yet a press
            (0.6f, true, true),    // a press
            (0.4f, true, false),   // still held above half the threshold
            (0.6f, true, false),   // no second press
            (0.2f, false, false),  // let go
            (0.7f, true, true),
        ];
        foreach (var (x, held, pressed) in frames)
        {
            Feed(actions, input, stick: new Vector2(x, 0));
            Assert.Equal(held, actions.Held(InputActions.Right));
            Assert.Equal(pressed, actions.Pressed(InputActions.Right));
            // Strength starts from 0 at the edge of the dead zone and grows evenly to 1 at full
            // deflection. It does not depend on the press, so the 0.4 of the second frame can push
            // while Held is still false.
            float expected = x <= InputActions.StickDeadZone ? 0 : (x - InputActions.StickDeadZone) / (1 - InputActions.StickDeadZone);
            Assert.Equal(expected, actions.Strength(InputActions.Right), 4);
            Assert.False(actions.Held(InputActions.Left));
        }
    }

    [Fact]
    public void Consuming_an_action_takes_its_key_from_every_action_sharing_it_until_it_is_let_go()
    {
        var actions = new InputActions();
        // Gives "drop" the Enter key that Confirm answers to as well, so consuming one action can
        // be seen to affect the other.
        actions.Bind("drop", "Space", "Enter");
        var input = new InputState();
        Feed(actions, input, pressed: ["Enter"], held: ["Enter"]);
        Assert.True(actions.Pressed(InputActions.Confirm));
        actions.Consume(InputActions.Confirm);
        Assert.False(actions.Pressed(InputActions.Confirm));
        Assert.False(actions.Pressed("drop"));
        Feed(actions, input, held: ["Enter"]);
        Assert.False(actions.Held("drop"));            // still the same press
        // The release between the two presses: without such a frame the consumed key would stay
        // blocked.
        Feed(actions, input);
        Feed(actions, input, pressed: ["Space"], held: ["Space"]);
        Assert.True(actions.Pressed("drop"));          // a new press is free again
    }

    /// <summary>
    /// In the Shift row next is false because the walk should go back, yet the Next action is
    /// pressed all the same: the check expects false || true.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    public void Shift_Tab_walks_back_and_Tab_alone_forwards(bool shift, bool next, bool previous)
    {
        var actions = new InputActions();
        var input = new InputState();
        // Shift is only held, never pressed in this frame; a press of Tab while it is down is
        // enough for the combination.
        Feed(actions, input, pressed: ["Tab"], held: shift ? ["Tab", "LeftShift"] : ["Tab"]);
        Assert.Equal(previous, actions.Pressed(InputActions.Previous));
        Assert.Equal(next || previous, actions.Pressed(InputActions.Next)); // Tab is in both; the focus checks previous first
        Assert.Equal(InputDevice.Keyboard, actions.LastDevice);
    }

    /// <summary>
    /// Names are case-sensitive and come from a fixed set: "A" is known and "a" is not, F12 is and
    /// F13 is not. A combination needs a key after the plus sign.
    /// </summary>
    [Theory]
    [InlineData("A", true)]
    [InlineData("7", true)]
    [InlineData("F12", true)]
    [InlineData("Shift+Tab", true)]
    [InlineData("Pad.Start", true)]
    [InlineData("Pad.StickLeft", true)]
    [InlineData("F13", false)]
    [InlineData("a", false)]
    [InlineData("Pad.Z", false)]
    [InlineData("Shift+", false)]
    [InlineData("", false)]
    public void Input_names_are_checked(string name, bool known) => Assert.Equal(known, InputActions.IsKnownInput(name));
}
