namespace Catbox.Host.Core;

/// <summary>What a routine can yield. <c>yield return null</c> waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Waits this many seconds of scaled time (they stand still at time scale 0).</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, unscaled: false);

    /// <summary>Waits this many real seconds, whatever the time scale.</summary>
    public static Wait UnscaledSeconds(float seconds) => new SecondsWait(seconds, unscaled: true);

    /// <summary>Waits until the condition holds, checked once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition, expected: true);

    /// <summary>Waits while the condition holds, checked once a frame.</summary>
    public static Wait While(Func<bool> condition) => new UntilWait(condition, expected: false);

    internal sealed class SecondsWait(float seconds, bool unscaled) : Wait
    {
        public readonly float Duration = seconds;
        public readonly bool Unscaled = unscaled;
    }

    internal sealed class UntilWait(Func<bool> condition, bool expected) : Wait
    {
        public bool Done() => condition() == expected;
    }
}
