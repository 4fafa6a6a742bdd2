namespace Catbox.Host.Ads;

/// <summary>Why an ad could not load or show; codes follow the usual mobile SDK numbering.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;
    public const int AlreadyShown = 10, NotReady = 11;

    public override string ToString() => $"error {Code}: {Message}";
}
