namespace Catbox.Host.Ads;

/// <summary>The argument of the plain events (loaded, opening, closed): which ad unit raised it.</summary>
public class AdEventArgs(string unitId, string format) : EventArgs
{
    public string UnitId { get; } = unitId;
    public string Format { get; } = format;

    public override string ToString() => $"{Format} ad '{UnitId}'";
}
