using System.Diagnostics.CodeAnalysis;

namespace Catbox.Host.Tweens;

/// <summary>The rule for a tween made once (<c>AutoKill(false)</c>) and played again each time it is needed.</summary>
public static class KeptTween
{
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
}
