using Catbox.Host.Services.Games;

namespace Catbox.Host.Core;

public sealed partial class GameHost
{
    IGamesService? games;

    /// <summary>The games service (made on first use, from the "games.provider" setting); it lives as long as the host.</summary>
    public IGamesService Games => games ??= GamesServices.Create(this);
}
