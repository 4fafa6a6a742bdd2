using System.Numerics;
using Catbox.Art;

namespace Catbox;

/// <summary>The world of the play screen: backgrounds, the box, the over-line and its zone, the groups of pieces.</summary>
public sealed class PlayWorld
{
    public Node Root = null!;
    public Node BottomBg = null!;
    public Node Glow = null!;
    public Node Ground = null!;
    public Node OverLine = null!;
    public Node DropPoint = null!;
    public Node BubbleGroup = null!;
    public Node EffectGroup = null!;

    public static PlayWorld Build(Node parent, ArtLibrary art)
    {
        var w = new PlayWorld { Root = parent.AddChild("World") };
        var root = w.Root;

        // The cream ground: a tile of soft paw prints repeated over the view, drifting up and to the
        // right by exactly one tile every 15 s, so starting over shows no seam. The rows and columns
        // cover a 21:9 view at every point of the drift; past that the clear colour is the same cream.
        w.Ground = root.AddChild("Ground");
        w.Ground.Add(new TiledSprite
        {
            Sprite = art["ui/bg/ground"],
            SortOrder = -100,
            Size = new Vector2(Layout.GroundTile),
            Step = new Vector2(Layout.GroundTile),
            FirstColumn = -7,
            Columns = 14,
            FirstRow = -4,
            Rows = 8,
        });
        w.Ground.Add(new BgMove { startPosition = Vector3.Zero, EndPosition = new Vector3(Layout.GroundTile, Layout.GroundTile, 0) });

        // The sky tints the top. A copy on either side, mirrored so that the clouds do not repeat, carries
        // it across a window wider than the box's backdrop (a full screen, a wide window).
        var sky = root.AddChild("Sky");
        sky.LocalPosition = new Vector2(0, 560);
        var skyArt = art["ui/bg/sky"];
        sky.Add(new SpriteRenderer { Sprite = skyArt, SortOrder = -99, Size = new Vector2(Layout.BackdropWidth, 420) });
        AddSideCopies(sky, skyArt, -99, new Vector2(Layout.BackdropWidth, 420), mirrored: true);

        w.Glow = root.AddChild("Glow");
        w.Glow.LocalPosition = new Vector2(0, 120);
        w.Glow.Add(new SpriteRenderer { Sprite = art["ui/glow"], SortOrder = -90, Size = new Vector2(1100, 1100), Color = new Color(0.95f, 1, 0.8f, 0) });

        // The box: thick static walls just outside the screen's edges and a floor; only a sliver of
        // the wooden frame shows on a portrait screen.
        var box = root.AddChild("Box");
        box.Add(new RigidBody { Kind = BodyKind.Static, Friction = 0.3f });
        AddWall(box, "WallL", new Vector2(-Layout.BoxHalfWidth - Layout.WallThickness / 2, 400), new Vector2(Layout.WallThickness, Layout.WallTop * 2));
        AddWall(box, "WallR", new Vector2(Layout.BoxHalfWidth + Layout.WallThickness / 2, 400), new Vector2(Layout.WallThickness, Layout.WallTop * 2));
        AddWall(box, "Floor", new Vector2(0, Layout.FloorTop - Layout.WallThickness / 2), new Vector2(2 * Layout.BoxHalfWidth + 2 * Layout.WallThickness, Layout.WallThickness));
        var wallArt = art["ui/box/wall"];
        foreach (var side in (float[])[-1, 1])
        {
            var frame = box.AddChild(side < 0 ? "FrameL" : "FrameR");
            frame.LocalPosition = new Vector2(side * (Layout.BoxHalfWidth + wallArt.Width / 2 - 10), Layout.FloorTop + 420);
            frame.Add(new SpriteRenderer { Sprite = wallArt, SortOrder = 40, FlipX = side > 0, Size = new Vector2(wallArt.Width, 860) });
        }

        w.BottomBg = root.AddChild("BottomBg");
        w.BottomBg.Position = new Vector2(0, Layout.BottomBgHome);
        var floorArt = art["ui/box/floor"];
        var floor = w.BottomBg.AddChild("FloorPlank");
        // The plank's top is the floor's top while a game runs (the strip then sits at its play height).
        float plankY = Layout.FloorTop - Layout.BottomBgPlay - floorArt.Height / 2f;
        floor.LocalPosition = new Vector2(0, plankY);
        floor.Add(new SpriteRenderer { Sprite = floorArt, SortOrder = 41, Size = new Vector2(800, floorArt.Height) });
        var strip = w.BottomBg.AddChild("Strip");
        strip.LocalPosition = new Vector2(0, plankY - floorArt.Height / 2f - 280 + 6);
        var stripArt = art["ui/bg/bottom"];
        strip.Add(new SpriteRenderer { Sprite = stripArt, SortOrder = 39, Size = new Vector2(Layout.BackdropWidth, 560) });
        // The hills' wave repeats across the picture's width, so plain copies join it without a seam.
        AddSideCopies(strip, stripArt, 39, new Vector2(Layout.BackdropWidth, 560), mirrored: false);

        // The over-line with its zone tagged "Finish" just under it. GameManager places the node
        // at the line's height each game, so the zone moves with it.
        w.OverLine = root.AddChild("OverLine");
        w.OverLine.LocalPosition = new Vector2(0, Layout.OverLineY);
        w.OverLine.Add(new SpriteRenderer { Sprite = art["ui/overline"], SortOrder = 50, Size = new Vector2(720, 10) });
        var zone = w.OverLine.AddChild("Zone");
        zone.Tag = Bubble.OverLineTag;
        zone.LocalPosition = new Vector2(0, -Layout.OverZoneHeight / 2 - 4);
        zone.Add(new RigidBody { Kind = BodyKind.Static });
        zone.Add(new BoxCollider { Size = new Vector2(2 * Layout.BoxHalfWidth, Layout.OverZoneHeight), IsTrigger = true });

        w.DropPoint = root.AddChild("DropPoint");
        w.DropPoint.LocalPosition = new Vector2(0, Layout.DropY);

        // Drawn over the ground and under the cats: the held cat hangs above its own line.
        root.AddChild("GuideLine").Add<GuideLine>();
        root.AddChild("CatNumbers").Add<CatNumbers>();

        w.BubbleGroup = root.AddChild("Bubbles");
        w.EffectGroup = root.AddChild("Effects");
        return w;
    }

    /// <summary>A copy of a backdrop band on each side of it, edge to edge.</summary>
    static void AddSideCopies(Node band, Sprite sprite, int sortOrder, Vector2 size, bool mirrored)
    {
        foreach (var side in (float[])[-1, 1])
        {
            var copy = band.AddChild(side < 0 ? band.Name + "L" : band.Name + "R");
            copy.LocalPosition = new Vector2(side * size.X, 0);
            copy.Add(new SpriteRenderer { Sprite = sprite, SortOrder = sortOrder, Size = size, FlipX = mirrored });
        }
    }

    static void AddWall(Node box, string name, Vector2 centre, Vector2 size)
    {
        var n = box.AddChild(name);
        n.LocalPosition = centre;
        n.Add(new BoxCollider { Size = size });
    }
}
