using Catbox.Host;

namespace Catbox;

// Gold and the two permanent upgrades: a higher starting level and more drops per game.
public sealed partial class PlayData
{
    public void ChangeGold(int gold)
    {
        myGold = Math.Max(0, myGold + gold);
        ShowGold();
        Store.Save("Gold", myGold);
    }

    void ShowGold()
    {
        foreach (var t in textGold) t.Value = myGold.ToString();
    }

    public void LoadUpgrde()
    {
        var gm = GameManager.instance;
        int maxStart = gm?.maxUpgradeStartLevel ?? 8;
        int minDrops = gm?.minDropCount ?? 8;
        myGold = Store.Load("Gold", 0);
        ShowGold();
        int level = Store.Load("playStartLevel", 0);
        if (level > maxStart)
        {
            Store.Save("playStartLevel", maxStart);
            ChangeGold(10000);
            level = maxStart;
        }
        upgradeStartLevel = level;
        upgradeDropCount = Store.Load("playStartDrop", minDrops);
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
