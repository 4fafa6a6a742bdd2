using System.Collections;
using System.Text;

namespace Catbox;

/// <summary>
/// Reads and writes one text, the cloud file "game_save_data", through the games service. One load
/// at a time: a load asked for while one is under way (or while signed out) starts a sign-in instead
/// and is dropped. A failed read leaves the text held before.
/// </summary>
public sealed class ExamplePlayDataSave : Component
{
    // The design's names, letter for letter.
#pragma warning disable IDE1006
    const string m_saveFileName = "game_save_data";

    /// <summary>A cloud read or write is in progress.</summary>
    public bool isProcessing { get; private set; }

    /// <summary>The text last loaded from, or handed to, the cloud file.</summary>
    public string loadedData { get; private set; } = "";

    public bool isAuthenticated => Host.Games.IsSignedIn;
#pragma warning restore IDE1006

    protected override void OnCreated() => Host.Games.Configure(new GamesClientConfig(SavedGames: true, DebugLogging: false));

    public void Login() => Host.Games.SignIn(result =>
    {
        if (!result.Success) Host.Log.Info("Fail Login");
    });

    public void SaveToCloud(string dataToSave)
    {
        if (!isAuthenticated)
        {
            Login();
            return;
        }
        loadedData = dataToSave;
        isProcessing = true;
        OpenSavedGame(game =>
        {
            var games = Host.Games;
            games.WriteSavedGame(game, SavedGameChange.Unchanged, Encoding.UTF8.GetBytes(loadedData), (status, _) =>
            {
                if (status != SavedGameStatus.Success) Host.Log.Warning("Error Saving" + status);
                isProcessing = false;
            });
        });
    }

    public void LoadFromCloud(Action<string> afterLoadAction)
    {
        if (!isAuthenticated || isProcessing)
        {
            Login();
            return;
        }
        StartRoutine(LoadRoutine(afterLoadAction));
    }

    IEnumerator LoadRoutine(Action<string> afterLoadAction)
    {
        isProcessing = true;
        Host.Log.Info("Loading game progress from the cloud.");
        OpenSavedGame(game => Host.Games.ReadSavedGame(game, (status, bytes) =>
        {
            if (status == SavedGameStatus.Success)
            {
                if (bytes.Length == 0) Host.Log.Info("No Data saved to the cloud");
                else loadedData = Encoding.UTF8.GetString(bytes);
            }
            else
            {
                Host.Log.Warning("Error reading Saved Game" + status);
            }
            isProcessing = false;
        }));
        while (isProcessing) yield return null;
        afterLoadAction(loadedData);
    }

    /// <summary>Opens the cloud file (the local copy or the network; the longest played time wins), then goes on with it.</summary>
    void OpenSavedGame(Action<SavedGameMetadata> opened) =>
        Host.Games.OpenSavedGame(m_saveFileName, SavedGameSource.ReadCacheOrNetwork, SavedGameConflictPolicy.UseLongestPlaytime, (status, game) =>
        {
            if (status == SavedGameStatus.Success && game is not null)
            {
                opened(game);
                return;
            }
            Host.Log.Warning("Error opening Saved Game" + status);
            isProcessing = false;
        });
}
