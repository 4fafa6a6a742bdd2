/*
 * Builds a whole WAV file in one array: a fixed header, then each float sample turned into a
 * little-endian 16-bit one by ToPcm16. Samples keep their interleaved order, which is the order
 * WAV uses.
 */
using System.Buffers.Binary;

namespace Catbox.Host.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files in memory (what raylib's decoders read).</summary>
public static class Wav
{
    public const int HeaderSize = 44;

    public static byte[] Encode16(AudioClip clip)
    {
        int n = clip.Samples.Length;
        var bytes = new byte[HeaderSize + n * 2];
        var s = bytes.AsSpan();
        int byteRate = clip.SampleRate * clip.Channels * 2;
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes (tag and this field): 44 - 8 = 36, plus the
        // data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + n * 2);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], byteRate);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], n * 2);
        var data = s[HeaderSize..];
        for (int i = 0; i < n; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], ToPcm16(clip.Samples[i]));
        return bytes;
    }

    /// <summary>-1..1 to a 16-bit sample; beyond the range clips, NaN is silence.</summary>
    public static short ToPcm16(float sample)
    {
        // Clamp lets NaN through, and casting NaN to short gives no defined value.
        if (float.IsNaN(sample)) return 0;
        // Scaling by 32767 keeps 1 within short's range (32768 would overflow); -1 becomes -32767.
        float v = Math.Clamp(sample, -1f, 1f) * 32767f;
        return (short)MathF.Round(v);
    }
}
