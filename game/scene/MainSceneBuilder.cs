using Catbox.Host;

namespace Catbox;

/// <summary>Builds the "Main" scene: every node, component and scene value of the game.</summary>
public static class MainSceneBuilder
{
    public static void Build(Scene scene)
    {
    }
}
