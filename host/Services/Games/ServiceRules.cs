using Catbox.Host.Core;

namespace Catbox.Host.Services.Games;

/// <summary>What every provider of the games service does the same way.</summary>
internal static class ServiceRules
{
    /// <summary>Back closes the service's own screen (its sign-in prompt first) and goes no further.</summary>
    public static void TakeBack(GameHost host, SignInDialog? dialog, LeaderboardScreen? screen)
    {
        if (!host.Input.BackPressed) return;
        if (dialog is not null) dialog.End(null);
        else if (screen is not null) screen.End();
        else return;
        host.Input.ConsumeBack();
    }

    /// <summary>Why a saved-game operation cannot go on (saved games off, nobody signed in, a name that is no name), or null.</summary>
    public static SavedGameStatus? SavedGameRefusal(Log log, bool savedGamesEnabled, bool signedIn, string? name)
    {
        if (!savedGamesEnabled)
        {
            log.Warning("Games: saved games are not enabled in the client's configuration.");
            return SavedGameStatus.InternalError;
        }
        if (!signedIn) return SavedGameStatus.AuthenticationError;
        if (name is null || !LocalCloudFolder.IsValidName(name))
        {
            log.Warning($"Games: '{name}' is not a saved-game name (letters, digits, '_' and '-', up to 100).");
            return SavedGameStatus.BadInputError;
        }
        return null;
    }
}
