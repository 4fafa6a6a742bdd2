/*
 * Runs the main screen's four menu panels so that opening one closes the other three. The View
 * methods all go through Toggle, which shows or hides the panel and the veil, tints the buttons
 * and tells AdBackManager whether a menu is open. The first frame hides the panels, writes the
 * gold total and starts a routine that brings in the bubble and the banner a second later.
 */
using System.Collections;

namespace Catbox;

/// <summary>The main screen: gold, the cat showcase, the start control and the four menus.</summary>
public sealed class UIMain : Component
{
    public enum MenuName { None = 0, Upgrade = 1, Cats = 2, Rank = 3, Option = 4 }

    public static UIMain? instance;

    public MainBubble? mainBubble;
    public Text? myGold;
    public Node? cats, rank, option, upgrade;
    public Button? btnCats, btnRank, btnOption, btnUpgrade;
    /// <summary>Shown under an open menu so that presses beside it close it instead of reaching the screen.</summary>
    public Node? menuVeil;
    /// <summary>
    /// The menu opened last: Toggle sets it on opening and leaves it on closing, and
    /// MenuPopupAllClose reads it to pick the panel.
    /// </summary>
    public MenuName menuName;
    public Color colorBg = Color.Rgb(255, 214, 170);
    public Color colorAlpha = new(1, 1, 1, 0.6f);

    static AdBackManager? Back => AdBackManager.instance;

    protected override void OnCreated() => ClaimInstance(ref instance);

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    protected override void OnShown()
    {
        if (Back is { } b) b.pageName = AdBackManager.PageType.Main;
    }

    protected override void OnFirstFrame()
    {
        cats?.Hide();
        menuVeil?.Hide();
        rank?.Hide();
        option?.Hide();
        upgrade?.Hide();
        StartRoutine(MainLoding());
        if (myGold is not null) myGold.Value = (PlayData.instance?.myGold ?? 0).ToString();
    }

    IEnumerator MainLoding()
    {
        yield return Wait.Seconds(1f);
        mainBubble?.PlayBubble();
        AdsReward.instance?.ToggleBannerAd(true);
    }

    public void ViewCats() => Toggle(cats, btnCats, MenuName.Cats, [rank, option, upgrade], [btnRank, btnOption, btnUpgrade]);
    public void ViewRanking() => Toggle(rank, btnRank, MenuName.Rank, [option, cats, upgrade], [btnOption, btnCats, btnUpgrade]);
    public void ViewUpgrade() => Toggle(upgrade, btnUpgrade, MenuName.Upgrade, [option, rank, cats], [btnOption, btnRank, btnCats]);
    public void ViewOption() => Toggle(option, btnOption, MenuName.Option, [rank, cats, upgrade], [btnRank, btnCats, btnUpgrade]);

    /// <summary>
    /// The panel's own shown state decides the direction, so one button both opens and closes.
    /// Going from Cats straight to Rank takes the opening path: Rank shows, Cats hides, and the
    /// veil and isMenuOn stay on. A missing panel changes nothing.
    /// </summary>
    void Toggle(Node? panel, Button? button, MenuName name, Node?[] others, Button?[] otherButtons)
    {
        if (panel is null) return;
        if (panel.IsShownSelf)
        {
            if (Back is { } b) b.isMenuOn = false;
            panel.Hide();
            menuVeil?.Hide();
            Tint(button, colorAlpha);
            return;
        }
        if (Back is { } back) back.isMenuOn = true;
        menuName = name;
        panel.Show();
        menuVeil?.Show();
        foreach (var o in others) o?.Hide();
        Tint(button, colorBg);
        foreach (var o in otherButtons) Tint(o, colorAlpha);
    }

    static void Tint(Button? button, Color color)
    {
        var img = button?.Node.Get<Image>();
        if (img is not null) img.Color = color;
    }

    /// <summary>
    /// Closes by running the open menu's toggle a second time, so it needs that menu to be showing;
    /// with None, only the log line is written.
    /// </summary>
    public void MenuPopupAllClose()
    {
        switch (menuName)
        {
            case MenuName.Upgrade: ViewUpgrade(); break;
            case MenuName.Cats: ViewCats(); break;
            case MenuName.Rank: ViewRanking(); break;
            case MenuName.Option: ViewOption(); break;
        }
        Host.Log.Info("메뉴창모두닫기");
    }

    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public void playStartBtnSound() => GameManager.instance?.SfxPlay(GameManager.Sfx.PageOpen);
#pragma warning restore IDE1006
}
