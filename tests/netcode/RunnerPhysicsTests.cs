/*
 * Tests how runners work with physics when several share one process. Each runner has its own
 * scene with its own physics world, so the tests place entities in chosen scenes and check that
 * ray casts and simulation steps stay within them. Lag-compensated shots are compared with known
 * distances, falling bodies with the speed that gravity gives over the counted steps. The last
 * test follows one networked body from the server, which simulates it, to a client, which only
 * shows it.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Netcode.Tests;

/// <summary>Each runner's scene has its own physics: its shots see its colliders, and it may step them in its ticks.</summary>
public sealed class RunnerPhysicsTests
{
    /// <summary>
    /// The box is 0.2 deep and centred on z, so a ray from the origin meets it 0.1 sooner: at 4.9
    /// for z = 5. The entity is moved into the runner's scene first, which decides whose shots can
    /// hit it.
    /// </summary>
    static Entity Wall(NetworkRunner runner, float z)
    {
        var wall = new Entity("Wall");
        wall.MoveToWorld(runner.Scene);
        wall.Transform.Position = new Vector3(0, 0, z);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.2f);
        return wall;
    }

    [Fact]
    public void Shots_that_include_physics_hit_colliders_of_their_own_runners_scene_in_order_with_hitboxes()
    {
        using var s = new TestSession(5, LinkConditions.Perfect);
        var id = s.AddTemplate(
            "Box",
            root =>
            {
                root.AddComponent<HitboxRoot>();
                var h = new Entity("Body", root).AddComponent<Hitbox>();
                h.Shape = HitboxShape.Box;
                h.Extents = new Vector3(0.5f, 1, 0.5f);
            }
        );
        s.Server.Spawn(id, new Vector3(0, 0, 10));
        var wall = Wall(s.Server, 5);
        var behind = Wall(s.Clients[0], 15);
        s.Run(1);

        var hits = new List<LagCompensatedHit>();
        var t = s.Server.Tick;
        s.Server.LagCompensation.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50, t - 1, t, 0.5f, hits, options: HitOptions.IncludePhysics);
        // The hitbox centre is at 10 and its extent of 0.5 counts from the centre, giving 9.5.
        // Rounding to three decimals absorbs floating-point error.
        Assert.Equal([(HitType.Collider, 4.9f), (HitType.Hitbox, 9.5f)], hits.Select(h => (h.Type, MathF.Round(h.Distance, 3))));
        Assert.Same(wall, hits[0].Entity);
        Assert.Same(wall.GetComponent<BoxCollider>(), hits[0].Collider);
        // Without the option, only hitboxes; the client's shot sees its own scene's wall, not the server's.
        s.Server.LagCompensation.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50, t - 1, t, 0.5f, hits);
        Assert.Equal([HitType.Hitbox], hits.Select(h => h.Type));
        var c = s.Clients[0];
        c.LagCompensation.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50, c.Tick - 1, c.Tick, 0, hits, options: HitOptions.IncludePhysics);
        // A shared physics world would add the server's wall at z = 5 to this result.
        Assert.Equal([behind], hits.Where(h => h.Type == HitType.Collider).Select(h => h.Entity));
    }

    [Fact]
    public void A_runner_that_steps_its_physics_steps_it_once_a_tick_and_the_engine_steps_only_other_scenes()
    {
        using var s = new TestSession(9, LinkConditions.Lossy(60, 0), physics: RunnerPhysics.ForwardTicks);
        PhysicsSystem.Install(s.Host);
        // Starts 100 up in a scene with nothing beneath it, so its speed changes by gravity alone
        // during the test.
        Rigidbody Ball(World world)
        {
            var e = new Entity("Ball");
            e.MoveToWorld(world);
            e.Transform.Position = new Vector3(0, 100, 0);
            e.AddComponent<SphereCollider>();
            return e.AddComponent<Rigidbody>();
        }
        var loose = s.Host.Scenes.CreateEmpty("Loose");
        var onServer = Ball(s.Server.Scene);
        var onClient = Ball(s.Clients[0].Scene);
        var byEngine = Ball(loose);
        var g = s.Server.Scene.Physics.Gravity.Y;
        // One step before the readings, so that the comparison starts from bodies already in
        // motion.
        s.Host.Step();
        var (ticks, serverBefore, engineBefore) = (s.Server.Tick, onServer.Velocity.Y, byEngine.Velocity.Y);
        // Holds the time at the start, not a number of steps; the count is worked out after the
        // loop.
        var fixedSteps = Time.Now;
        for (var f = 0; f < 90; f++)
            s.Host.Step();
        // Ticks and engine steps are measured, not assumed to be 90, because neither has to match
        // the number of host steps.
        ticks = s.Server.Tick - ticks;
        var engineSteps = Math.Round((Time.Now - fixedSteps) / Time.FixedDeltaTime);

        Assert.False(s.Server.Scene.Physics.AutoSimulate);
        Assert.True(loose.Physics.AutoSimulate);
        // Each step adds gravity times its length, so the change in speed counts the steps: a
        // scene stepped by both runner and engine would gain about twice as much.
        Assert.Equal(g * ticks * s.Server.DeltaTime, onServer.Velocity.Y - serverBefore, 3);
        Assert.Equal(g * engineSteps * Time.FixedDeltaTime, byEngine.Velocity.Y - engineBefore, 3);
        Assert.True(onClient.Velocity.Y < 0, "the client steps its own scene too");
    }
}

public sealed class NetworkRigidbodyTests
{
    [Fact]
    public void A_body_falls_on_the_server_and_clients_draw_it_without_simulating_it()
    {
        using var s = new TestSession(2, LinkConditions.Lossy(60, 0.05), physics: RunnerPhysics.ForwardTicks);
        var id = s.AddTemplate(
            "Crate",
            root =>
            {
                root.AddComponent<NetworkRigidbody>();
                root.AddComponent<SphereCollider>();
                root.AddComponent<Rigidbody>();
            }
        );
        var crate = s.Server.Spawn(id, new Vector3(0, 100, 0)).GetComponent<NetworkRigidbody>()!;
        s.Run(1);
        var there = s.OnClient(s.Clients[0], crate.Object!)!.GetComponent<NetworkRigidbody>()!;
        var fallen = 100 - crate.Transform.Position.Y;
        Assert.InRange(fallen, 4, 6); // about g t² / 2 after a second
        Assert.False(crate.Body!.IsKinematic);
        // Kinematic on the client, so its local physics doesn't pull the body away from the
        // received state.
        Assert.True(there.Body!.IsKinematic);
        // Drawn a few ticks behind the server, and moving as the server's body moves.
        Assert.InRange(there.Transform.Position.Y, crate.Transform.Position.Y, crate.Transform.Position.Y + 2);
        Assert.Equal(crate.Body.Velocity.Y, there.NetworkVelocity.Y, 0.5f);
        Assert.True(there.NetworkVelocity.Y < -8);
    }
}
