namespace Catbox.Host.Ads;

/// <summary>
/// What a load asks the network for. The game builds a fresh one for every load and puts nothing
/// in it; the local network serves the same house creatives whatever it holds.
/// </summary>
public sealed class AdRequest
{
    AdRequest(IReadOnlyList<string> keywords) => Keywords = keywords;

    public IReadOnlyList<string> Keywords { get; }

    public override string ToString() => Keywords.Count == 0 ? "AdRequest()" : $"AdRequest({string.Join(", ", Keywords)})";

    public sealed class Builder
    {
        readonly List<string> keywords = [];

        public Builder AddKeyword(string keyword)
        {
            keywords.Add(keyword);
            return this;
        }

        public AdRequest Build() => new([.. keywords]);
    }
}

/// <summary>Settings that apply to every request: the devices that get test ads.</summary>
public sealed class RequestConfiguration
{
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}

/// <summary>Where a banner sits: this network only places banners along the bottom edge.</summary>
public enum AdPosition { Bottom }

/// <summary>A banner's size. The smart banner spans the screen's width; the network picks its height.</summary>
public sealed record AdSize(string Name)
{
    public static readonly AdSize SmartBanner = new("SMART_BANNER");
}
