using System.Globalization;

namespace Catbox;

/// <summary>
/// The game's use of the cloud file: after each game, while signed in, the progress is written
/// there; "Load from cloud" in the options brings it back. A copy that is older than this
/// computer's progress, or has less, is applied only after the player agrees; applying it writes
/// the save store in one transaction and reloads the scene, so every screen shows it.
/// </summary>
public sealed class CloudSave : Component
{
    public static CloudSave? instance;

    public ExamplePlayDataSave? cloud;
    public Popup? popupReplace;
    /// <summary>The offered copy's gold, best score and date, one a line; and this computer's.</summary>
    public Text? textCopy;
    public Text? textLocal;
    public MenuNotice? notice;

    CloudProgress? offered;

    /// <summary>The copy waiting for the player's answer, if any.</summary>
    public CloudProgress? Offered => offered;

    protected override void OnCreated() => ClaimInstance(ref instance);

    protected override void OnDestroyed() => ReleaseInstance(ref instance);

    /// <summary>Writes the progress to the cloud file if the player is signed in (never asks to sign in).</summary>
    public void SaveAfterGame()
    {
        if (cloud is not { isAuthenticated: true } || PlayData.instance is not { } data) return;
        cloud.SaveToCloud(CloudProgress.Of(data, Host.Clock.LocalNow).ToJson());
    }

    /// <summary>The options' "Load from cloud".</summary>
    public void LoadFromCloud()
    {
        if (cloud is null) return;
        if (cloud.isProcessing)
        {
            // A save after a game is still on its way; a load now would be dropped.
            Notice("The cloud is busy. Try again in a moment.");
            return;
        }
        string before = cloud.loadedData;
        cloud.LoadFromCloud(text =>
        {
            // The text held before comes back when nothing was loaded (no copy, or a failure).
            if (ReferenceEquals(text, before) || text.Length == 0)
            {
                Notice("There is no cloud copy to load.");
                return;
            }
            Offer(text);
        });
    }

    void Offer(string text)
    {
        var (progress, problem) = CloudProgress.Parse(text);
        if (progress is null)
        {
            Host.Log.Error("The cloud copy of the progress cannot be used: " + problem + ". Nothing was changed.");
            Notice("The cloud copy could not be read.");
            return;
        }
        if (PlayData.instance is not { } data) return;
        var local = CloudProgress.Of(data, Host.Clock.LocalNow);
        var less = progress.LessThan(local);
        bool older = progress.IsOlderThan(local);
        if (less.Count == 0 && !older)
        {
            Apply(progress);
            return;
        }
        offered = progress;
        Host.Log.Info("The cloud copy is " + (older ? "older than the progress here" : "newer") + (less.Count > 0 ? " and has " + string.Join(", ", less) : "")
            + "; asking before replacing.");
        // The question is built when it is first needed: its two columns come with it.
        popupReplace?.Node.BuildIfWaiting();
        if (textCopy is not null) LocalizeSrcript.ShowPlain(textCopy, Lines(progress.Gold, progress.RankScore[2], progress.Saved));
        if (textLocal is not null) LocalizeSrcript.ShowPlain(textLocal, Lines(local.Gold, local.RankScore[2], local.LastPlayed));
        popupReplace?.Open();
    }

    /// <summary>The player agreed: the offered copy replaces the progress.</summary>
    public void ConfirmReplace()
    {
        popupReplace?.DisableSelf();
        if (offered is { } p) Apply(p);
        offered = null;
    }

    /// <summary>The player kept their progress.</summary>
    public void KeepLocal()
    {
        popupReplace?.DisableSelf();
        offered = null;
        Host.Log.Info("The cloud copy was not loaded: the player kept this computer's progress.");
    }

    void Apply(CloudProgress progress)
    {
        try
        {
            progress.ApplyTo(Host.Save);
        }
        catch (SaveStoreException e)
        {
            Host.Log.Error("The cloud copy could not be saved (" + e.Message + "); the progress here is unchanged.");
            Notice("The cloud copy could not be loaded.");
            return;
        }
        Host.Log.Info($"Progress loaded from the cloud copy of {progress.Saved.ToString("O", CultureInfo.InvariantCulture)}.");
        Host.LoadScene(CatboxGame.MainScene);
    }

    static string Lines(int gold, int best, DateTime date) =>
        gold.ToString("N0", CultureInfo.InvariantCulture) + "\n" + best.ToString("N0", CultureInfo.InvariantCulture) + "\n"
        + (date == DateTime.MinValue ? "-" : date.ToString("d MMM yyyy", CultureInfo.InvariantCulture));

    /// <summary>Shows a text of the language table (by its English key) in the main screen's notice.</summary>
    void Notice(string key)
    {
        if (notice?.textNotice is not { } label) return;
        LocalizeSrcript.ShowKey(label, key);
        notice.Node.Show();
    }
}
