/*
 * Measures the drawn cats against the circle colliders of the play piece, level by level and pose
 * by pose. Each cat picture is split into a body, which must fill the collider's circle, and a
 * back, which holds what lies outside it. One test compares the body's edge with the collider's
 * radius, one puts both layers together again and expects the whole picture, and one checks that
 * the piece draws all backs below all bodies and switches them along with the pose. The tests
 * share one art library and only read from it.
 */
using System.Numerics;
using Catbox.Art;

namespace Catbox.Tests.Art;

/// <summary>
/// What the player sees of a cat in the box against what the physics feels: the drawn round body
/// is the collider, measured in the picture, and what pokes out of it lies under every body.
/// </summary>
public class CatColliderTests
{
    static readonly ArtLibrary Lib = ArtLibrary.Shared;

    public static TheoryData<int> Levels => new(Enumerable.Range(0, CatArt.Levels));

    static Node Piece() => PieceTemplates.Bubble(Lib, Bubble.BubbleType.Play).Instantiate(new Node("root"), "cat");

    /// <summary>
    /// Positions outside the picture count as transparent, so the rays below may run past its
    /// border.
    /// </summary>
    static int Alpha(ImageData img, int x, int y) =>
        x < 0 || y < 0 || x >= img.Width || y >= img.Height ? 0 : img.Pixels[(y * img.Width + x) * 4 + 3];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_drawn_body_is_the_collider_in_every_direction_and_every_pose(int level)
    {
        var child = Piece().Find("Level " + level)!;
        float radius = child.Get<CircleCollider>()!.Radius;
        var animator = child.Get<Animator>()!;
        // An animator without a target passes, as the child's own renderer then stands in for it.
        Assert.Same(child.Get<SpriteRenderer>(), animator.Target ?? child.Get<SpriteRenderer>());
        foreach (var pose in Enum.GetValues<CatPose>())
        {
            var sprite = Lib.CatBody[(int)pose][level];
            var img = sprite.Image;
            // The radius is in world units and the picture in pixels; this factor converts between
            // them.
            float pxPerUnit = img.Width / sprite.Width;
            // The pivot is a fraction measured from the bottom, while pixel rows count from the
            // top, hence the flip: a pivot of 0.4 in a picture 100 pixels high is row 60.
            float cx = sprite.Pivot.X * img.Width, cy = img.Height - sprite.Pivot.Y * img.Height;
            float r = radius * pxPerUnit;

            // The edge of the body (where it is at least half opaque) along rays all around.
            var worst = (angle: 0, edge: r);
            for (int deg = 0; deg < 360; deg += 3)
            {
                var dir = new Vector2(MathF.Cos(deg * MathF.PI / 180), MathF.Sin(deg * MathF.PI / 180));
                float edge = 0;
                // Walks outwards in quarter pixels and keeps the last opaque sample, so a gap
                // inside the body does not end the search. It runs 4 pixels past the radius to
                // notice a body that is too big.
                for (float t = 0; t < r + 4; t += 0.25f)
                {
                    var p = new Vector2(cx, cy) + dir * t;
                    if (Alpha(img, (int)MathF.Floor(p.X), (int)MathF.Floor(p.Y)) >= 128) edge = t;
                }
                if (MathF.Abs(edge - r) > MathF.Abs(worst.edge - r)) worst = (deg, edge);
            }
            // The worst of the 120 rays may miss the radius by 1.5 world units, whatever the
            // picture's resolution.
            Assert.True(MathF.Abs(worst.edge - r) / pxPerUnit <= 1.5f,
                $"{sprite.Name}: the body's edge at {worst.angle}° is {worst.edge / pxPerUnit:0.0} units from the centre; the collider's radius is {radius}");

            // And nothing at all is drawn beyond the circle.
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++)
                    if (Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) > r + 1)
                        Assert.True(Alpha(img, x, y) == 0, $"{sprite.Name} draws outside its collider at ({x}, {y})");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Body_and_back_together_are_the_whole_picture_and_the_back_lies_outside_the_circle(int level)
    {
        foreach (var pose in Enum.GetValues<CatPose>())
        {
            var whole = Lib[ArtLibrary.CatName(level, pose)];
            var body = Lib.CatBody[(int)pose][level];
            var back = Lib.CatBack[(int)pose][level];
            Assert.NotNull(back); // every cat has ears
            var (wcx, wcy) = (whole.Pivot.X * whole.Image.Width, whole.Image.Height - whole.Pivot.Y * whole.Image.Height);
            // Starts fully transparent, so an alpha above zero later means that a layer has
            // already put a pixel there.
            var rebuilt = new byte[whole.Image.Pixels.Length];
            int placed = 0;
            foreach (var layer in new[] { body, back! })
            {
                var img = layer.Image;
                // Shifts the layer so that its pivot falls on the whole picture's pivot: with
                // pivots at x = 50 in the whole and x = 20 in the layer, the layer starts at
                // column 30.
                int ox = (int)MathF.Round(wcx - layer.Pivot.X * img.Width);
                int oy = (int)MathF.Round(wcy - (img.Height - layer.Pivot.Y * img.Height));
                for (int y = 0; y < img.Height; y++)
                    for (int x = 0; x < img.Width; x++)
                    {
                        int i = (y * img.Width + x) * 4;
                        if (img.Pixels[i + 3] == 0) continue;
                        Assert.InRange(x + ox, 0, whole.Image.Width - 1);
                        Assert.InRange(y + oy, 0, whole.Image.Height - 1);
                        int j = ((y + oy) * whole.Image.Width + x + ox) * 4;
                        Assert.True(rebuilt[j + 3] == 0, $"{layer.Name} overlaps the other layer at ({x + ox}, {y + oy})");
                        Array.Copy(img.Pixels, i, rebuilt, j, 4);
                        placed++;
                        if (layer == back)
                            Assert.True(Vector2.Distance(new Vector2(x + ox + 0.5f, y + oy + 0.5f), new Vector2(wcx, wcy)) > CatArt.Diameter(level) / 2f - 0.01f,
                                $"{layer.Name} holds a pixel inside the body at ({x + ox}, {y + oy})");
                    }
            }
            // Compares every byte, so a pixel missing from both layers fails, and so does one
            // whose colour was changed by the split.
            Assert.Equal(whole.Image.Pixels, rebuilt);
            Assert.True(placed > 0);
        }
    }

    [Fact]
    public void Every_cat_s_back_layer_draws_under_every_cat_s_body_and_follows_its_pictures()
    {
        var piece = Piece();
        var bodies = new List<int>();
        var backs = new List<int>();
        for (int level = 0; level < CatArt.Levels; level++)
        {
            var child = piece.Find("Level " + level)!;
            var animator = child.Get<Animator>()!;
            Assert.NotNull(animator.Follower);
            Assert.Same(child.Find("Back")!.Get<SpriteRenderer>(), animator.Follower);
            // The frames are keyed by body sprite: the body picture being shown decides which back
            // goes with it.
            foreach (var pose in Enum.GetValues<CatPose>())
                Assert.Same(Lib.CatBack[(int)pose][level], animator.FollowerFrames[Lib.CatBody[(int)pose][level]]);
            bodies.Add(child.Get<SpriteRenderer>()!.SortOrder);
            backs.Add(animator.Follower!.SortOrder);
        }
        // The highest back against the lowest body, across all levels, so one cat's ears can't
        // cover a neighbour's body either.
        Assert.True(backs.Max() < bodies.Min(), $"backs at {string.Join(",", backs.Distinct())}, bodies from {bodies.Min()}");
    }
}
