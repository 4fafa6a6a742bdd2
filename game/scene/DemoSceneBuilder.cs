using System.Numerics;
using Catbox.Art;

namespace Catbox;

/// <summary>
/// The demo scene: cats of every level rain into the box under physics, drawn with the game's
/// pictures, so drawing and physics can be seen and measured without the game's rules.
/// </summary>
public static class DemoSceneBuilder
{
    public const int Cats = 100;

    public static void Build(Scene scene)
    {
        var art = ArtLibrary.Shared;
        var world = PlayWorld.Build(scene.Root, art);
        world.OverLine.Hide();
        world.BottomBg.Position = new Vector2(0, Layout.BottomBgPlay);
        world.Root.Add(new CatRain { art = art, group = world.BubbleGroup, count = Cats });
    }
}
