namespace Catbox.Host.Games;

/// <summary>Makes the provider the settings ask for. The only place that knows the providers by name.</summary>
public static class GamesServices
{
    public static IGamesService Create(GameHost host)
    {
        var settings = GamesSettings.Read(host.Settings, host.Log);
        if (settings.Provider != "local")
            host.Log.Error($"Setting 'games.provider' is '{settings.Provider}', which this build does not have; using the local games service.");
        return new LocalGamesService(host, settings);
    }
}
