namespace Catbox.Host.Ads;

/// <summary>What the player earned by watching a rewarded ad to its end.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;

    public override string ToString() => $"Reward({Amount.ToString(System.Globalization.CultureInfo.InvariantCulture)} {Type})";
}
