using Catbox.Host.Games;

namespace Catbox.Host;

public sealed partial class GameHost
{
    IGamesService? games;

    /// <summary>The games service (made on first use, from the "games.provider" setting); it lives as long as the host.</summary>
    public IGamesService Games => games ??= GamesServices.Create(this);
}
