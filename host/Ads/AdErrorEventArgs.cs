/*
 * Tells OnAdFailedToShow handlers which ad unit failed and why; Message reads through to the
 * AdError held.
 */
namespace Catbox.Host.Ads;

public sealed class AdErrorEventArgs(string unitId, string format, AdError error) : AdEventArgs(unitId, format)
{
    public AdError AdError { get; } = error;
    public string Message => AdError.Message;

    public override string ToString() => $"{base.ToString()} failed to show ({AdError})";
}
