/*
 * Plays the result screen in two timed routines. The first frame hides the parts to be revealed
 * later and calls ResultScore, which fills the table from PlayData and starts ScorePresentation;
 * that ends by showing the ad and Next buttons. GetRewardAdsGold doubles the gold shown and brings
 * Next back alone, while PlayUpgrade hides the buttons and starts RankingPresentation, which ends
 * with the home button. The waits in each routine are set against the tween lengths, so changing
 * one shifts the steps after it.
 */
using System.Collections;
using System.Numerics;

namespace Catbox;

/// <summary>
/// The result screen: the score counts up, gold pops float up, the cat strip slides in, the gold
/// total counts up; then the doubled-gold offer or Next, which shows the ranking and the upgrades.
/// </summary>
public sealed class UIOver : Component
{
    public static UIOver? instance;

    public Group? scoreGroup;
    public Node? upgradeGroup;
    public Text? textGetCurrentGold;
    public List<UIResultGetGold> goldPool = [];
    public Node? catsScroll;
    public Node? btnNext;
    public Node? btnAds;
    /// <summary>
    /// Rows 0 to 2 hold the best scores, row 3 the game before, row 4 the game just played;
    /// textDate uses the same index.
    /// </summary>
    public List<Text> textScore = [];
    public List<Text> textDate = [];
    public List<Image> imgLevel = [];
    public Node? topRanking;
    public Node? rankPanel;
    public Node? moveRank1, moveRank2, moveRank3, moveRank4;
    public List<Node> newIndex = [];
    public Node? myGold;
    public Node? upgradePanel;
    public Node? btnHome;

    static GameManager? Game => GameManager.instance;

    protected override void OnCreated() => ClaimInstance(ref instance);

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    protected override void OnShown()
    {
        if (AdBackManager.instance is { } back) back.pageName = AdBackManager.PageType.Over;
    }

    protected override void OnFirstFrame()
    {
        scoreGroup?.Node.Hide();
        catsScroll?.Hide();
        textGetCurrentGold?.Node.Hide();
        foreach (var pop in goldPool.Take(2)) pop.Node.Hide();
        btnNext?.Hide();
        btnAds?.Hide();
        upgradeGroup?.Hide();
        rankPanel?.Show();
        foreach (var n in (Node?[])[moveRank1, moveRank2, moveRank3, moveRank4]) n?.Hide();
        foreach (var n in newIndex) n.Hide();
        topRanking?.Hide();
        upgradePanel?.Hide();
        myGold?.Hide();
        btnHome?.Hide();
        ResultScore();
    }

    public void ResultScore()
    {
        var data = PlayData.instance;
        if (data is null) return;
        for (int row = 0; row < 3 && row < data.rankScoreList.Count; row++) FillRow(row, data.rankScoreList[row]);
        FillRow(3, data.lastScore);
        if (textScore.Count > 4) textScore[4].Value = " ";
        if (textDate.Count > 4) textDate[4].Value = data.currentScore.date.ToString("yyyy-MM-dd");
        if (textGetCurrentGold is not null) textGetCurrentGold.Value = "0";
        StartRoutine(ScorePresentation(data));
    }

    /// <summary>
    /// A score of 0 marks an empty place and gives "-" and a blank date. A row missing from either
    /// text list is skipped, and a level outside the sprite array leaves the picture alone.
    /// </summary>
    void FillRow(int row, RankEntry entry)
    {
        if (row >= textScore.Count || row >= textDate.Count) return;
        if (entry.score != 0)
        {
            textScore[row].Value = entry.score.ToString();
            var sprites = PlayData.instance?.spriteLevel ?? [];
            if (row < imgLevel.Count && entry.level >= 0 && entry.level < sprites.Length)
            {
                imgLevel[row].Sprite = sprites[entry.level];
                imgLevel[row].Node.Show();
            }
            textDate[row].Value = entry.date.ToString("yyyy-MM-dd");
        }
        else
        {
            textScore[row].Value = "-";
            textDate[row].Value = " ";
        }
    }

    /// <summary>
    /// Time line in seconds: the score starts counting at 0, its row bounces and the gold pop
    /// starts at 0.4, the cat strip shows at 0.5, the gold total at 2.0 and the buttons at 2.5.
    /// </summary>
    IEnumerator ScorePresentation(PlayData data)
    {
        scoreGroup?.Node.Show();
        var row4 = textScore.Count > 4 ? textScore[4] : null;
        int finalScore = data.currentScore.score;
        if (row4 is not null) Tween.Number(Node, 0, finalScore, 0.5f, v => row4.Value = ((int)v).ToString());
        yield return Wait.Seconds(0.4f);
        if (row4 is not null)
        {
            row4.Node.ScaleTo(Vector2.One, 0.5f).From(new Vector2(1.2f, 1.2f)).Ease(Ease.OutBounce);
            // Whole-number division: a score of 2350 pops as 23 gold.
            MakeGoldPosition(0, row4.Node.Position.Y, finalScore / 100);
        }
        yield return Wait.Seconds(0.1f);
        catsScroll?.Show();
        yield return Wait.Seconds(1.5f);
        if (textGetCurrentGold is not null)
        {
            textGetCurrentGold.Node.Show();
            textGetCurrentGold.Node.ScaleTo(Vector2.One, 0.2f).From(new Vector2(1.5f, 1.5f)).Ease(Ease.OutBounce);
            Tween.Number(Node, 0, Game?.getResultGold ?? 0, 0.2f, GoldLabel);
        }
        yield return Wait.Seconds(0.5f);
        PopIn(btnAds);
        PopIn(btnNext);
        Game?.SfxPlay(GameManager.Sfx.PageOpen);
    }

