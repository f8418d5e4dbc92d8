using System.Numerics;

namespace Tellimo.Engine.Tests.PhysicsTests;

/// <summary>A collider follows its entity from one live scene to another, and leaves the first scene's physics.</summary>
public sealed class SceneMoveTests : PhysicsFixture
{
    [Fact]
    public void A_collider_moved_to_another_live_scene_answers_only_there()
    {
        var box = Box(new Vector3(0, 0, 5), Vector3.One);
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        box.Entity.MoveToWorld(Host.Scenes.Persistent);

        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Host.Scenes.Persistent.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.True(box.Enabled && box.Entity.ActiveInHierarchy);
    }
}
