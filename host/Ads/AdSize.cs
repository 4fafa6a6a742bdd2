namespace Catbox.Host.Ads;

/// <summary>A banner's size. The smart banner spans the screen's width; the network picks its height.</summary>
public sealed record AdSize(string Name)
{
    public static readonly AdSize SmartBanner = new("SMART_BANNER");
}
