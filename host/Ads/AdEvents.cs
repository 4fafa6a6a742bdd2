namespace Catbox.Host.Ads;

/// <summary>The argument of the plain events (loaded, opening, closed): which ad unit raised it.</summary>
public class AdEventArgs(string unitId, string format) : EventArgs
{
    public string UnitId { get; } = unitId;
    public string Format { get; } = format;

    public override string ToString() => $"{Format} ad '{UnitId}'";
}

/// <summary>Why an ad could not load or show; codes follow the usual mobile SDK numbering.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
    public const int AlreadyShown = 10, NotReady = 11;

    public override string ToString() => $"error {Code}: {Message}";
}

public sealed class AdFailedToLoadEventArgs(string unitId, string format, AdError error) : AdEventArgs(unitId, format)
{
    public AdError LoadAdError { get; } = error;
    public string Message => LoadAdError.Message;

    public override string ToString() => $"{base.ToString()} failed to load ({LoadAdError})";
}

public sealed class AdErrorEventArgs(string unitId, string format, AdError error) : AdEventArgs(unitId, format)
{
    public AdError AdError { get; } = error;
    public string Message => AdError.Message;

    public override string ToString() => $"{base.ToString()} failed to show ({AdError})";
}

/// <summary>What the player earned by watching a rewarded ad to its end.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;

    public override string ToString() => $"Reward({Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)} {Type})";
}
