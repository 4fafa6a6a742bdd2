using System.Text.Json;
using Catbox.Host.Core;

namespace Catbox.Host.Services.Games;

/// <summary>Who this computer signs in to the games server as: the server, the player and the bearer token.</summary>
internal sealed record ServerAccount(string Address, Guid PlayerId, string DisplayName, string? Token);

/// <summary>
/// The server account in games-server.json in the data folder, readable by the player alone (0600,
/// in the private data folder), as command-line tools keep their tokens where no keyring runs. A
/// damaged file is reported and treated as no account (the player signs in again); it is replaced
/// only by a new sign-in.
/// </summary>
internal sealed class ServerAccountFile(string dataDir, Log log)
{
    public const string FileName = "games-server.json";

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    public string FilePath { get; } = Path.Combine(dataDir, FileName);

    public ServerAccount? Load(string address)
    {
        if (!File.Exists(FilePath)) return null;
        try
        {
            var account = JsonSerializer.Deserialize<ServerAccount>(File.ReadAllText(FilePath), Json);
            if (account is null || account.PlayerId == Guid.Empty || string.IsNullOrEmpty(account.DisplayName)) throw new JsonException("fields are missing");
            // An account on another server is not this one's: sign in there afresh.
            return account.Address == address ? account : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Error($"Games: the server account in {FileName} cannot be read ({e.Message}); sign in again.");
            return null;
        }
    }

    /// <summary>Writes a new file beside the old one, private from its creation, then moves it over.</summary>
    public bool Save(ServerAccount account)
    {
        string temp = FilePath + ".new";
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temp, options))
                JsonSerializer.Serialize(stream, account, Json);
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Games: the server account cannot be saved ({e.Message}); the next start signs in again.");
            try { File.Delete(temp); } catch (IOException) { }
            return false;
        }
    }
}
