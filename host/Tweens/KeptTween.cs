using System.Diagnostics.CodeAnalysis;

namespace Catbox.Host.Tweens;

/// <summary>The rule for a tween made once (<c>AutoKill(false)</c>) and played again each time it is needed.</summary>
public static class KeptTween
{
    /// <summary>
    /// Halts <paramref name="tween"/> at once and returns it: a tween made ahead of its first use (and
    /// kept) waits idle that way until it is played again.
    /// </summary>
    public static T Halted<T>(this T tween) where T : Tween
    {
        tween.Halt();
        return tween;
    }

    /// <summary>
    /// Plays <paramref name="kept"/> again to <paramref name="to"/> when it has finished; otherwise lets
    /// one still running finish on its own (and be killed then) and returns false, so the caller makes a
    /// new one into <paramref name="kept"/>, as it would have each time without keeping one.
    /// </summary>
    public static bool TryAgain<T>([NotNullWhen(true)] ref Tween<T>? kept, T to, T? startAt = null) where T : struct
    {
        if (kept is { IsActive: true, IsComplete: true })
        {
            kept.Again(to, startAt);
            return true;
        }
        kept?.AutoKill(true);
        return false;
    }

    /// <summary>
    /// Plays a finished tween of <paramref name="kept"/> again to <paramref name="to"/>; while every
    /// one there is still running (or there is none), returns null, and the caller makes a new one
    /// and keeps it there too (<see cref="Keep{T}"/>). So tweens that come faster than they finish (a
    /// counting score, a combo's pop) each play out as new ones would, and once as many are kept as
    /// ever run at once, nothing new is made.
    /// </summary>
    public static Tween<T>? TryAgain<T>(List<Tween<T>> kept, T to, T? startAt = null) where T : struct
    {
        ArgumentNullException.ThrowIfNull(kept);
        for (int i = kept.Count - 1; i >= 0; i--)
        {
            var t = kept[i];
            if (!t.IsActive) kept.RemoveAt(i);
            else if (t.IsComplete) return t.Again(to, startAt);
        }
        return null;
    }

    /// <summary>Keeps a new tween (<c>AutoKill(false)</c>) among <paramref name="kept"/>, to be played again once finished.</summary>
    public static Tween<T> Keep<T>(List<Tween<T>> kept, Tween<T> tween) where T : struct
    {
        ArgumentNullException.ThrowIfNull(kept);
        kept.Add(tween.AutoKill(false));
        return tween;
    }
}
