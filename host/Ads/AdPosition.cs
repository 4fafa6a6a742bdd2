namespace Catbox.Host.Ads;

/// <summary>Where a banner sits: this network only places banners along the bottom edge.</summary>
public enum AdPosition { Bottom }
