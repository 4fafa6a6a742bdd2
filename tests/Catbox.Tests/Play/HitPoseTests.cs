/*
 * Drops one cat onto another at rest and times the isHit flag of the lower one, once with the
 * upper cat staying and once with it removed right after the bump.
 */
using System.Numerics;

namespace Catbox.Tests.Play;

/// <summary>A bumped cat squints for two seconds, whatever becomes of the cat that bumped it.</summary>
public class HitPoseTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_cats_that_touch_squint_for_two_seconds(bool bumperLeaves)
    {
        using var f = new GameFixture();
        f.StartGame();
        var below = f.Place(3, new Vector2(-200, Layout.FloorTop + 80));
        f.Seconds(1f);
        // The flag must be down once the cat has settled, so that its later rise can come only
        // from the bump.
        Assert.False(below.animBubble!.GetBool("isHit"));
        var above = f.Place(5, new Vector2(-200, Layout.FloorTop + 320));
        Assert.True(f.Headless.RunUntil(() => below.animBubble.GetBool("isHit"), 2), "the cat below never squinted");
        Assert.True(above.animBubble!.GetBool("isHit"), "the cat that landed does not squint");
        if (bumperLeaves)
        {
            // Takes the bumper out of the physics and hides it, so a squint timed by that cat
            // would never end.
            above.rigid!.Simulated = false;
            above.Node.Hide();
        }
        // The two checks bracket the two seconds: still squinting after 1.5 s, finished after 2.2
        // s.
        f.Seconds(1.5f);
        Assert.True(below.animBubble.GetBool("isHit"), "the squint ended early");
        f.Seconds(0.7f);
        Assert.False(below.animBubble.GetBool("isHit"), "the squint never ended");
    }
}
