using System.Reflection;

namespace Catbox;

/// <summary>What the game is: its scenes' names, its version, the version of its rules, its fonts (<see cref="GameComposition"/> puts it together).</summary>
public static class CatboxGame
{
    /// <summary>The game's name, as the window's title and the house ads show it.</summary>
    public const string Name = "Catbox";

    public const string MainScene = "Main";
    public const string DemoScene = "Demo";
    /// <summary>The ad test screens (developers, in test mode).</summary>
    public const string AdsTestScene = "AdsTest";

    /// <summary>The scenes the game can start with.</summary>
    public static readonly IReadOnlyList<string> SceneNames = [MainScene, DemoScene, AdsTestScene];

    public static string Version =>
        typeof(CatboxGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "dev";

    /// <summary>
    /// The version of the game's rules: what a replay needs to play the same. Raise it whenever a
    /// change alters how a game plays out (physics, sizes, scoring, the draw, the drop budget);
    /// replays of other rules are refused.
    /// </summary>
    public const string RulesVersion = "2";

    /// <summary>The size the game is laid out at, in design pixels: the host is given it, and the screen fit starts from it.</summary>
    public const int DesignWidth = 720, DesignHeight = 1280;

    /// <summary>
    /// The font files shipped with the game (a rounded Latin and Hangul face under the SIL Open
    /// Font License, licence beside it), copied next to the executable by the build.
    /// </summary>
    public static IReadOnlyList<string> FontFiles { get; } =
        [Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NanumSquareRoundB.ttf")];
}
