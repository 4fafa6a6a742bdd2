namespace Catbox.Tests.Screens;

/// <summary>
/// Parts of the main scene built when first opened: a label the game writes while the part is not
/// built yet shows, once built, what a label built with the scene would show, and follows from then on.
/// </summary>
public class LaterPartsTests
{
    /// <summary>One row: the label in a part built later, the label built with the scene it must match, and what changes them.</summary>
    sealed record LaterLabel(string Later, string Twin, Action Change);

    static readonly Dictionary<string, LaterLabel> Labels = new()
    {
        ["the upgrade menu's gold"] = new("MainScreen/UpgradeMenu/Gold/Amount", "MainScreen/TopBar/Gold", () => GameFixture.Data.ChangeGold(37)),
        ["the result screen's gold"] = new("ResultScreen/UpgradeGroup/MyGold/Amount", "MainScreen/TopBar/Gold", () => GameFixture.Data.ChangeGold(37)),
        ["the hearts popup's timer"] = new("Popups/StartCoinPopup/Card/Timer", "MainScreen/TopBar/Timer", () => GameFixture.Data.TestUseStartCoin()),
    };

    public static TheoryData<string> Rows => new(Labels.Keys);

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_label_built_later_shows_what_its_twin_shows_and_follows(string row)
    {
        var label = Labels[row];
        using var f = new GameFixture();
        Assert.True(f.Headless.RunUntil(() => f.Node("MainScreen").IsShown, 5), "the main screen never came");
        // Changed before anything looks at the part, so a part built when first needed is built after it.
        label.Change();
        f.Seconds(1.2f);
        var twin = f.Node(label.Twin).Require<Text>();
        var later = f.Node(label.Later).Require<Text>();
        Assert.NotEqual("0", twin.Value);
        Assert.Equal(twin.Value, later.Value);
        label.Change();
        f.Seconds(1.2f);
        Assert.Equal(twin.Value, later.Value);
    }
}
