namespace Catbox.Host.Replays;

/// <summary>
/// What the game heard in one frame: the frame's length, the pointer (surface pixels, origin
/// top-left), its button, Back, focus, the screen's size, the keys pressed and text typed, the keys and
/// pad buttons held, and the pad's left stick.
/// </summary>
public readonly record struct ReplayFrame(float Seconds, float X, float Y, ReplayFrame.Flag Flags, int ScreenWidth, int ScreenHeight,
    string? Keys = null, string? Typed = null, string? Held = null, float StickX = 0, float StickY = 0)
{
    [Flags]
    public enum Flag : byte { None = 0, Down = 1, Back = 2, Unfocused = 4 }

    public bool Down => (Flags & Flag.Down) != 0;
    public bool Back => (Flags & Flag.Back) != 0;
    public bool Focused => (Flags & Flag.Unfocused) == 0;

    /// <summary>Keys are kept joined by new lines (key names hold none).</summary>
    public const char KeySeparator = '\n';
}
