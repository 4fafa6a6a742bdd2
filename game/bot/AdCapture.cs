namespace Catbox.Bot;

/// <summary>
/// Pictures of the ad flows as the window bot plays them (with --capture and --ads accept): each
/// offer as it stands on screen, the ad card during and after its countdown, and what each reward
/// did a moment after the card closed, named by the reward kind (StartCoin, Drop, Gold).
/// </summary>
public sealed class AdCapture(string folder)
{
    const double Settle = 1.2;
    readonly HashSet<string> taken = [];
    double offerSince = -1, cardSince = -1, closedAt = -1;
    string? closedKind;

    public void AfterFrame(GameHost host, Func<string, bool> save)
    {
        double now = host.Time.UnscaledTime;
        void Shot(string name)
        {
            if (taken.Add(name)) save(Path.Combine(folder, name + ".png"));
        }

        var root = host.Scene?.Root;
        var offer = new[] { ("Popups/DropChargePopup", "Drop"), ("Popups/StartCoinPopup", "StartCoin"), ("ResultScreen/DoubleGold", "Gold") }
            .FirstOrDefault(o => root?.Find(o.Item1) is { IsShown: true });
        if (offer.Item2 is { } kind && !host.Ads.IsFullScreenOpen)
        {
            if (offerSince < 0) offerSince = now;
            else if (now - offerSince > Settle) Shot("ad-" + kind + "-1-offer");
        }
        else offerSince = -1;

        if (host.Ads.Open is { } card)
        {
            if (cardSince < 0) cardSince = now;
            if (!card.Earned && now - cardSince > 2) Shot("ad-card-during");
            if (card.Earned) Shot("ad-card-after");
            closedKind = AdsReward.instance?.adsType;
        }
        else if (cardSince >= 0)
        {
            cardSince = -1;
            closedAt = now;
        }
        if (closedAt >= 0 && now - closedAt > Settle + 0.8 && closedKind is { } k)
        {
            Shot("ad-" + k + "-2-granted");
            closedAt = -1;
        }
    }
}
