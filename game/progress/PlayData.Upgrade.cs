namespace Catbox;

// Gold and the two permanent upgrades: a higher starting level and more drops per game.
public sealed partial class PlayData
{
    /// <summary>Drop counts above the purchasable limit are kept up to this many times the limit; more is a damaged save.</summary>
    public const int DropCountSanityFactor = 10;

    public void ChangeGold(int gold)
    {
        myGold = Math.Max(0, Saturating.Add(myGold, gold));
        ShowGold();
        Store.Save("Gold", myGold);
    }

    /// <summary>Takes the gold from the store again (after a save that did not happen).</summary>
    public void ReloadGold()
    {
        try
        {
            myGold = Store.Load("Gold", 0);
        }
        catch (SaveStoreException e)
        {
            Host.Log.Error("The gold could not be read again (" + e.Message + ")");
        }
        ShowGold();
    }

    void ShowGold()
    {
        foreach (var t in textGold) ShowGoldOn(t);
    }

    void ShowGoldOn(Text label) => label.Value = myGold.ToString();

    /// <summary>Shows the gold on one more label from now on (one built after the scene, as the result screen's).</summary>
    public void AddGoldLabel(Text label)
    {
        textGold.Add(label);
        ShowGoldOn(label);
    }

    public void LoadUpgrde()
    {
        var gm = GameManager.instance;
        int maxStart = gm?.maxUpgradeStartLevel ?? 8;
        int minDrops = gm?.minDropCount ?? 8;
        int maxDrops = gm?.maxUpgradeDropCount ?? 25;
        var log = Host.Log;
        myGold = StoredValues.Int(Store, log, "Gold", 0, 0, int.MaxValue);
        ShowGold();
        // Above the limit is the one case the game mends itself (below); a negative level is damage.
        int level = StoredValues.Int(Store, log, "playStartLevel", 0, 0, int.MaxValue);
        if (level > maxStart)
        {
            Store.Save("playStartLevel", maxStart);
            ChangeGold(10000);
            level = maxStart;
        }
        upgradeStartLevel = level;
        // A count above the limit stays (the limit may have been lowered after purchases), within reason:
        // a count of thousands would build thousands of pooled cats at every start.
        upgradeDropCount = StoredValues.Int(Store, log, "playStartDrop", minDrops, minDrops, Math.Max(minDrops, maxDrops * DropCountSanityFactor));
    }

    public bool UpgradeStartLevel()
    {
        upgradeStartLevel += 1;
        return SaveUpgrade("playStartLevel", upgradeStartLevel);
    }

    public bool UpgradeStartDrop()
    {
        upgradeDropCount += 1;
        return SaveUpgrade("playStartDrop", upgradeDropCount);
    }

    // A failed save is reported and leaves the raised value in memory; the caller spends no gold.
    bool SaveUpgrade(string key, int value)
    {
        try
        {
            Store.Save(key, value);
            return true;
        }
        catch (SaveStoreException e)
        {
            Host.Log.Error(e.Message);
            return false;
        }
    }

    public void UpgradeReset()
    {
        upgradeStartLevel = 0;
        upgradeDropCount = GameManager.instance?.minDropCount ?? 8;
        Store.Save("playStartDrop", upgradeDropCount);
        Store.Save("playStartLevel", upgradeStartLevel);
    }
}
