namespace Catbox;

/// <summary>The Back key: closes popups, pauses a game, or asks before quitting, by screen.</summary>
public sealed class AdBackManager : Component
{
    public enum PageType { None = 0, Main = 1, Play = 2, Over = 3 }

    public enum PopupName
    {
        None = 0, MenuCat = 1, MenuRanking = 2, MenuUpgrade = 3, MenuOption = 4,
        StartCoinCharge = 5, DropCharge = 6, GamePause = 7, GameClose = 8,
    }

    public static AdBackManager? instance;

    public PopupName popupName = PopupName.None;
    public PageType pageName = PageType.None;
    public bool isPopupOn;
    public bool isMenuOn;
    public List<Popup> popups = [];

    protected override void OnCreated() => ClaimInstance(ref instance);

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    protected override void OnFrame()
    {
        if (Host.Input.BackPressed) BackButton();
    }

    /// <summary>
    /// A window left during play pauses the game, as Back does: nothing falls or ends while the
    /// player is away, and they come back to the pause popup. (A full-screen ad is no leaving.)
    /// </summary>
    protected override void OnAppFocus(bool focused)
    {
        if (focused || pageName != PageType.Play || isPopupOn || Host.Ads.IsFullScreenOpen) return;
        if (GameManager.instance is not { isOver: false, IsLeaving: false }) return;
        Host.Log.Info("The window lost the focus during play: paused.");
        BackButton();
    }

    public void BackButton()
    {
        if (GameManager.instance is { IsLeaving: true }) return;
        if (isPopupOn)
        {
            // The kind of the last pausing popup outlives that popup, so on its own it would let a
            // later popup (the last cat, the quit question) end the game. Only the drop-recharge
            // popup itself, while it is open, ends the game.
            bool dropChargeOpen = popupName == PopupName.DropCharge && IsDropChargePopupShown();
            PopupClose();
            if (dropChargeOpen)
            {
                GameManager.instance?.GameOver();
                Host.Log.Info("PopupName.DropCharge : GameManager.instance.GameOver()");
            }
            return;
        }
        switch (pageName)
        {
            case PageType.Main when isMenuOn:
                UIMain.instance?.MenuPopupAllClose();
                break;
            case PageType.Play:
                if (popups.Count > 1)
                {
                    popups[1].Node.Show();
                    popups[1].Pause(PopupName.GamePause);
                }
                break;
            default:
                QuitPopupOpen();
                break;
        }
    }

    static bool IsDropChargePopupShown() => GameManager.instance?.popupDropCharge is { IsShown: true };

    public void PopupClose()
    {
        Host.Time.Scale = 1;
        foreach (var p in popups) p.Node.Hide();
        isPopupOn = false;
        Host.Log.Info("PopupClose");
    }

    public void QuitPopupOpen()
    {
        if (popups.Count > 0) popups[0].Node.Show();
        isPopupOn = true;
        Host.Log.Info("QuitPopupOpen");
    }

    public void PlayApplicationQuit() => Host.Quit();
}
