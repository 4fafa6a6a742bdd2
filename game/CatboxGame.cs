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

    /// <summary>
    /// The font files shipped with the game (a rounded Latin and Hangul face under the SIL Open
    /// Font License, licence beside it), copied next to the executable by the build.
    /// </summary>
    public static IReadOnlyList<string> FontFiles { get; } =
        [Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NanumSquareRoundB.ttf")];

    public static void Register(GameHost host)
    {
        host.Log.Info($"Catbox {Version}");
        AdNetworkSetup.Configure(host);
        host.Scenes.Register(MainScene, MainSceneBuilder.Build);
        host.Scenes.Register(DemoScene, DemoSceneBuilder.Build);
        host.Scenes.Register(AdsTestScene, AdsTestSceneBuilder.Build);
    }
}
