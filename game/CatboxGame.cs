using System.Globalization;
using System.Reflection;
using Catbox.Host;

namespace Catbox;

/// <summary>Registers the game's scenes with a host.</summary>
public static class CatboxGame
{
    public const string MainScene = "Main";
    public const string DemoScene = "Demo";

    /// <summary>The scenes the game can start with.</summary>
    public static readonly IReadOnlyList<string> SceneNames = [MainScene, DemoScene];

    public static string Version =>
        typeof(CatboxGame).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.1.0";

    /// <summary>
    /// The font files shipped with the game (a rounded Latin and Hangul face under the SIL Open
    /// Font License, licence beside it), copied next to the executable by the build.
    /// </summary>
    public static IReadOnlyList<string> FontFiles { get; } =
        [Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "NanumSquareRoundB.ttf")];

    public static void Register(GameHost host)
    {
        host.Scenes.Register(MainScene, MainSceneBuilder.Build);
        host.Scenes.Register(DemoScene, DemoSceneBuilder.Build);
    }

    /// <summary>The system language's English name ("Korean", "English"), from the user's locale.</summary>
    public static string SystemLanguage()
    {
        var lang = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } a ? a
            : Environment.GetEnvironmentVariable("LANG") is { Length: > 0 } b ? b : CultureInfo.CurrentUICulture.Name;
        try
        {
            var name = lang.Split('.')[0].Replace('_', '-');
            return name is "C" or "POSIX" or "" ? "English" : CultureInfo.GetCultureInfo(name).Parent.EnglishName.Split(' ')[0];
        }
        catch (CultureNotFoundException)
        {
            return "English";
        }
    }
}
