using System.Collections;

namespace Catbox;

// The drop budget: each drop spends one, each merge gives one back; an empty budget counts
// down on screen and then offers five more drops for watching an ad.
public sealed partial class GameManager
{
    /// <summary>An empty budget counts down a spawn at a time, then offers more drops (or ends the day's game).</summary>
    void DropOver()
    {
        if (dropCount <= 0)
        {
            isDropOver = true;
            dropDelayCount -= 1;
            UIPlay.instance?.DropOverPlay(dropDelayCount);
            if (dropDelayCount <= 0)
            {
                UIPlay.instance?.DropOverKill();
                // The day's challenge makes no ad offer: the game ends when its drops do.
                if (DailyChallenge.instance is { IsDailyGame: true }) GameOver();
                else popupDropCharge?.Pause(AdBackManager.PopupName.DropCharge);
            }
        }
        else
        {
            UIPlay.instance?.DropOverKill();
        }
    }

    public void DropChargeAds()
    {
        dropDelayCount = 0;
        StartRoutine(RefillDrops());
    }

    IEnumerator RefillDrops()
    {
        dropCount = Saturating.Add(dropCount, 5);
        if (textDropCount is not null) textDropCount.ShowNumber(dropCount);
        UIPlay.instance?.DropCount(true);
        yield return Wait.Seconds(1f);
    }
}
