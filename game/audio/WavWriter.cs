/*
 * Builds the whole WAV image in memory, float samples turned into little-endian 16-bit integers
 * behind a hand-laid 44-byte header, and only then opens the file.
 */
using System.Buffers.Binary;
using Catbox.Host;

namespace Catbox.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files, to listen to and check the synthesized sounds.</summary>
public static class WavWriter
{
    public static void Write(string path, AudioClip clip)
    {
        var data = new byte[clip.Samples.Length * 2];
        // Full scale 1.0 becomes 32767; a louder 1.5 would give about 49150, so the clamp comes
        // before the cast to keep it from wrapping.
        for (int i = 0; i < clip.Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)Math.Clamp(MathF.Round(clip.Samples[i] * 32767f), -32768, 32767));
        var head = new byte[44];
        void Tag(int at, string s) { for (int i = 0; i < 4; i++) head[at + i] = (byte)s[i]; }
        Tag(0, "RIFF");
        // The RIFF size leaves out its own first 8 bytes: 100 samples give 200 data bytes, 236
        // here and a 244-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), 36 + data.Length);
        Tag(8, "WAVE");
        Tag(12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(head.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(head.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(24), clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(28), clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(head.AsSpan(32), (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(head.AsSpan(34), 16);
        Tag(36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(40), data.Length);
        // Replaces an existing file; the folder must already exist.
        using var f = File.Create(path);
        f.Write(head);
        f.Write(data);
    }
}
