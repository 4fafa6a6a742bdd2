/*
 * Tells OnAdFailedToLoad handlers, of full-screen ads and banners alike, which unit got no ad and
 * why.
 */
namespace Catbox.Host.Ads;

public sealed class AdFailedToLoadEventArgs(string unitId, string format, AdError error) : AdEventArgs(unitId, format)
{
    public AdError LoadAdError { get; } = error;
    public string Message => LoadAdError.Message;

    public override string ToString() => $"{base.ToString()} failed to load ({LoadAdError})";
}