    /// <summary>
    /// Runs on each step of a gold count, so the label gets a fresh vertical squash from 1.3 to 1
    /// each time. The current x scale is passed as both ends, which keeps the squash out of the
    /// width.
    /// </summary>
    void GoldLabel(float value)
    {
        if (textGetCurrentGold is null) return;
        textGetCurrentGold.Value = ((int)value).ToString();
        var s = textGetCurrentGold.Node.LocalScale;
        textGetCurrentGold.Node.ScaleTo(new Vector2(s.X, 1), 0.1f).From(new Vector2(s.X, 1.3f));
    }

    /// <summary>Shows a node and pops its scale from 0 to 1 over 0.2 s (OutBack).</summary>
    static void PopIn(Node? node)
    {
        if (node is null) return;
        node.Show();
        node.ScaleTo(Vector2.One, 0.2f).From(Vector2.Zero).Ease(Ease.OutBack);
    }

    public void MakeGoldPosition(int i, float positionY, int gold)
    {
        if (i >= goldPool.Count) return;
        goldPool[i].Node.Show();
        goldPool[i].PlaySquence(positionY, gold);
    }

    public void PlayUpgrade()
    {
        ButtonHide();
        StartRoutine(RankingPresentation());
    }

    public void ButtonHide()
    {
        btnNext?.Hide();
        btnAds?.Hide();
        btnHome?.Hide();
    }

    /// <summary>
    /// The label counts from the gold earned to twice that, say 40 to 80, while ChangeGold gets the
    /// earned amount once, not the doubled total. Both buttons go first and only Next comes back,
    /// so the offer is not shown again here.
    /// </summary>
    public void GetRewardAdsGold()
    {
        btnAds?.Hide();
        btnNext?.Hide();
        int gold = Game?.getResultGold ?? 0;
        PlayData.instance?.ChangeGold(gold);
        Tween.Number(Node, gold, 2 * gold, 0.4f, GoldLabel).OnComplete(() =>
        {
            if (btnNext is null) return;
            // The scale goes to zero before Show because the pop waits 0.5 s; the button would
            // otherwise stand at its old size through the delay.
            btnNext.LocalScale = Vector2.Zero;
            btnNext.Show();
            btnNext.ScaleTo(Vector2.One, 0.2f).Ease(Ease.OutBack).Delay(0.5f);
        });
    }

    /// <summary>
    /// The rows start at 0.2, 0.3, 0.4 and 0.5 s. The upgrade panel follows at 0.9 s, or at 1.0
    /// when newRank is 2, the gold 0.2 s after it and the home button 0.5 s after that.
    /// </summary>
    IEnumerator RankingPresentation()
    {
        // 100 lies outside 0 to 2, so without PlayData no newIndex marker shows.
        int newRank = PlayData.instance?.newRankIndex ?? 100;
        scoreGroup?.FadeTo(0, 0.2f);
        yield return Wait.Seconds(0.2f);
        upgradeGroup?.Show();
        SlideIn(moveRank1);
        yield return Wait.Seconds(0.1f);
        SlideIn(moveRank2);
        yield return Wait.Seconds(0.1f);
        SlideIn(moveRank3);
        if (newRank is >= 0 and <= 2 && newRank < newIndex.Count)
        {
            newIndex[newRank].Show();
            Game?.SfxPlay(GameManager.Sfx.Attach);
        }
        yield return Wait.Seconds(0.1f);
        // The fourth row, the game before this one, comes in last, so the player sees how this game
        // compares with it as well as with the best three.
        SlideIn(moveRank4);
        if (newRank == 2)
        {
            PopIn(topRanking);
            Game?.SfxPlay(GameManager.Sfx.Attach);
            yield return Wait.Seconds(0.5f);
        }
        else
        {
            yield return Wait.Seconds(0.4f);
        }
        PopIn(upgradePanel);
        yield return Wait.Seconds(0.2f);
        myGold?.Show();
        yield return Wait.Seconds(0.5f);
        PopIn(btnHome);
    }

    /// <summary>
    /// Slides from local x 760 to 0, so a row must have its resting place at x 0 in its parent;
    /// OutBack carries it a little past before it settles.
    /// </summary>
    void SlideIn(Node? row)
    {
        if (row is null) return;
        row.Show();
        row.LocalMoveX(0, 0.5f).From(760).Ease(Ease.OutBack);
        Game?.SfxPlay(GameManager.Sfx.PageOpen);
    }
}
