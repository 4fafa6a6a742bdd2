using System.Runtime.InteropServices;
using System.Text;

namespace Catbox.Audio;

/// <summary>
/// The synthesized sounds kept on disk between starts ("sounds.bin" in the cache folder beside the
/// pictures), so a start reads them instead of rendering the music again. As with the pictures,
/// a file is used only when made for this very build (its key holds the assemblies' build ids, the
/// sample rate and the format); anything else is one log line and the sounds are made again.
/// </summary>
public static class SoundCache
{
    public const string FileName = "sounds.bin";

    /// <summary>Bump when the layout of the clips inside the file changes.</summary>
    const int LayoutVersion = 1;

    const int MaxClips = 1000, MaxSamples = 60 * 60 * SoundBank.Rate;

    public static string Key()
    {
        var text = new StringBuilder($"sounds, layout {LayoutVersion}, {SoundBank.Rate} Hz float samples");
        foreach (var a in new[] { typeof(SoundBank).Assembly, typeof(AudioClip).Assembly })
            text.Append(", ").Append(a.GetName().Name).Append(' ').Append(a.ManifestModule.ModuleVersionId);
        return text.ToString();
    }

    /// <summary>The clips in order: count, then each one's name, rate, channels, sample count and samples.</summary>
    public static byte[] Encode(IReadOnlyList<AudioClip> clips)
    {
        using var output = new MemoryStream();
        using (var w = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(clips.Count);
            foreach (var c in clips)
            {
                w.Write(c.Name);
                w.Write(c.SampleRate);
                w.Write(c.Channels);
                w.Write(c.Samples.Length);
                w.Write(MemoryMarshal.AsBytes(c.Samples.AsSpan()));
            }
        }
        return output.ToArray();
    }

    /// <summary>Reads what <see cref="Encode"/> wrote; <see cref="InvalidDataException"/> for anything that does not add up.</summary>
    public static List<AudioClip> Decode(byte[] payload)
    {
        using var r = new BinaryReader(new MemoryStream(payload, writable: false), Encoding.UTF8);
        int count = r.ReadInt32();
        if (count is < 0 or > MaxClips) throw new InvalidDataException($"{count} clips is not a count this game writes");
        var clips = new List<AudioClip>(count);
        for (int i = 0; i < count; i++)
        {
            string name = r.ReadString();
            int rate = r.ReadInt32(), channels = r.ReadInt32(), length = r.ReadInt32();
            if (rate != SoundBank.Rate || channels is < 1 or > 2 || length is < 0 or > MaxSamples)
                throw new InvalidDataException($"clip '{name}' is {length} samples at {rate} Hz, {channels} channels");
            var samples = new float[length];
            r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
            clips.Add(new AudioClip(name, samples, rate, channels));
        }
        if (r.BaseStream.Position != payload.Length) throw new InvalidDataException("the file holds more than its clips");
        return clips;
    }
}
