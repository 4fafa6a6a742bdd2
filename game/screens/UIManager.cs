namespace Catbox;

/// <summary>Shows one of the three screens (main, play, result) and hides the others.</summary>
public sealed class UIManager : Component
{
    // The screens are named "page" throughout the game's wiring; the lower-case name is kept.
#pragma warning disable CS8981, IDE1006
    public enum page { Main = 0, Play = 1, Over = 2 }
#pragma warning restore CS8981, IDE1006

    public static UIManager? instance;

    public List<Node> uiCanvas = [];
    public Popup? getLastBubble;
    public Node? mainBubble;

    protected override void OnCreated() => ClaimInstance(ref instance);

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    public void ActiveUI(page type)
    {
        if (type is < page.Main or > page.Over) return;
        mainBubble?.SetShown(type == page.Main);
        for (int i = 0; i < uiCanvas.Count && i < 3; i++)
            uiCanvas[i].SetShown((int)type == i);
    }

    /// <summary>
    /// Sets the screens' scalers, and the fit that every other canvas follows (popups, overlays,
    /// canvases made later), so nothing drawn over a screen is scaled differently from it.
    /// </summary>
    public void SetScaler(int size)
    {
        foreach (var canvas in uiCanvas)
        {
            var scaler = canvas.Get<UIScaler>();
            if (scaler is not null) scaler.MatchWidthOrHeight = size;
        }
        Host.UI.FitMatch = size;
    }
}
