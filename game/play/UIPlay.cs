using System.Collections;
using System.Numerics;

namespace Catbox;

/// <summary>
/// The play screen's overlay: the counted-up score, the best score, the pause button, the preview
/// strip, the drop counters and line bars, the combo panel, the drop-over countdown and the
/// new-level banner.
/// </summary>
public sealed class UIPlay : Component
{
    public const string DropOverColorTag = "DropOverColor";
    public const string DropOverScaleTag = "DropOverScale";
    public const string DropOverTextScaleTag = "DropOverTextScale";

    public static UIPlay? instance;
    public Node? btnPause;
    public Node? nextBubble;
    public Text? textBestScore;
    public Text? textPlayScore;
    public int getSocre;
    public NodeTemplate? newTextTemplate;
    public float comboDelay = 3;
    public Node? comboPanel;
    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public Text? TextComboCount;
#pragma warning restore IDE1006
    public Slider? sliderCombo;
    public Image[] imgDropCounts = [];
    public Sprite? sprDropEnable;
    public Sprite? sprDropDisable;
    public Text? textDropOverTimer;
    public Group? imgDropOver;
    public Image? imgLineL;
    public Image? imgLineR;
    public bool isCombo;
    public int comboCount;
    float comboTimer;

    protected override void OnCreated() => ClaimInstance(ref instance);

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    protected override void OnShown()
    {
        // The first new cat's banner is made with the game, not when the cat is reached.
        if (banners.Count == 0 && newTextTemplate is not null) MakeBanner(newTextTemplate);
        if (AdBackManager.instance is { } back) back.pageName = AdBackManager.PageType.Play;
        comboPanel?.Hide();
        if (btnPause is not null) btnPause.LocalScale = Vector2.Zero;
        nextBubble?.Hide();
        StartRoutine(Entrance());
        var ranking = PlayData.instance?.rankScoreList;
        int best = ranking is { Count: > 0 } ? ranking.Max(e => e.score) : 0;
        // The day's challenge says so where the best score stands, and whether this game counts.
        if (textBestScore is not null)
            textBestScore.Value = DailyChallenge.instance is { IsDailyGame: true } daily
                ? LanguageSingleton.Text(daily.Counts ? "Daily challenge" : "Daily challenge: practice")
                : LanguageSingleton.Text("Best") + " " + best;
        textPlayScore?.ShowNumber(0);
        if (textDropOverTimer is not null) textDropOverTimer.Value = " ";
        if (imgDropOver is not null) imgDropOver.Alpha = 0;
        int drops = GameManager.instance?.dropCount ?? 0;
        float w = LineBarWidth(drops);
        if (imgLineL is not null) imgLineL.Size = new Vector2(w, 8);
        if (imgLineR is not null) imgLineR.Size = new Vector2(w, 8);
        for (int i = 0; i < imgDropCounts.Length; i++) imgDropCounts[i].Node.SetShown(i < drops);
    }

    /// <summary>Width of the bars beside the drop counters: 170 + (26 − budget) × 11.</summary>
    public static float LineBarWidth(int dropCount) => 170 + (26 - dropCount) * 11;

    IEnumerator Entrance()
    {
        yield return Wait.Seconds(1.1f);
        btnPause?.ScaleTo(Vector2.One, 0.2f);
        nextBubble?.Show();
    }

    protected override void OnFrame()
    {
        if (!isCombo) return;
        if (comboTimer > 0)
        {
            comboTimer -= Host.Time.FrameTime;
            if (sliderCombo is not null) sliderCombo.Value = comboTimer / comboDelay;
        }
        else
        {
            isCombo = false;
            comboPanel?.Hide();
            comboCount = 0;
        }
    }

    public void ShowCombo(int count, Vector2 position)
    {
        if (count < 1) return;
        isCombo = true;
        if (comboPanel is not null)
        {
            comboPanel.Position = position;
            comboPanel.Show();
        }
        if (TextComboCount is not null)
        {
            // Played again once finished; a pop still running when the next merge comes finishes
            // on its own under the new one, as it always did.
            var comboPop = KeptTween.TryAgain(comboPops, Vector2.One)
                ?? KeptTween.Keep(comboPops, TextComboCount.Node.ScaleTo(Vector2.One, 0.3f).Ease(Ease.OutBounce));
            comboPop.From(Vector2.Zero);
            TextComboCount.ShowNumber(count);
        }
        comboTimer = comboDelay;
    }

