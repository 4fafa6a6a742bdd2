namespace Catbox;

/// <summary>The developers' upgrade menu: raises upgrades without cost (shown in test mode only).</summary>
public sealed class MenuUpgrade : Component
{
    public int startLevel;
    // The design's names, letter for letter.
#pragma warning disable IDE1006
    public int StartDropCount;
#pragma warning restore IDE1006
    public Text? textStartLevel;
    public Text? textStartDrop;
    public Text? textMyGold;

    protected override void OnShown() => ShowGold();

    void ShowGold()
    {
        if (textMyGold is not null) textMyGold.Value = (PlayData.instance?.myGold ?? 0).ToString();
    }

    public void UpgradeStartLevel()
    {
        if (PlayData.instance?.UpgradeStartLevel() == true) ShowGold();
    }

    public void UpgradeStartDrop()
    {
        if (PlayData.instance?.UpgradeStartDrop() == true) ShowGold();
    }
}
