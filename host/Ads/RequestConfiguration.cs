namespace Catbox.Host.Ads;

/// <summary>Settings that apply to every request: the devices that get test ads.</summary>
public sealed class RequestConfiguration
{
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}
