using System.Numerics;

namespace Catbox.Host.Drawing;

/// <summary>
/// One state of an <see cref="Animator"/>: a flip-book of frames and/or a wobble of the
/// picture's scale and rotation, for <see cref="Duration"/> seconds (0 = until a transition).
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name) => Name = name;

    public string Name { get; }

    public List<Sprite> Frames { get; } = [];
    public float Fps { get; set; } = 8f;
    /// <summary>A flip-book loops unless told; otherwise it holds its last frame.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>Peak change of the picture's scale (e.g. (0.15, -0.15) squashes and stretches).</summary>
    public Vector2 WobbleScale { get; set; }
    /// <summary>Peak rotation of the picture in degrees.</summary>
    public float WobbleRotation { get; set; }
    /// <summary>Wobbles per second.</summary>
    public float WobbleFrequency { get; set; } = 4f;
    /// <summary>A wobble of a state with a <see cref="Duration"/> dies down to nothing by its end.</summary>
    public bool WobbleFades { get; set; } = true;

    /// <summary>Seconds before the state moves on to <see cref="Next"/>; 0 = it stays.</summary>
    public float Duration { get; set; }
    public string? Next { get; set; }

    public List<AnimatorTransition> Transitions { get; } = [];

    public AnimatorState WithFrames(float fps, params Sprite[] frames)
    {
        Fps = fps;
        Frames.Clear();
        Frames.AddRange(frames);
        return this;
    }

    public AnimatorState WithWobble(Vector2 scale, float rotation, float frequency)
    {
        WobbleScale = scale;
        WobbleRotation = rotation;
        WobbleFrequency = frequency;
        return this;
    }

    /// <summary>Ends after <paramref name="seconds"/> and goes on to <paramref name="next"/>.</summary>
    public AnimatorState Then(float seconds, string next)
    {
        Duration = seconds;
        Next = next;
        return this;
    }

    /// <summary>Leaves for <paramref name="to"/> when the trigger is set.</summary>
    public AnimatorState OnTrigger(string trigger, string to)
    {
        Transitions.Add(new AnimatorTransition(to, trigger, AnimatorCondition.Trigger));
        return this;
    }

    /// <summary>Leaves for <paramref name="to"/> while the boolean has that value.</summary>
    public AnimatorState When(string parameter, bool value, string to)
    {
        Transitions.Add(new AnimatorTransition(to, parameter, value ? AnimatorCondition.IsTrue : AnimatorCondition.IsFalse));
        return this;
    }
}
