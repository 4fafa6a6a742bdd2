namespace Catbox;

/// <summary>
/// The options panel: version, and whether the player is signed in to the games service (the
/// login text while signed out, the save text and the player's name while signed in). It follows
/// a sign-in or sign-out made while it is open.
/// </summary>
public sealed class MenuOption : Component
{
    public Text? textLogin;
    public Text? textSave;
    public Text? textVer;
    /// <summary>The signed-in player's name, under the save text.</summary>
    public Text? textUser;

    bool? shownSignedIn;

    protected override void OnShown()
    {
        shownSignedIn = null;
        Refresh();
    }

    protected override void OnFrame() => Refresh();

    void Refresh()
    {
        var data = PlayData.instance;
        bool signedIn = data?.loginSuccess ?? false;
        if (shownSignedIn == signedIn) return;
        shownSignedIn = signedIn;
        if (textVer is not null) textVer.Value = data?.version ?? "";
        textLogin?.Node.SetShown(!signedIn);
        textSave?.Node.SetShown(signedIn);
        if (textUser is not null) textUser.Value = data?.userName ?? "";
    }
}
