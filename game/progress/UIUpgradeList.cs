/*
 * Shows two upgrade rows, starting level and drops per game, and sells the next step of each for
 * gold. Showing the panel reads the owned values from PlayData and the limits and prices from
 * GameManager, caches each row's next price, then colours the costs and switches the buttons by
 * the gold in hand. A purchase charges the cached price, refreshes its own row and checks the gold
 * again for both rows, since they spend the same gold. The refresh must come before the gold
 * check, which compares against the cached prices.
 */
using System.Numerics;

namespace Catbox;

/// <summary>The upgrade panel: buy a higher starting level or one more drop per game with gold.</summary>
public sealed class UIUpgradeList : Component
{
    public Color colorDefault = Color.Black;
    public Color colorLack = new(0.85f, 0.25f, 0.25f, 1);

    /// <summary>Said in words under a buy button the gold does not reach (its red cost is not the only sign).</summary>
    public Text? textLackLevel, textLackDrop;
    public Button? btnUpgradeLevel;
    public Text? textCostLevel;
    int currentLevel;
    public Text? textCurrentLevel;
    public Image? imgCurrentLevel;
    public Text? textNextLevel;
    public Image? imgNextLevel;
    public Text? textMaxLevel;
    public Text? textMaxLevelInfo;
    /// <summary>
    /// Price of the next level, set by RefreshStartLevel and both compared and charged from here,
    /// so the player pays the price shown. At the top level it keeps its last value, while the buy
    /// button is hidden.
    /// </summary>
    int costLevel;
    public Button? btnUpgradeDrop;
    public Text? textCostDrop;
    int currentDrop;
    public Text? textCurrentDrop;
    public Text? textNextDrop;
    public Text? textMaxDrop;
    public Text? textMaxDropInfo;
    int costDrop;
    /// <summary>Each row's cheer for a purchase.</summary>
    public UpgradeCheer? cheerLevel, cheerDrop;

    static GameManager? Game => GameManager.instance;
    static PlayData? Data => PlayData.instance;

    protected override void OnShown()
    {
        RefreshStartLevel();
        RefreshDropCount();
        CheckedGold();
        Call(0.1f, SetInfoText);
    }

    void RefreshStartLevel()
    {
        if (Data is not { } data || Game is not { } game) return;
        currentLevel = data.upgradeStartLevel;
        ShowLevel(textCurrentLevel, imgCurrentLevel, currentLevel);
        if (currentLevel < game.maxUpgradeStartLevel)
        {
            btnUpgradeLevel?.Node.Show();
            textMaxLevel?.Node.Hide();
            imgNextLevel?.Node.Show();
            ShowLevel(textNextLevel, imgNextLevel, currentLevel + 1);
            costLevel = game.upgradeStartLevelCost[currentLevel];
            if (textCostLevel is not null) textCostLevel.Value = costLevel.ToString();
        }
        else
        {
            btnUpgradeLevel?.Node.Hide();
            textMaxLevel?.Node.Show();
            imgNextLevel?.Node.Hide();
        }
    }

    /// <summary>
    /// The number is written for any level, but a level without a sprite leaves the picture as it
    /// was.
    /// </summary>
    static void ShowLevel(Text? text, Image? image, int level)
    {
        if (text is not null) text.Value = level.ToString();
        var sprites = Data?.spriteLevel ?? [];
        if (image is not null && level >= 0 && level < sprites.Length)
        {
            image.Sprite = sprites[level];
            SetSpritePixelPer(image);
        }
    }

    void RefreshDropCount()
    {
        if (Data is not { } data || Game is not { } game) return;
        currentDrop = data.upgradeDropCount;
        if (textCurrentDrop is not null) textCurrentDrop.Value = currentDrop.ToString();
        // A count above the limit (the limit was lowered after purchases) has no next cost either.
        if (currentDrop >= game.maxUpgradeDropCount)
        {
            btnUpgradeDrop?.Node.Hide();
            textMaxDrop?.Node.Show();
            textNextDrop?.Node.Hide();
        }
        else
        {
            btnUpgradeDrop?.Node.Show();
            textMaxDrop?.Node.Hide();
            textNextDrop?.Node.Show();
            if (textNextDrop is not null) textNextDrop.Value = (currentDrop + 1).ToString();
            // The table is indexed by the count already owned, so it needs an entry for every
            // count below the limit. With the scene's DropCountCost, 5 drops owned shows 6 as the
            // next count and costs 50.
            costDrop = game.upgradeDropCountCost[currentDrop];
            if (textCostDrop is not null) textCostDrop.Value = costDrop.ToString();
        }
    }

    void CheckedGold()
    {
        int gold = Data?.myGold ?? 0;
        Afford(textCostLevel, btnUpgradeLevel, textLackLevel, gold >= costLevel);
        Afford(textCostDrop, btnUpgradeDrop, textLackDrop, gold >= costDrop);
    }

    /// <summary>
    /// The lack text needs the buy button itself to be shown: at the limit the refresh has hidden
    /// the button, so the row says nothing about missing gold even if the stale price is out of
    /// reach.
    /// </summary>
    void Afford(Text? cost, Button? button, Text? lack, bool can)
    {
        if (cost is not null) cost.Color = can ? colorDefault : colorLack;
        if (button is not null) button.Interactable = can;
        lack?.Node.SetShown(!can && button is { Node.IsShownSelf: true });
    }

    /// <summary>
    /// Fills the limits into the "(i)" marks of the info texts. The mark is gone after the first
    /// pass, so showing the panel again changes nothing unless a text has been set anew with its
    /// mark.
    /// </summary>
    void SetInfoText()
    {
        if (Game is not { } game) return;
        if (textMaxLevelInfo is not null) textMaxLevelInfo.Value = textMaxLevelInfo.Value.Replace("(i)", game.maxUpgradeStartLevel.ToString());
        if (textMaxDropInfo is not null) textMaxDropInfo.Value = textMaxDropInfo.Value.Replace("(i)", game.maxUpgradeDropCount.ToString());
    }

    public void OnClickedUpgradeLevel()
    {
        if (Data is not { } data || !data.UpgradeStartLevel()) return;
        // Charge before refreshing: RefreshStartLevel overwrites costLevel with the following
        // level's price. A refused upgrade has already returned above, so it costs nothing.
        data.ChangeGold(-costLevel);
        RefreshStartLevel();
        CheckedGold();
        cheerLevel?.Play();
    }

    public void OnClickedUpgradeDrop()
    {
        if (Data is not { } data || !data.UpgradeStartDrop()) return;
        // As with the level, costDrop must be spent before RefreshDropCount replaces it with the
        // next price.
        data.ChangeGold(-costDrop);
        RefreshDropCount();
        CheckedGold();
        cheerDrop?.Play();
    }

    /// <summary>Keeps the element's width and gives it the picture's aspect.</summary>
    public static void SetSpritePixelPer(Image image)
    {
        // A zero width would divide by zero below. For example, a 100 by 50 sprite in an image 200
        // wide gives a height of 100.
        if (image.Sprite is not { } s || s.Width <= 0) return;
        float w = image.Size.X;
        image.Size = new Vector2(w, s.Height * w / s.Width);
    }
}
