namespace Catbox.Host.Tweens;

/// <summary>How a rotation tween gets to its angle.</summary>
public enum RotateMode
{
    /// <summary>The shorter way round (350 to 10 turns 20 degrees).</summary>
    Shortest,
    /// <summary>Straight from the start number to the end one: 0 to 360 is a full turn.</summary>
    Full,
}
