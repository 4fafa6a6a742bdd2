using System.Numerics;
using Catbox.Art;

namespace Catbox;

/// <summary>
/// The result screen: first the score, gold pops, the cat strip and the gold total with the
/// double-gold offer; then (Next) the ranking, the upgrades and the way home or into a new game.
/// </summary>
public static class ResultScreen
{
    /// <summary>
    /// Builds the screen's canvas; what is on it is built when a game first ends (the scene is loaded
    /// again after every game, and many loads end no game). <paramref name="goldLabel"/> hears of the
    /// screen's gold label when it is built.
    /// </summary>
    public static Node Build(Node parent, ArtLibrary art, bool ads, Action<Text> goldLabel)
    {
        var canvas = UIKit.Canvas(parent, "ResultScreen", sortOrder: 2);
        canvas.Hide();
        canvas.BuildWhenShown(c => Content(c, art, ads, goldLabel));
        return canvas;
    }

    static void Content(Node canvas, ArtLibrary art, bool ads, Action<Text> goldLabel)
    {
        var over = new UIOver();
        var game = () => GameManager.instance;

        // A soft cream veil over the box, so the results read on a calm ground.
        var veil = UIKit.Fill(canvas, "Veil");
        var veilImage = veil.Add<Image>();
        veilImage.Color = Layout.Cream.WithAlpha(0.88f);
        veilImage.RaycastTarget = false;

        // ---- first presentation: this game's score
        var scoreNode = UIKit.Fill(canvas, "ScoreGroup");
        over.scoreGroup = scoreNode.Add<Group>();
        UIKit.Panel(scoreNode, "Card", new Vector2(620, 420), new Vector2(0, 300), Color.Hex("#fffdf8"), radius: 40);
        UIKit.Label(scoreNode, "Title", "Score", 40, new Vector2(0, 450), Layout.InkSoft, bold: true, box: new Vector2(400, 50));
        var textScore = new List<Text>();
        var textDate = new List<Text>();
        var imgLevel = new List<Image>();

        // ---- the cat strip, sliding in along a rail at the screen's middle, so that this game's cat
        // lands mid-screen however wide the window is
        var rail = UIKit.Box(scoreNode, "CatRail", new Vector2(10, 150), new Vector2(0, 30));
        var strip = UIKit.Box(rail, "CatsScroll", new Vector2(16 * 130, 150), Vector2.Zero, anchor: new Vector2(0, 0.5f));
        var stripCats = new List<Node>();
        for (int i = 0; i < CatArt.Levels; i++)
        {
            var s = art.Cat1[i];
            float h = 120;
            // Each cat hangs from the strip's left end, i × 130 along: the strip slides so that this
            // game's cat (120 wide) is centred on the rail: its left end 60 left of the rail's middle.
            var holder = UIKit.Box(strip, "Cat " + i, new Vector2(120, 140), new Vector2(i * 130, 0), anchor: new Vector2(0, 0.5f));
            UIKit.Picture(holder, "Image", s, Vector2.Zero, new Vector2(h * s.Width / s.Height, h));
            stripCats.Add(holder);
        }
        // The rail is 10 wide about the middle: its left end is at -5, so the strip's left end goes to -55 - i × 130.
        strip.Add(new OverResultCat { cats = stripCats, landAt = -55 });
        over.catsScroll = strip;

        // Gold total with the two pops above it, then the offer and Next.
        // The total's coin is its child, so it shows and pops with the number.
        over.textGetCurrentGold = UIKit.Label(scoreNode, "Gold", "0", 64, new Vector2(40, -140), Layout.Ink, bold: true, box: new Vector2(220, 80));
        UIKit.Picture(over.textGetCurrentGold.Node, "Coin", art["ui/coin"], new Vector2(-150, 0), new Vector2(70, 70));
        for (int i = 0; i < 2; i++)
        {
            var popNode = UIKit.Box(scoreNode, "GoldPop " + i, new Vector2(260, 60), new Vector2(i == 0 ? -140 : 140, 0));
            popNode.Add<Group>();
            var coin = UIKit.Picture(popNode, "Coin", art["ui/coin"], new Vector2(-60, 0), new Vector2(44, 44));
            var text = UIKit.Label(popNode, "Text", "+    0", 38, new Vector2(30, 0), Color.Hex("#e8a317"), bold: true, box: new Vector2(200, 48));
            over.goldPool.Add(popNode.Add(new UIResultGetGold { textGold = text, imgGold = coin.Node }));
        }
        // With ads off there is no offer to make, so no button.
        over.btnAds = ads ? UIKit.Button(canvas, "DoubleGold", new Vector2(440, 100), new Vector2(0, -300), Layout.MintButton,
            () => AdsReward.instance?.ShowRewardAd("Gold"), label: "Double gold", icon: art["ui/icon/ad"]).Node : null;
        var next = UIKit.Button(canvas, "Next", new Vector2(440, 100), new Vector2(0, -430), Layout.Yellow, () => over.PlayUpgrade(), label: "Next");
        next.FocusFirst = true;
        over.btnNext = next.Node;

        // ---- second presentation: the ranking and the upgrades
        var upgradeGroup = UIKit.Fill(canvas, "UpgradeGroup");
        over.upgradeGroup = upgradeGroup;
        var rankPanel = UIKit.Box(upgradeGroup, "RankPanel", new Vector2(640, 420), new Vector2(0, 340));
        over.rankPanel = rankPanel;
        UIKit.Label(rankPanel, "Title", "Best games", 40, new Vector2(0, 190), Layout.Ink, bold: true, box: new Vector2(500, 50));
        // The games service's leaderboard, left of the ranking's title (the NEW mark takes the right).
        UIKit.Button(rankPanel, "Leaderboard", new Vector2(96, 70), new Vector2(-262, 192), Layout.Blue, () => PlayData.instance?.OpenUILeaderBoard(),
            icon: art["ui/icon/trophy"]);
        // Rows top to bottom: first place (row 2), second (row 1), third (row 0), then the game played
        // before this one (row 3).
        var rows = new Node[4];
        int[] rowOfSlide = [2, 1, 0, 3];
        string[] caption = ["3rd", "2nd", "1st", "Previous"];
        for (int k = 0; k < 4; k++)
        {
            int row = rowOfSlide[k];
            // Four rows of 84 every 92 fit between the title and the upgrades below.
            var r = UIKit.Panel(rankPanel, "Rank " + (k + 1), new Vector2(600, 84), new Vector2(0, 120 - k * 92), row == 2 ? Layout.Yellow : Layout.Peach, radius: 26).Node;
            rows[row] = r;
        }
        for (int row = 0; row < 4; row++)
        {
            var (cat, score, date) = MenuPanels.RankRow(rows[row], caption[row], art);
            imgLevel.Add(cat);
            textScore.Add(score);
            textDate.Add(date);
        }
        // Row 4 is this game: its score counts up large on the first presentation's card.
        textScore.Add(UIKit.Label(scoreNode, "Score", " ", 110, new Vector2(0, 330), Layout.Ink, bold: true, box: new Vector2(600, 130)));
        textDate.Add(UIKit.Label(scoreNode, "Date", " ", 26, new Vector2(0, 235), Layout.InkSoft, box: new Vector2(400, 34)));
        over.textScore = textScore;
        over.textDate = textDate;
        over.imgLevel = imgLevel;
        over.moveRank1 = rankPanel.Find("Rank 1");
        over.moveRank2 = rankPanel.Find("Rank 2");
        over.moveRank3 = rankPanel.Find("Rank 3");
        over.moveRank4 = rankPanel.Find("Rank 4");
        for (int row = 0; row < 3; row++)
        {
            var mark = UIKit.Panel(rows[row], "New", new Vector2(90, 44), new Vector2(250, 30), Color.Hex("#ff6f61"), radius: 22, edge: false).Node;
            UIKit.Label(mark, "Text", "NEW", 24, Vector2.Zero, Color.White, bold: true, box: new Vector2(80, 30));
            over.newIndex.Add(mark);
        }
        var top = UIKit.Panel(upgradeGroup, "TopRanking", new Vector2(420, 80), new Vector2(0, 585), Layout.Gold, radius: 40).Node;
        UIKit.Label(top, "Text", "New best score!", 36, Vector2.Zero, Layout.Ink, bold: true, box: new Vector2(400, 46));
        over.topRanking = top;

        var upgradePanel = UIKit.Box(upgradeGroup, "UpgradePanel", new Vector2(600, 560), new Vector2(0, -170));
        MenuPanels.UpgradeList(upgradePanel, art, Vector2.Zero);
        over.upgradePanel = upgradePanel;
        var myGold = UIKit.Panel(upgradeGroup, "MyGold", new Vector2(200, 70), new Vector2(-230, -560), Layout.Peach, radius: 35).Node;
        UIKit.Picture(myGold, "Coin", art["ui/coin"], new Vector2(-70, 0), new Vector2(48, 48));
        var goldText = UIKit.Label(myGold, "Amount", "0", 34, new Vector2(20, 0), Layout.Ink, bold: true, box: new Vector2(130, 42));
        over.myGold = myGold;

        // Home and play again come in together.
        var home = UIKit.Button(upgradeGroup, "Home", new Vector2(150, 96), new Vector2(-25, -560), Layout.Yellow, () => game()?.Reset(), icon: art["ui/icon/home"]).Node;
        var again = UIKit.Button(home, "Retry", new Vector2(220, 96), new Vector2(220, 0), Layout.Pink, () => game()?.Restart(), label: "Again", icon: art["ui/icon/retry"], labelColor: Color.White);
        UIKit.HeartCostBadge(again.Node, art["ui/heart"]);
        again.FocusFirst = true;
        // Again pulses once it has come in (the Home button it hangs from does the coming in).
        again.Node.Add(new UIButtonMove { animIdle = true });
        over.btnHome = home;

        // The screen's first frame hides these again; building them hidden keeps them from showing
        // (and starting their moves) for that one frame.
        foreach (var n in (Node?[])[scoreNode, strip, over.textGetCurrentGold.Node, over.btnNext, over.btnAds, upgradeGroup,
                     over.moveRank1, over.moveRank2, over.moveRank3, over.moveRank4, top, upgradePanel, myGold, home])
            n?.Hide();
        foreach (var pop in over.goldPool) pop.Node.Hide();
        foreach (var mark in over.newIndex) mark.Hide();
        canvas.Add(over);
        goldLabel(goldText);
    }
}
