using Catbox.Host;

namespace Catbox;

/// <summary>The options panel: version, and whether the player is signed in to the games service.</summary>
public sealed class MenuOption : Component
{
    public Text? textLogin;
    public Text? textSave;
    public Text? textVer;

    protected override void OnShown()
    {
        var data = PlayData.instance;
        if (textVer is not null) textVer.Value = data?.version ?? "";
        bool signedIn = data?.loginSuccess ?? false;
        textLogin?.Node.SetShown(!signedIn);
        textSave?.Node.SetShown(signedIn);
    }
}
