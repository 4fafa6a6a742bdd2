namespace Catbox;

/// <summary>A popup panel. Pausing popups stop the game's time while they are open.</summary>
public sealed class Popup : Component
{
    static AdBackManager? Back => AdBackManager.instance;

    public void PauseGame() => Pause(AdBackManager.PopupName.GamePause);

    public void Pause(AdBackManager.PopupName popupName)
    {
        // Nothing pauses a scene that is being left: its reload waits on game time.
        if (GameManager.instance is { IsLeaving: true }) return;
        Node.Show();
        Host.Time.Scale = 0;
        if (Back is { } b)
        {
            b.popupName = popupName;
            b.isPopupOn = true;
        }
    }

    public void Open()
    {
        Node.Show();
        if (Back is { } b) b.isPopupOn = true;
    }

    public void Resume()
    {
        Node.Hide();
        Host.Time.Scale = 1;
        if (Back is { } b) b.isPopupOn = false;
    }

    public void DisableSelf()
    {
        if (Back is { } b) b.isPopupOn = false;
        Node.Hide();
    }
}
