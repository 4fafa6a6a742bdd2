namespace Catbox.Host.Core;

/// <summary>
/// New arrays for pictures and sounds that are drawn on many threads at once. A large new array's
/// memory comes from the system untouched; when its first use reads a page before writing it
/// (blending onto a canvas, adding notes into a track), the system lends it a shared page of zeros
/// and swaps in one of its own at the first write, and that swap stops every core running this
/// process to flush its address cache: at start-up, with every core drawing, that cost more than
/// the drawing. Writing the memory once first makes each page the array's own at once.
/// </summary>
public static class FreshMemory
{
    /// <summary>A new array of <paramref name="length"/> zeros whose memory has been written.</summary>
    public static float[] Floats(int length)
    {
        var array = new float[length];
        array.AsSpan().Clear();
        return array;
    }
}
