namespace Catbox.Audio;

/// <summary>What a clip measures: how loud, how bright, how it ends.</summary>
/// <param name="Peak">Highest absolute sample, in dB below full scale.</param>
/// <param name="Loudness">RMS of the loudest 100 ms window (the whole clip if shorter), in dBFS.</param>
/// <param name="HighShare">Share of the clip's energy above 5 kHz, 0..1.</param>
/// <param name="Tail">Level of the last 5 ms relative to the peak, in dB (minus infinity for digital silence).</param>
public readonly record struct ClipFigures(string Name, double Seconds, double Peak, double Loudness, double HighShare, double Tail);
