using Catbox.Host.Core;

namespace Catbox.Host.Services.Games;

/// <summary>Makes the provider the settings ask for. The only place that knows the providers by name.</summary>
public static class GamesServices
{
    public static IGamesService Create(GameHost host)
    {
        var settings = GamesSettings.Read(host.Settings, host.Log);
        switch (settings.Provider)
        {
            case "server":
                return new ServerGamesService(host, settings);
            case "local":
                return new LocalGamesService(host, settings);
            default:
                host.Log.Error($"Setting 'games.provider' is '{settings.Provider}', which this build does not have (local, server); using the local games service.");
                return new LocalGamesService(host, settings);
        }
    }
}
