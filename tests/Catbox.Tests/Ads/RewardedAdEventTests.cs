namespace Catbox.Tests.Ads;

/// <summary>
/// The rewarded ad's events in every order the network can send them, with its faults: the
/// reward is granted exactly once or not at all, the next ad is requested only after a close,
/// the log says what happened, and nothing throws on the network's thread.
/// </summary>
public class RewardedAdEventTests
{
    public enum Case { RewardBeforeClose, RewardAfterClose, CloseWithoutReward, DuplicatedEvents, LoadFailure, ShowFailure, WhileTimeStands, AfterSceneReload }

    const string Shown = "광고표시 >>> rewarded ad '" + AdFlow.Unit + "'";
    const string Earned = "광고보상";
    const string Closed = "광고닫기";
    const string Success = "광고 보기 성공 : Ads Type : StartCoin  ";

    public static TheoryData<Case, string[], int, int?, string[]> Cases => new()
    {
        { Case.RewardBeforeClose, [], 1, 1, [Shown, Earned, Closed, AdFlow.Granted, Success, AdFlow.Requested] },
        { Case.RewardAfterClose, ["ads.reward_after_close"], 1, 1, [Shown, Closed, AdFlow.Requested, Earned, AdFlow.Granted, Success] },
        { Case.CloseWithoutReward, [], 0, 1, [Shown, Closed, AdFlow.Requested] },
        { Case.DuplicatedEvents, ["ads.duplicate_events"], 1, 1, [Earned, AdFlow.Granted, Success, Earned, "Ads: a second reward event for one ad"] },
        { Case.LoadFailure, ["ads.load_failure"], 0, 0,
            ["광고불러오기 >> 실패  : >>>rewarded ad '" + AdFlow.Unit + "' failed to load (error 3: No fill: the network has no ad for this request.)"] },
        { Case.ShowFailure, ["ads.show_failure"], 0, 0,
            ["광고 표시 실패>>> rewarded ad '" + AdFlow.Unit + "' failed to show (error 0: The ad could not be shown.)"] },
        { Case.WhileTimeStands, ["ads.reward_after_close"], 1, 1, [Closed, Earned, AdFlow.Granted, Success] },
        { Case.AfterSceneReload, ["ads.reward_after_close"], 0, null, [Closed, Earned] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_shown_ad_pays_at_most_once_and_is_replaced_only_after_its_close(
        Case order, string[] faults, int grants, int? requests, string[] log)
    {
        using var f = AdFlow.Boot(settings: [.. faults.Select(k => (k, "1"))]);
        bool loads = order != Case.LoadFailure;
        AdFlow.AwaitMain(f, ready: loads);
        var first = AdFlow.Ads;
        int from = f.Log.Lines.Count;
        AdFlow.AskForHearts(f);

        switch (order)
        {
            case Case.LoadFailure:
            case Case.ShowFailure:
                // Nothing comes on screen; a second ask finds no ad and says so.
                f.Seconds(1);
                Assert.False(f.Host.Ads.IsFullScreenOpen);
                // With no ad loaded, the first ask already ends at the ad info.
                Assert.Equal(order == Case.LoadFailure, f.Node("Popups/AdInfoPopup").IsShown);
                if (order == Case.LoadFailure) f.Tap("Popups/AdInfoPopup/Card/Ok");
                f.Node("Popups/StartCoinPopup").Show();
                f.Tap("Popups/StartCoinPopup/Card/Watch");
                Assert.True(f.Node("Popups/AdInfoPopup").IsShown, "no ad info when no ad is ready");
                Assert.Equal(order == Case.ShowFailure ? "StartCoin" : "", first.adsType);
                f.Seconds(3);
                break;
            case Case.CloseWithoutReward:
                Assert.True(f.Headless.RunUntil(() => f.Host.Ads.IsFullScreenOpen, 1));
                f.Seconds(0.5f);
                f.Headless.Back();
                f.Step();
                Assert.False(f.Host.Ads.IsFullScreenOpen);
                f.Seconds(2);
                break;
            case Case.WhileTimeStands:
                AdFlow.CloseCard(f);
                // A pausing popup would hold the time scale at 0 now: the late reward waits for it.
                f.Host.Time.Scale = 0;
                f.Seconds(2);
                Assert.Equal(0, AdFlow.Count(f, AdFlow.Granted, from));
                Assert.True(first.RewardView, "the late reward's flag is not waiting");
                f.Host.Time.Scale = 1;
                f.Seconds(0.5f);
                break;
            case Case.AfterSceneReload:
                AdFlow.CloseCard(f);
                f.Host.LoadScene("Main");
                f.Seconds(2);
                Assert.NotSame(first, AdFlow.Ads);
                Assert.True(f.Headless.RunUntil(() => AdFlow.Ads.IsRewardReady, 2), "the new scene's controller has no ad");
                break;
            default:
                AdFlow.CloseCard(f);
                f.Seconds(2);
                break;
        }

        Assert.Equal(grants, AdFlow.Count(f, AdFlow.Granted, from));
        Assert.Equal(grants == 1 ? 3 : 0, GameFixture.Data.StartCoinCount);
        if (requests is int n) Assert.Equal(n, AdFlow.Count(f, AdFlow.Requested, from));
        AdFlow.InOrder(f, 0, log);
        AdFlow.NoFaults(f);
    }
}
