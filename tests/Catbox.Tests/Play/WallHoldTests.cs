using System.Numerics;
using Catbox.Art;

namespace Catbox.Tests.Play;

/// <summary>
/// The box's walls and floor hold every cat at any speed it can be given, with no continuous
/// collision: the physics caps a body's speed at 1 m (100 units) a step, and the walls are 2 m
/// thick, so a cat's centre never gets past the middle of one and is never pushed out beyond.
/// </summary>
public class WallHoldTests
{
    /// <summary>The engine's own limit, 2 m a step at 60 steps a second (asked for; the physics caps it lower).</summary>
    const float EngineTopSpeed = 200 * 60;

    /// <summary>A cat dropped from the top of the walls lands at about 2,500 units a second.</summary>
    const float FastestFall = 2_500;

    public static TheoryData<string, int, float> Throws()
    {
        var data = new TheoryData<string, int, float>();
        foreach (var side in new[] { "left", "right", "floor" })
            foreach (int level in new[] { 0, 7, CatArt.Levels - 1 })
                foreach (float speed in new[] { FastestFall, EngineTopSpeed })
                    data.Add(side, level, speed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_cat_thrown_at_a_wall_or_the_floor_stays_in_the_box(string side, int level, float speed)
    {
        using var f = new GameFixture();
        f.StartGame();
        var game = GameFixture.Game;
        game.overWaitTime = 1e6f;
        float r = CatArt.Diameter(level) / 2f * Bubble.LevelScale(level);
        var dir = side switch { "left" => -Vector2.UnitX, "right" => Vector2.UnitX, _ => -Vector2.UnitY };
        // Five cats, one after the other, each starting a different part of a step away from the
        // surface, so one of them reaches it at the worst moment of a step.
        for (int k = 0; k < 5; k++)
        {
            float gap = r + 5 + k * 43;
            var at = side == "floor"
                ? new Vector2(-Layout.BoxHalfWidth + r + 10 + k * (2 * Layout.BoxHalfWidth - 2 * r - 20) / 4, Layout.FloorTop + gap)
                : new Vector2((Layout.BoxHalfWidth - gap) * dir.X, 0);
            var cat = f.Place(level, at);
            cat.Node.LocalScale = new Vector2(Bubble.LevelScale(level));
            cat.rigid!.Velocity = dir * speed;
            f.Seconds(0.5f);
            var c = cat.Node.Position;
            Assert.True(MathF.Abs(c.X) <= Layout.BoxHalfWidth && c.Y >= Layout.FloorTop,
                $"a level {level} cat thrown at the {side} at {speed} units/s from {gap:0} units away ended at {c}");
            cat.rigid.Simulated = false;
            cat.Node.Hide();
        }
    }
}
