using System.Text;

namespace Catbox.Host.Services.Games;

/// <summary>
/// One-call text access to a named saved game, for tools and the debug panel: open, then write,
/// read or delete, with one completion at the end. Text is kept as UTF-8.
/// </summary>
public static class SavedGameText
{
    public static void SaveText(this IGamesService service, string name, string text, Action<bool> done) =>
        service.OpenSavedGame(name, SavedGameSource.ReadCacheOrNetwork, SavedGameConflictPolicy.UseLongestPlaytime, (status, game) =>
        {
            if (status != SavedGameStatus.Success || game is null) { done(false); return; }
            service.WriteSavedGame(game, SavedGameChange.Unchanged, Encoding.UTF8.GetBytes(text), (written, _) => done(written == SavedGameStatus.Success));
        });

    public static void LoadText(this IGamesService service, string name, Action<bool, string> done) =>
        service.OpenSavedGame(name, SavedGameSource.ReadCacheOrNetwork, SavedGameConflictPolicy.UseLongestPlaytime, (status, game) =>
        {
            if (status != SavedGameStatus.Success || game is null) { done(false, ""); return; }
            service.ReadSavedGame(game, (read, bytes) => done(read == SavedGameStatus.Success, read == SavedGameStatus.Success ? Encoding.UTF8.GetString(bytes) : ""));
        });

    public static void DeleteText(this IGamesService service, string name, Action<bool> done) =>
        service.OpenSavedGame(name, SavedGameSource.ReadCacheOrNetwork, SavedGameConflictPolicy.UseLongestPlaytime, (status, game) =>
        {
            if (status != SavedGameStatus.Success || game is null) { done(false); return; }
            service.DeleteSavedGame(game, deleted => done(deleted == SavedGameStatus.Success));
        });
}
