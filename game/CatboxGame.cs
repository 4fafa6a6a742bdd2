using System.Reflection;
using Catbox.Host;

namespace Catbox;

/// <summary>Registers the game's scenes with a host.</summary>
public static class CatboxGame
{
    public const string MainScene = "Main";
    public const string DemoScene = "Demo";
    /// <summary>The ad test screens (developers, in test mode).</summary>
    public const string AdsTestScene = "AdsTest";

    /// <summary>The scenes the game can start with.</summary>
    public static readonly IReadOnlyList<string> SceneNames = [MainScene, DemoScene, AdsTestScene];

    public static string Version =>
        typeof(CatboxGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "dev";

    public static void Register(GameHost host)
    {
        host.Log.Info($"Catbox {Version}");
        AdNetworkSetup.Configure(host);
        host.Scenes.Register(MainScene, MainSceneBuilder.Build);
        host.Scenes.Register(DemoScene, DemoSceneBuilder.Build);
        host.Scenes.Register(AdsTestScene, AdsTestSceneBuilder.Build);
    }
}
