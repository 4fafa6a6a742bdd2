namespace Catbox.Host.Core;

/// <summary>What a routine can yield. <c>yield return null</c> waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Waits this many seconds of scaled time (they stand still at time scale 0).</summary>
    public static Wait Seconds(float seconds) => SecondsWait.Of(seconds, unscaled: false);

    /// <summary>Waits this many real seconds, whatever the time scale.</summary>
    public static Wait UnscaledSeconds(float seconds) => SecondsWait.Of(seconds, unscaled: true);

    /// <summary>Waits until the condition holds, checked once a frame.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition, expected: true);

    /// <summary>Waits while the condition holds, checked once a frame.</summary>
    public static Wait While(Func<bool> condition) => new UntilWait(condition, expected: false);

    /// <summary>
    /// A wait of a length. It holds nothing but its length (a routine reads it when it is yielded),
    /// so one wait per length is kept and handed out again: routines that wait the same times over
    /// and over make no new ones.
    /// </summary>
    internal sealed class SecondsWait : Wait
    {
        /// <summary>Lengths kept (of each kind); past that, odd lengths get a wait of their own.</summary>
        const int Kept = 256;

        static readonly Dictionary<(float, bool), SecondsWait> Lengths = [];

        public readonly float Duration;
        public readonly bool Unscaled;

        SecondsWait(float seconds, bool unscaled)
        {
            Duration = seconds;
            Unscaled = unscaled;
        }

        public static SecondsWait Of(float seconds, bool unscaled)
        {
            lock (Lengths)
            {
                if (Lengths.TryGetValue((seconds, unscaled), out var w)) return w;
                w = new SecondsWait(seconds, unscaled);
                if (Lengths.Count < 2 * Kept && !float.IsNaN(seconds)) Lengths[(seconds, unscaled)] = w;
                return w;
            }
        }
    }

    internal sealed class UntilWait(Func<bool> condition, bool expected) : Wait
    {
        public bool Done() => condition() == expected;
    }
}
