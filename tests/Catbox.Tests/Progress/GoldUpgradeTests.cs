/*
 * Checks the gold economy through the interface: a store is seeded, the game boots headless, and
 * taps on the upgrade list are compared with memory, the saved keys and the labels. Wallet
 * prepares the seed, OpenUpgrades goes from boot to the open list, and AssertOffer checks one row
 * of it. Data is looked up at each use, so it has meaning only while a fixture is running.
 */
namespace Catbox.Tests.Progress;

public class GoldUpgradeTests
{
    static PlayData Data => GameFixture.Data;

    /// <summary>
    /// Returns a deferred write, which the fixture applies to its own store; the three keys must
    /// match the ones the game loads.
    /// </summary>
    static Action<SaveStore> Wallet(int gold, int startLevel, int drops) => s =>
    {
        s.Save("Gold", gold);
        s.Save("playStartLevel", startLevel);
        s.Save("playStartDrop", drops);
    };

    static UIUpgradeList OpenUpgrades(GameFixture f)
    {
        Saved.ToMain(f);
        f.Tap("MainScreen/MenuBar/Upgrade");
        var list = f.Node("MainScreen/UpgradeMenu").GetInChildren<UIUpgradeList>()!;
        Assert.True(list.IsShown);
        return list;
    }

    /// <summary>
    /// A null price means the row is at its maximum: the button gives way to the max label, and the
    /// affordable argument is not looked at. Otherwise the button must be clickable, and the cost
    /// drawn in the default colour, exactly when the purchase is affordable.
    /// </summary>
    static void AssertOffer(UIUpgradeList list, Button? button, Text? cost, Text? max, string? price, bool affordable)
    {
        if (price is null)
        {
            Assert.False(button!.Node.IsShownSelf);
            Assert.True(max!.Node.IsShownSelf);
            return;
        }
        Assert.True(button!.Node.IsShownSelf);
        Assert.False(max!.Node.IsShownSelf);
        Assert.Equal(price, cost!.Value);
        Assert.Equal(affordable, button.Interactable);
        Assert.Equal(affordable ? list.colorDefault : list.colorLack, cost.Color);
    }

