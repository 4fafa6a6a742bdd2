/*
 * Holds a clip's samples and format as given, without checks; AudioSystem.Play turns away
 * unplayable ones.
 */
namespace Catbox.Host.Audio;

/// <summary>A sound in memory: 32-bit float PCM, interleaved channels.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>
    /// Samples counts all channels together: 88200 stereo samples at 44100 Hz last 1 second.
    /// </summary>
    public float LengthSeconds => Samples.Length / (float)(SampleRate * Channels);
}
