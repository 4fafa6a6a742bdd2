using System.Numerics;
using Catbox.Art;

namespace Catbox;

/// <summary>The popups, on their own canvas over every screen: quit, pause, out of drops, last cat, out of hearts.</summary>
public sealed class Popups
{
    public Node Canvas = null!;
    public Popup Quit = null!;
    public Popup Pause = null!;
    public Popup DropCharge = null!;
    public Popup LastCat = null!;
    public Popup StartCoinCharge = null!;
    /// <summary>Hears of the hearts popup's timer label when the popup is built.</summary>
    public Action<Text>? StartCoinTimerBuilt;
    /// <summary>Shown when an ad is asked for and none is ready.</summary>
    public Popup AdInfo = null!;
    public Popup Loading = null!;
    public Popup LoginNotice = null!;
    public Popup CloudReplace = null!;
    /// <summary>Hears of the cloud question's two columns (the cloud copy's, this computer's) when the popup is built.</summary>
    public Action<Text, Text>? CloudColumnsBuilt;

    public static Popups Build(Node parent, ArtLibrary art, bool ads)
    {
        var p = new Popups { Canvas = UIKit.Canvas(parent, "Popups", sortOrder: 20) };
        var back = () => AdBackManager.instance;
        var game = () => GameManager.instance;

        p.Quit = Panel(p.Canvas, "QuitPopup", "Leave Catbox?", "Your cats will wait for you.", (quitBody, _) =>
        {
            UIKit.Button(quitBody, "Yes", new Vector2(220, 90), new Vector2(-125, -90), Layout.Pink, () => back()?.PlayApplicationQuit(), label: "Leave");
            UIKit.Button(quitBody, "No", new Vector2(220, 90), new Vector2(125, -90), Layout.MintButton, () => back()?.PopupClose(), label: "Stay");
        });

        p.Pause = Panel(p.Canvas, "PausePopup", "Paused", "Take your time.", (pauseBody, pause) =>
        {
            Pulsing(UIKit.Button(pauseBody, "Resume", new Vector2(440, 90), new Vector2(0, -40), Layout.MintButton, pause.Resume, label: "Resume", icon: art["ui/icon/play"]));
            UIKit.Button(pauseBody, "Home", new Vector2(210, 84), new Vector2(-115, -145), Layout.Yellow, () => { pause.Resume(); game()?.Reset(); }, label: "Home", icon: art["ui/icon/home"], labelSize: 32);
            UIKit.Button(pauseBody, "Retry", new Vector2(210, 84), new Vector2(115, -145), Layout.Blue, () => { pause.Resume(); game()?.Restart(); }, label: "Retry", icon: art["ui/icon/retry"], labelSize: 32);
        });

        var adsReward = () => AdsReward.instance;
        p.DropCharge = Panel(p.Canvas, "DropChargePopup", "Out of drops!",
            ads ? "Watch a short ad for five more drops?" : "No more drops this time. Let's count your cats!", (dropBody, drop) =>
            {
                var watch = UIKit.Button(dropBody, "Watch", new Vector2(440, 90), new Vector2(0, -40), Layout.MintButton, () =>
                {
                    // Time runs again for the ad so that its reward can come; with no ad ready the popup
                    // stays and the ad info says so.
                    if (adsReward() is { IsRewardReady: true }) drop.Resume();
                    adsReward()?.ShowRewardAd("Drop");
                }, label: "+5 drops", icon: art["ui/icon/ad"]);
                Pulsing(watch);
                // Without an ad network the offer cannot be kept, so it is not made.
                watch.Node.SetShown(ads);
                UIKit.Button(dropBody, "Decline", new Vector2(440, 84), new Vector2(0, -145), Layout.Pink, () =>
                {
                    back()?.PopupClose();
                    game()?.GameOver();
                }, label: ads ? "End the game" : "See my score", labelSize: 32);
            });

        p.LastCat = Panel(p.Canvas, "LastCatPopup", "The last cat!", "You reached the golden cat. Amazing!", (lastBody, lastCat) =>
        {
            // The golden cat sits on the card's top edge, above the title.
            var crown = UIKit.Picture(lastBody, "Cat", art.CatLast[0], new Vector2(0, 330), new Vector2(160, 160 * art.CatLast[0].Height / art.CatLast[0].Width));
            crown.Node.Add<LastCatAnim>();
            Pulsing(UIKit.Button(lastBody, "Ok", new Vector2(300, 90), new Vector2(0, -100), Layout.Yellow, lastCat.DisableSelf, label: "Yay!"));
        });

        p.StartCoinCharge = Panel(p.Canvas, "StartCoinPopup", "No hearts left", "A heart comes back every five minutes.", (coinBody, coin) =>
        {
            var timer = UIKit.Label(coinBody, "Timer", "05:00", 40, new Vector2(0, 20), Layout.Ink, bold: true, box: new Vector2(300, 50));
            var refill = UIKit.Button(coinBody, "Watch", new Vector2(440, 90), new Vector2(0, -60), Layout.MintButton, () =>
            {
                if (adsReward() is { IsRewardReady: true }) coin.DisableSelf();
                adsReward()?.ShowRewardAd("StartCoin");
            }, label: "Refill hearts", icon: art["ui/icon/ad"]);
            Pulsing(refill);
            refill.Node.SetShown(ads);
            UIKit.Button(coinBody, "Close", new Vector2(300, 84), new Vector2(0, -160), Layout.Yellow, coin.DisableSelf, label: "OK");
            p.StartCoinTimerBuilt?.Invoke(timer);
        });

        p.AdInfo = Panel(p.Canvas, "AdInfoPopup", "No ad right now", "There is no ad to watch yet. Please try again in a little while.", (infoBody, info) =>
            UIKit.Button(infoBody, "Ok", new Vector2(300, 90), new Vector2(0, -100), Layout.Yellow, info.DisableSelf, label: "OK"));

        // Games service: the wait while signing in, the failed sign-in (its title is the label that
        // takes the "Login Failed" key), and the question before an older or smaller cloud copy replaces the progress.
        p.Loading = Panel(p.Canvas, "LoadingPopup", "Signing in…", "One moment.", (loadingBody, _) =>
        {
            var spinner = UIKit.Picture(loadingBody, "Paw", art["ui/paw"], new Vector2(0, -80), new Vector2(90, 90));
            spinner.Node.Add<Spinner>();
        });
        p.LoginNotice = Panel(p.Canvas, "LoginNoticePopup", "Login Failed", "The games service could not sign you in. Try again later.", (noticeBody, loginNotice) =>
            UIKit.Button(noticeBody, "Ok", new Vector2(300, 84), new Vector2(0, -140), Layout.Yellow, loginNotice.DisableSelf, label: "OK"));
        p.CloudReplace = Panel(p.Canvas, "CloudPopup", "Replace your progress?",
            "This cloud copy is older than your progress here, or has less. Replace your progress with it?", (cloudBody, _) => CloudColumns(p, cloudBody, art));
        return p;
    }