    Action<float>? scoreAction;
    // Played again once finished; a pop or a count still running when the next merge comes goes
    // on to its end under the new one, as it always did (so a few of each are kept).
    readonly List<Tween<Vector2>> comboPops = [];
    readonly List<Tween<float>> scoreCounts = [];

    public void ChangeScore(int score)
    {
        // The count from the last score to the new one.
        if (KeptTween.TryAgain(scoreCounts, score, startAt: getSocre) is null)
            KeptTween.Keep(scoreCounts, Tween.Number(Node, getSocre, score, 0.5f, scoreAction ??= ScoreAction));
        getSocre = score;
    }

    /// <summary>The counting score: the label writes each number into its own characters, no text is made.</summary>
    public void ScoreAction(float x) => textPlayScore?.ShowNumber((int)x);

    public void NewLevel(Vector2 position, Vector2 size)
    {
        if (newTextTemplate is null) return;
        // Hidden and at scale 0 until shown: shown as it was made, it would draw one frame at full
        // size with the template's cat before its grow-in starts.
        var banner = TakeBanner(newTextTemplate);
        banner.LocalScale = Vector2.Zero;
        // Over the cat, but kept whole inside the box (a cat by the wall would cut its ribbon).
        float half = (banner.Get<UIRect>()?.Size.X ?? 0) / 2 + 6;
        float limit = MathF.Max(0, Layout.BoxHalfWidth - half);
        banner.Position = new Vector2(Math.Clamp(position.X, -limit, limit), position.Y);
        if (banner.Get<UINewBubbleText>() is { } pop) pop.Appear();
        else banner.Show();
    }

    // The banners made so far, in the order they were made (each the last child made under this node).
    readonly List<Node> banners = [];

    /// <summary>
    /// A hidden banner made before, or a new one. A banner shows over the ones made before it, so
    /// only one made after every banner still showing is taken again, and a new banner is made when
    /// none is (two new cats within a banner's second).
    /// </summary>
    Node TakeBanner(NodeTemplate template)
    {
        for (int i = banners.Count - 1; i >= 0 && !banners[i].IsShownSelf; i--)
            if (i == 0 || banners[i - 1].IsShownSelf) return banners[i];
        return MakeBanner(template);
    }

    Node MakeBanner(NodeTemplate template)
    {
        var banner = template.InstantiateHidden(Node, "NewLevel");
        banner.Get<UINewBubbleText>()?.MakeKept();
        banners.Add(banner);
        return banner;
    }

    public void DropCount(bool isPlus)
    {
        int drops = GameManager.instance?.dropCount ?? 0;
        if (isPlus)
        {
            for (int i = 0; i < drops && i < imgDropCounts.Length; i++) imgDropCounts[i].Sprite = sprDropEnable;
        }
        else
        {
            for (int i = Math.Max(0, drops); i < imgDropCounts.Length; i++) imgDropCounts[i].Sprite = sprDropDisable;
        }
    }

    public void DropOverPlay(int dropDelayCount)
    {
        // The pulses start anew with every number; the old ones would only fight the new ones.
        Host.Tweens.Kill(DropOverColorTag);
        Host.Tweens.Kill(DropOverScaleTag);
        Host.Tweens.Kill(DropOverTextScaleTag);
        if (imgDropOver is not null)
        {
            imgDropOver.FadeTo(0.5f, 0.5f).From(0).Loops(-1, LoopKind.Yoyo).Tag(DropOverColorTag);
            imgDropOver.Node.ScaleTo(Vector2.One, 0.5f).From(new Vector2(0.8f, 0.8f)).Loops(-1, LoopKind.Yoyo).Tag(DropOverScaleTag);
        }
        if (textDropOverTimer is not null)
        {
            textDropOverTimer.Node.ScaleTo(Vector2.One, 1f).From(new Vector2(0.8f, 0.8f)).Loops(-1, LoopKind.Restart).Tag(DropOverTextScaleTag);
            textDropOverTimer.ShowNumber(dropDelayCount);
        }
    }

    public void DropOverKill()
    {
        Host.Tweens.Kill(DropOverTextScaleTag);
        Host.Tweens.Kill(DropOverColorTag);
        Host.Tweens.Kill(DropOverScaleTag);
        if (imgDropOver is not null) imgDropOver.Alpha = 0;
        if (textDropOverTimer is not null)
        {
            textDropOverTimer.Node.LocalScale = Vector2.One;
            textDropOverTimer.Value = "";
        }
    }
}
