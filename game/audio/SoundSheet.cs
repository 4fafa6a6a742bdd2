using System.Globalization;
using System.Text;

namespace Catbox.Audio;

/// <summary>
/// Writes every generated clip and one music loop as 16-bit WAV files into a folder, and returns
/// their figures, so the sound can be heard and measured without running the game.
/// </summary>
public static class SoundSheet
{
    public static IReadOnlyList<ClipFigures> Write(string folder)
    {
        var figures = new List<ClipFigures>();
        foreach (var clip in SoundBank.Effects.Append(SoundBank.Music))
        {
            File.WriteAllBytes(Path.Combine(folder, clip.Name + ".wav"), Wav.Encode16(clip));
            figures.Add(ClipMeasure.Measure(clip));
        }
        return figures;
    }

    /// <summary>One line per clip, the music's level at the game's player volumes beside the effects'.</summary>
    public static string Table(IReadOnlyList<ClipFigures> figures)
    {
        var text = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        text.AppendLine("clip       seconds  peak dBFS  loudness dBFS  above 5 kHz  tail dB");
        foreach (var f in figures)
            text.AppendLine(string.Format(inv, "{0,-10} {1,7:0.000} {2,10:0.0} {3,14:0.0} {4,11:0.0%} {5,8:0.0}",
                f.Name, f.Seconds, f.Peak, f.Loudness, f.HighShare, f.Tail));
        var effects = figures.Where(f => f.Name != "music").ToList();
        var music = figures.FirstOrDefault(f => f.Name == "music");
        if (effects.Count > 0 && music.Name is not null)
        {
            double fx = effects.Average(f => f.Loudness) + ClipMeasure.Db(GameManager.EffectVolume);
            double mu = music.Loudness + ClipMeasure.Db(GameManager.MusicVolume);
            text.AppendLine(string.Format(inv, "effects' loudness spread {0:0.0} dB; at the players' volumes the music is {1:0.0} dB below the effects",
                effects.Max(f => f.Loudness) - effects.Min(f => f.Loudness), fx - mu));
        }
        return text.ToString();
    }
}
