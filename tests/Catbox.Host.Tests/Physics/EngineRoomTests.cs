using System.Numerics;

namespace Catbox.Host.Tests.Physics;

public sealed class EngineRoomTests
{
    // The room is made through the engine's own field names: an engine update that renames them
    // would quietly bring back the buffers growing in play, so this fails instead.
    [Fact]
    public void A_new_world_and_the_one_after_a_reload_have_room_for_a_full_box_and_a_pile_keeps_it()
    {
        using var scene = new PhysicsScene(root =>
        {
            PhysicsScene.Box(root);
            for (int i = 0; i < 120; i++)
                PhysicsScene.Ball(root, $"Ball {i}", new Vector2(-330 + i % 12 * 60, -600 + i / 12 * 60), 28, gravityScale: 1);
        });
        Assert.Equal((EngineRoom.Pairs, EngineRoom.Moves), scene.Host.Physics.BroadPhaseRoom);

        scene.Headless.Run(2);
        Assert.Equal((EngineRoom.Pairs, EngineRoom.Moves), scene.Host.Physics.BroadPhaseRoom);

        scene.Host.LoadSceneNow("T");
        Assert.Equal((EngineRoom.Pairs, EngineRoom.Moves), scene.Host.Physics.BroadPhaseRoom);
    }
}