    /// <summary>The cloud question's body: the copy's gold, best score and date against this computer's, and the two answers.</summary>
    static void CloudColumns(Popups p, Node cloudBody, ArtLibrary art)
    {
        var message = cloudBody.Find("Message")!.Require<Text>();
        message.Size = 25;
        message.Rect.Size = new Vector2(500, 110);
        message.Node.LocalPosition = new Vector2(0, 92);
        // Side by side: the copy's gold, best score and date against this computer's.
        UIKit.Label(cloudBody, "CloudHead", "Cloud copy", 24, new Vector2(-10, 12), Layout.Ink, bold: true, box: new Vector2(200, 30));
        UIKit.Label(cloudBody, "LocalHead", "This computer", 24, new Vector2(185, 12), Layout.Ink, bold: true, box: new Vector2(200, 30));
        UIKit.Picture(cloudBody, "Coin", art["ui/coin"], new Vector2(-200, -30), new Vector2(38, 38));
        UIKit.Label(cloudBody, "BestHead", "Best", 22, new Vector2(-200, -70), Layout.InkSoft, bold: true, box: new Vector2(120, 30));
        var copy = UIKit.Label(cloudBody, "Copy", " ", 26, new Vector2(-10, -70), Layout.Ink, box: new Vector2(200, 120), localize: false);
        var local = UIKit.Label(cloudBody, "Local", " ", 26, new Vector2(185, -70), Layout.Ink, box: new Vector2(200, 120), localize: false);
        copy.LineSpacing = local.LineSpacing = 1.55f;
        UIKit.Button(cloudBody, "Keep", new Vector2(230, 84), new Vector2(-125, -195), Layout.MintButton, () => CloudSave.instance?.KeepLocal(), label: "Keep mine", labelSize: 30);
        UIKit.Button(cloudBody, "Replace", new Vector2(230, 84), new Vector2(125, -195), Layout.Pink, () => CloudSave.instance?.ConfirmReplace(), label: "Replace", labelSize: 30);
        p.CloudColumnsBuilt?.Invoke(copy, local);
    }

    /// <summary>The popup's main answer pulses gently while the popup is open, and takes the focus first.</summary>
    static void Pulsing(Button button)
    {
        button.Node.Add(new UIButtonMove { animIdle = true });
        button.FocusFirst = true;
    }

    /// <summary>
    /// A dimmed full-screen blocker with a rounded card: title, message, and a body that
    /// <paramref name="fill"/> gives its buttons. The card is built when the popup is first opened
    /// (most games open few of them).
    /// </summary>
    static Popup Panel(Node canvas, string name, string title, string message, Action<Node, Popup> fill)
    {
        var root = UIKit.Fill(canvas, name);
        root.Add(new Blocker { Color = Layout.Shade });
        var popup = root.Add<Popup>();
        root.Hide();
        void Card(Node popupRoot)
        {
            var card = UIKit.Panel(popupRoot, "Card", new Vector2(560, 520), Vector2.Zero, Layout.Cream, radius: 36);
            var body = card.Node;
            body.Add<TweenScaleBounce>();
            UIKit.Label(body, "Title", title, 48, new Vector2(0, 180), Layout.Ink, bold: true, box: new Vector2(520, 60));
            var msg = UIKit.Label(body, "Message", message, 28, new Vector2(0, 100), Layout.InkSoft, box: new Vector2(500, 80));
            msg.Wrap = true;
            fill(body, popup);
        }
        root.BuildWhenShown(Card);
        return popup;
    }
}
