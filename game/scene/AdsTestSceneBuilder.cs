using System.Numerics;

namespace Catbox;

/// <summary>
/// The ad test screens, a scene of their own that developers reach from the test panel (or with
/// --scene AdsTest --test-mode): the SDK test with banner, interstitial and rewarded buttons, and the
/// rewarded test that logs every event. Developer texts, in English and outside the language table.
/// </summary>
public static class AdsTestSceneBuilder
{
    public static void Build(Scene scene)
    {
        var root = scene.Root;
        if (!GameSettings.Bool(scene.Host, "test.mode"))
        {
            // Players never see these screens: outside test mode the game starts instead.
            scene.Host.Log.Warning("The ad test screens are for test mode (--test-mode); starting the game instead.");
            scene.Host.LoadScene(CatboxGame.MainScene);
            return;
        }
        root.AddChild("ScreenManager").Add<ScreenManager>();
        var canvas = UIKit.Canvas(root, "AdsTest", sortOrder: 0);
        UIKit.Fill(canvas, "Ground").Add<Image>().Color = Layout.Cream;
        UIKit.Label(canvas, "Title", "Ad test screens", 52, new Vector2(0, 520), Layout.Ink, bold: true, box: new Vector2(640, 70), localize: false);
        UIKit.Label(canvas, "Units", "Public test units; ads on the local network", 26, new Vector2(0, 450), Layout.InkSoft,
            box: new Vector2(640, 40), localize: false);
        var logText = UIKit.Label(canvas, "LogText", "-", 40, new Vector2(0, 360), Layout.Ink, bold: true, box: new Vector2(620, 60), localize: false);

        AdmobManager? admob = null;
        AdsGoogleCopy? copy = null;
        Button Tool(string name, string label, float x, float y, Color color, Action click) =>
            UIKit.Button(canvas, name, new Vector2(300, 96), new Vector2(x, y), color, click, label: label, labelSize: 30, localize: false);
        Tool("BannerOn", "Banner on", -160, 220, Layout.Peach, () => admob?.ToggleBannerAd(true));
        Tool("BannerOff", "Banner off", 160, 220, Layout.Peach, () => admob?.ToggleBannerAd(false));
        var front = Tool("FrontAds", "Interstitial", -160, 100, Layout.Blue, () => admob?.ShowFrontAd());
        var reward = Tool("RewardAds", "Rewarded", 160, 100, Layout.MintButton, () => admob?.ShowRewardAd());
        UIKit.Label(canvas, "CopyTitle", "Rewarded ad, every event logged", 30, new Vector2(0, -40), Layout.InkSoft,
            box: new Vector2(640, 44), localize: false);
        Tool("WatchAd", "Watch an ad", 0, -120, Layout.MintButton, () => copy?.UserChoseToWatchAd());
        Tool("Back", "Back to the game", 0, -400, Layout.Yellow, () => scene.Host.LoadScene(CatboxGame.MainScene));

        var managers = root.AddChild("AdTests");
        admob = managers.AddChild("AdmobManager").Add(new AdmobManager
        {
            LogText = logText,
            FrontAdsBtn = front,
            RewardAdsBtn = reward,
            testDeviceID = GameSettings.Text(scene.Host, "ads.test_device_id"),
        });
        copy = managers.AddChild("AdsGoogleCopy").Add<AdsGoogleCopy>();
    }
}
