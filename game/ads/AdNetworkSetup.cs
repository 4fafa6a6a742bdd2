using System.Security.Cryptography;
using System.Text;
using Catbox.Art;

namespace Catbox;

/// <summary>
/// Sets the local ad network up from the game's settings, with the game's house ads: its own
/// cats in the clip and on the banner, and its own texts.
/// </summary>
public static class AdNetworkSetup
{
    public static void Configure(GameHost host)
    {
        bool enabled = GameSettings.Bool(host, "ads.enabled");
        var options = new AdNetworkOptions
        {
            Enabled = enabled,
            ClipSeconds = GameSettings.Float(host, "ads.clip_seconds", 0, 120),
            LoadLatency = GameSettings.Float(host, "ads.load_latency", 0, 60),
            LoadFailure = GameSettings.Float(host, "ads.load_failure", 0, 1),
            ShowFailure = GameSettings.Float(host, "ads.show_failure", 0, 1),
            RewardMissing = GameSettings.Float(host, "ads.reward_missing", 0, 1),
            RewardAfterClose = GameSettings.Float(host, "ads.reward_after_close", 0, 1),
            DuplicateEvents = GameSettings.Float(host, "ads.duplicate_events", 0, 1),
            DeviceId = DeviceId(),
            House = enabled ? House(ArtLibrary.Shared) : new HouseAds(),
        };
        host.Ads.Configure(options);
        if (!enabled) host.Log.Info("Ads are switched off (ads.enabled): no banner and no ad offers.");
    }

    /// <summary>This machine's id for test-device lists: a hash of its name, as phone SDKs hash theirs.</summary>
    static string DeviceId() =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("catbox:" + Environment.MachineName)))[..32];

    static HouseAds House(ArtLibrary art) => new()
    {
        Title = CatboxGame.Name,
        Tagline = "Sixteen cats to discover",
        ClipSprites = [.. Enumerable.Range(0, 8).Select(i => art.Cat1[i * 2])],
        BannerMessages =
        [
            "Drop cats, merge them, meet all sixteen!",
            "Two equal cats that touch become a bigger one.",
            "Spend your gold on more drops per game.",
            "A heart comes back every five minutes.",
            "Can you reach the golden cat with the crown?",
        ],
        Localize = LanguageSingleton.Text,
        Paper = Layout.Cream,
        Ink = Layout.Ink,
        Accent = Layout.MintButton,
    };
}
