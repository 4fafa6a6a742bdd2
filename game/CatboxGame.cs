using Catbox.Host;

namespace Catbox;

/// <summary>Registers the game's scenes and services with a host.</summary>
public static class CatboxGame
{
    public const string MainScene = "Main";

    public static void Register(GameHost host)
    {
        host.Scenes.Register(MainScene, MainSceneBuilder.Build);
    }
}