    // gold, starting level, drops; the level offer (null: at its maximum) and the drop offer.
    [Theory]
    [InlineData(0, 0, 8, "1", false, "80", false)]
    [InlineData(1, 0, 8, "1", true, "80", false)]
    [InlineData(80, 1, 8, "10", true, "80", true)]
    [InlineData(79, 2, 9, "20", true, "90", false)]
    [InlineData(30, 3, 10, "30", true, "100", false)]
    [InlineData(40, 4, 11, "40", true, "120", false)]
    [InlineData(49, 5, 8, "50", false, "80", false)]
    [InlineData(60, 6, 8, "60", true, "80", false)]
    [InlineData(70, 7, 24, "70", true, "550", false)]
    [InlineData(9999, 8, 25, null, false, null, false)]
    [InlineData(5, 8, 30, null, false, null, false)]   // a drop count above the limit (the limit was lowered) shows as the maximum
    public void The_upgrade_list_shows_each_next_cost_and_whether_it_is_affordable(
        int gold, int level, int drops, string? levelPrice, bool levelOk, string? dropPrice, bool dropOk)
    {
        using var f = new GameFixture(seedStore: Wallet(gold, level, drops));
        var list = OpenUpgrades(f);
        AssertOffer(list, list.btnUpgradeLevel, list.textCostLevel, list.textMaxLevel, levelPrice, levelOk);
        AssertOffer(list, list.btnUpgradeDrop, list.textCostDrop, list.textMaxDrop, dropPrice, dropOk);
        Assert.Equal(level.ToString(), list.textCurrentLevel!.Value);
        Assert.Equal(drops.ToString(), list.textCurrentDrop!.Value);
        // Level 8 is the last one, so from there no next picture is shown.
        Assert.Equal(level < 8, list.imgNextLevel!.Node.IsShownSelf);
        Assert.Same(Data.spriteLevel[level], list.imgCurrentLevel!.Sprite);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Buying_with_exactly_enough_gold_leaves_none_and_the_next_purchase_is_refused()
    {
        // 81 covers the drop at 80 and then the level at 1: 81 - 80 = 1, 1 - 1 = 0.
        using var f = new GameFixture(seedStore: Wallet(81, 0, 8));
        var list = OpenUpgrades(f);
        f.Tap(list.btnUpgradeDrop!.Node);
        Assert.Equal(9, Data.upgradeDropCount);
        Assert.Equal(1, Data.myGold);
        f.Tap(list.btnUpgradeLevel!.Node);
        Assert.Equal(1, Data.upgradeStartLevel);
        Assert.Equal(0, Data.myGold);

        // -1 is the fallback for an absent key, so a value that was not written cannot pass as the
        // expected one.
        Assert.Equal(0, f.Host.Save.Load("Gold", -1));
        Assert.Equal(9, f.Host.Save.Load("playStartDrop", -1));
        Assert.Equal(1, f.Host.Save.Load("playStartLevel", -1));
        Assert.Equal("0", f.Node("MainScreen/TopBar/Gold").Get<Text>()!.Value);
        AssertOffer(list, list.btnUpgradeLevel, list.textCostLevel, list.textMaxLevel, "10", false);
        AssertOffer(list, list.btnUpgradeDrop, list.textCostDrop, list.textMaxDrop, "90", false);

        // A refused button does nothing.
        f.Tap(list.btnUpgradeLevel.Node);
        f.Tap(list.btnUpgradeDrop.Node);
        Assert.Equal((1, 9, 0), (Data.upgradeStartLevel, Data.upgradeDropCount, Data.myGold));
    }

    [Fact]
    public void Buying_the_last_starting_level_shows_the_maximum()
    {
        using var f = new GameFixture(seedStore: Wallet(100, 7, 8));
        var list = OpenUpgrades(f);
        // The step from 7 to 8 costs 70, so 100 gold leaves 30.
        f.Tap(list.btnUpgradeLevel!.Node);
        Assert.Equal(8, Data.upgradeStartLevel);
        Assert.Equal(30, Data.myGold);
        AssertOffer(list, list.btnUpgradeLevel, list.textCostLevel, list.textMaxLevel, null, false);
        Assert.False(list.imgNextLevel!.Node.IsShownSelf);
    }

    [Fact]
    public void The_info_texts_name_the_limits()
    {
        using var f = new GameFixture();
        var list = OpenUpgrades(f);
        f.Seconds(0.2f);
        Assert.Contains("up to 8)", list.textMaxLevelInfo!.Value);
        Assert.Contains("up to 25)", list.textMaxDropInfo!.Value);
        // A literal (i) left in either text would mean the limit was not filled in.
        Assert.DoesNotContain("(i)", list.textMaxLevelInfo.Value + list.textMaxDropInfo.Value);
    }

    [Fact]
    public void A_stored_starting_level_above_the_limit_is_lowered_once_with_ten_thousand_gold()
    {
        using var folder = new TempFolder("clamp", create: false);
        string dir = folder.Path;
        // The first boot lowers 12 to 8 and adds 10000 to the 5 gold. Its block ends before the
        // second boot, so the two fixtures use the folder one after the other.
        using (var f = new GameFixture(dataDir: dir, seedStore: Wallet(5, 12, 30)))
        {
            f.Step();
            Assert.Equal(8, Data.upgradeStartLevel);
            Assert.Equal(10005, Data.myGold);
            Assert.Equal(8, f.Host.Save.Load("playStartLevel", -1));
            Assert.Equal(10005, f.Host.Save.Load("Gold", -1));
            Assert.Equal(30, Data.upgradeDropCount); // a drop count above the limit is kept
        }
        // Boots without a seed: the stored level is already 8, so a repeated grant would show up
        // as 20005.
        using (var f = new GameFixture(dataDir: dir))
        {
            f.Step();
            Assert.Equal(8, Data.upgradeStartLevel);
            Assert.Equal(10005, Data.myGold);
        }
    }

    [Theory]
    [InlineData(20, -50, 0)]
    [InlineData(20, -20, 0)]
    [InlineData(20, -19, 1)]
    [InlineData(0, 203, 203)]
    public void Gold_changes_never_go_below_zero(int start, int change, int after)
    {
        using var f = new GameFixture(seedStore: s => s.Save("Gold", start));
        f.Step();
        // The result is held at zero: 20 - 50 gives 0, while 20 - 19 gives 1. Memory, store and
        // the labels in textGold must agree on it.
        Data.ChangeGold(change);
        Assert.Equal(after, Data.myGold);
        Assert.Equal(after, f.Host.Save.Load("Gold", -1));
        Assert.All(Data.textGold, t => Assert.Equal(after.ToString(), t.Value));
    }
}
