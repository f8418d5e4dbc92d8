/*
 * Runs NavMeshAgent inside a real engine host, on meshes small enough to work out by hand. The
 * constructor makes one scene holding the floor with the block, and Agent puts a body with an
 * agent into it. A test then sets a destination or moves the body, calls host.Step, and reads back
 * what the agent reports about its path, velocity and footing. Tests that need the ramp, the open
 * square or two equal crowds create further scenes in the same host.
 */
using System.Numerics;
using Tellimo.Engine.Navigation;

namespace Tellimo.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no host, scene or agent
    /// carries over from one to the next.
    /// </summary>
    readonly EngineHost host = new();
    readonly World world;

    public NavMeshAgentTests()
    {
        world = host.Scenes.CreateEmpty("Field");
        world.SetNavMesh(NavFixtures.Bake(NavFixtures.Obstacle()));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The entity joins the world and gets its position before the component is added, so the agent
    /// is enabled where it is meant to stand. The test about placing a body late moves it
    /// afterwards on purpose.
    /// </summary>
    NavMeshAgent Agent(Vector3 at, string name = "bot")
    {
        var e = new Entity(name);
        e.MoveToWorld(world);
        e.Transform.Position = at;
        return e.AddComponent<NavMeshAgent>();
    }

    [Fact]
    public void An_agent_walks_round_the_block_to_its_goal()
    {
        var agent = Agent(new Vector3(-8, 0, 0.5f));
        host.Step();
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(8, 0, 0.5f)));
        // The path is already found when SetDestination returns, yet it counts as pending until
        // the next step. RemainingDistance is therefore read only after that step.
        Assert.True(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        host.Step();
        Assert.False(agent.PathPending);
        var start = agent.RemainingDistance;
        // The straight line is 16 m but runs through the block. Round the mesh corners at 3.5 m
        // the way is about 5.4 + 7 + 5.4 = 17.8 m.
        Assert.InRange(start, 16, 20);

        var seconds = 0f;
        // The limit of 10 seconds ends the loop for an agent that gets stuck. It lies above the
        // longest time accepted below, about 17.8 / 3.5 + 2 = 7.1 s, so such an agent fails there.
        while (seconds < 10 && Vector3.Distance(agent.Transform.Position, new Vector3(8, 0, 0.5f)) > 0.1f)
        {
            host.Step();
            seconds += Time.DeltaTime;
            var p = agent.Transform.Position;
            // The larger of |X| and |Z| tells how far out the agent is from a square block. The
            // block reaches 3 m and the mesh begins at 3.5 m, so 3.3 leaves 0.2 m for cutting a
            // corner.
            Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > 3.3f, $"{p} walks into the block");
            Assert.True(agent.IsOnNavMesh);
        }
        // About the path's length at 3.5 m/s, plus speeding up and braking.
        Assert.InRange(seconds, start / 3.5f, start / 3.5f + 2);
        // The loop stops within 0.1 m of the goal, while the agent may still be braking; half a
        // second more lets it come to rest.
        host.Run(0.5);
        Assert.Equal(0, agent.DesiredVelocity.Length(), 2);
        Assert.True(agent.Velocity.Length() < 0.05f);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(8, 0, 0.5f)) < 0.06f);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_mesh_and_drops_its_path_and_refuses_far_points()
    {
        var agent = Agent(new Vector3(-8, 0, -8));
        host.Step();
        agent.SetDestination(new Vector3(8, 0, 8));
        // The point hangs 1.2 m above the floor, so the expected y of 0 shows that Warp lands on
        // the mesh and not on the point given.
        Assert.True(agent.Warp(new Vector3(5, 1.2f, -6)));
        Assert.Equal(new Vector3(5, 0, -6), agent.Transform.Position);
        Assert.Equal(new Vector3(5, 0, -6), agent.NextPosition);
        Assert.False(agent.HasPath);
        // The mesh ends at x 9.5, some 40 m short of this point. A refused warp must leave the
        // agent where the last one put it.
        Assert.False(agent.Warp(new Vector3(50, 0, 0)));
        Assert.Equal(new Vector3(5, 0, -6), agent.Transform.Position);
    }

    [Fact]
    public void Without_position_updates_the_agent_steers_a_body_moved_by_someone_else()
    {
        var agent = Agent(new Vector3(-8, 0, 0.5f));
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        host.Step();
        agent.SetDestination(new Vector3(8, 0, 0.5f));
        host.Step();
        // A step has passed and the body has not moved: with UpdatePosition off the agent only
        // works out DesiredVelocity, and moving is left to the caller.
        Assert.Equal(new Vector3(-8, 0, 0.5f), agent.Transform.Position);
        Assert.True(agent.DesiredVelocity.Length() > 3);
        Assert.Equal(0, agent.DesiredVelocity.Y);
        // A controller walking at 0.8 of the desired velocity, as the bots do.
        for (var i = 0; i < 60 * 10 && agent.RemainingDistance > 0.3f; i++)
        {
            var v = agent.DesiredVelocity;
            // Normalizing a zero vector gives NaN, which would then be written into the position,
            // so a body with almost no desired velocity stays put.
            if (v.Length() > 0.1f)
                agent.Transform.Position += Vector3.Normalize(v) * 3.5f * 0.8f * Time.DeltaTime;
            // The step comes after the move so that the agent takes in the new position before
            // DesiredVelocity and RemainingDistance are read again.
            host.Step();
        }
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(8, 0, 0.5f)) < 0.5f);

        // Pushed off the mesh, the agent says so at its next step.
        agent.Transform.Position = new Vector3(0, 0, 0);
        // The origin at y 0 is inside the block, with the nearest floor 3 m overhead.
        host.Step();
        Assert.False(agent.IsOnNavMesh);
    }

    [Fact]
    public void A_body_placed_after_its_agent_is_enabled_has_no_speed_from_the_jump()
    {
        // Spawned the way a game spawns: enabled where the template stood, then put in place.
        var agent = Agent(Vector3.Zero);
        agent.UpdatePosition = false;
        agent.Transform.Position = new Vector3(-8, 0, 0.5f);
        host.Step();
        // Taken as movement, the 8 m from the origin within one step would be a speed of hundreds
        // of metres per second.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.IsOnNavMesh);
        agent.Transform.Position += new Vector3(0.05f, 0, 0);
        host.Step();
        // From the second step on a change of position does count: the velocity is the distance
        // moved divided by the step's time.
        Assert.Equal(0.05f / Time.DeltaTime, agent.Velocity.X, 3);
    }

    [Fact]
    public void An_unreachable_destination_gives_a_partial_path_and_an_agent_off_the_mesh_none()
    {
        var agent = Agent(new Vector3(-8, 0, 0));
        host.Step();
        // The goal is the block's top, which no walkable floor joins to the ground. SetDestination
        // still returns true for a partial path, so only PathStatus tells that the goal is out of
        // reach.
        Assert.True(agent.SetDestination(new Vector3(0, 3, 0)));
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var floating = Agent(new Vector3(-8, 5, 0), "floating");
        host.Step();
        Assert.False(floating.IsOnNavMesh);
        Assert.False(floating.SetDestination(new Vector3(8, 0, 0)));
        Assert.Equal(NavPathStatus.Invalid, floating.PathStatus);
    }

    [Fact]
    public void Agents_meeting_head_on_step_round_each_other()
    {
        // Both walk the line z -6 in opposite directions, so without avoidance they would meet in
        // the same spot. The mesh is 6 m wide here, from z -9.5 to -3.5, which leaves room to step
        // aside.
        var a = Agent(new Vector3(-6, 0, -6), "a");
        var b = Agent(new Vector3(6, 0, -6), "b");
        host.Step();
        a.SetDestination(new Vector3(6, 0, -6));
        b.SetDestination(new Vector3(-6, 0, -6));
        var closest = float.PositiveInfinity;
        for (var i = 0; i < 60 * 8; i++)
        {
            host.Step();
            // The smallest distance is kept over the whole run, since the moment of passing falls
            // on no known step.
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }
        Assert.True(closest > 0.8f, $"they came within {closest} m");
        Assert.True(Vector3.Distance(a.Transform.Position, new Vector3(6, 0, -6)) < 0.5f);
        Assert.True(Vector3.Distance(b.Transform.Position, new Vector3(-6, 0, -6)) < 0.5f);
    }

    [Fact]
    public void A_position_set_from_outside_is_found_on_the_floor_it_lies_on()
    {
        var agent = Agent(new Vector3(-8, 0, 0));
        agent.UpdatePosition = false;
        host.Step();
        var mesh = agent.Mesh!;
        // Along the floor, up onto the block, within reach of its top, down through it, back beside it and off the square.
        foreach (
            var at in (Vector3[])
                [new(-7, 0, 0.3f), new(-5, 0.2f, 4), new(0, 3, 0), new(1, 2.55f, -1), new(0, 0, 0), new(-3.6f, 0, 2), new(30, 0, 0)]
        )
        {
            agent.Transform.Position = at;
            // No step follows, so setting NextPosition must by itself bring IsOnNavMesh up to
            // date. The mesh's own answer with a reach of 0.6 m is the measure: (1, 2.55, -1) is
            // 0.45 m under the block's top and counts, (0, 0, 0) is 3 m under it and does not.
            agent.NextPosition = at;
            Assert.Equal(mesh.IsOnMesh(at, 0.6f), agent.IsOnNavMesh);
            // The goal is on the ground, so a partial path means the agent was found on the
            // block's top, and a full one that it was found on the ground.
            if (agent.IsOnNavMesh)
                Assert.Equal(at.Y > 1, agent.SetDestination(new Vector3(-8, 0, -8)) && agent.PathStatus == NavPathStatus.Partial);
        }
    }

    [Fact]
    public void A_position_moved_up_a_ramp_counts_on_the_floor_exactly_within_reach_of_it()
    {
        // On the ramp each polygon spans a range of heights, so its range alone cannot always answer; under the
        // deck a second floor lies 3 m up.
        var ramp = host.Scenes.CreateEmpty("Ramp");
        var mesh = NavFixtures.Bake(NavFixtures.TwoLevels());
        ramp.SetNavMesh(mesh);
        var e = new Entity("climber");
        e.MoveToWorld(ramp);
        e.Transform.Position = new Vector3(0, 0, 0);
        var agent = e.AddComponent<NavMeshAgent>();
        agent.UpdatePosition = false;
        host.Step();
        // The floor is 0 up to x 2, climbs 3 m over the next 8, so x 6 gives 1.5, and is the deck
        // at 3 from x 10. The lifts of 0.59 and 0.61 sit on either side of the 0.6 m reach, above
        // and below.
        for (var x = 0f; x <= 14; x += 0.13f)
            foreach (var lift in (float[])[-0.7f, -0.61f, -0.59f, -0.3f, 0.3f, 0.59f, 0.61f, 0.7f])
            {
                // From the floor first, so the polygon under the agent is the one asked about.
                var floor = new Vector3(
                    x,
                    x < 2 ? 0
                        : x < 10 ? (x - 2) * 3 / 8
                        : 3,
                    0.4f
                );
                agent.NextPosition = floor;
                Assert.True(agent.IsOnNavMesh);
                var at = floor + new Vector3(0, lift, 0);
                agent.NextPosition = at;
                Assert.Equal(mesh.IsOnMesh(at, 0.6f), agent.IsOnNavMesh);
                // The same move once more through the Transform, where the agent learns of it in a
                // step and not from the setter. Both ways must agree with the mesh.
                e.Transform.Position = floor;
                host.Step();
                e.Transform.Position = at;
                host.Step();
                Assert.Equal(mesh.IsOnMesh(at, 0.6f), agent.IsOnNavMesh);
            }
    }

    [Fact]
    public void Each_scene_has_its_own_mesh()
    {
        var other = host.Scenes.CreateEmpty("Elsewhere");
        other.SetNavMesh(NavFixtures.Bake(NavFixtures.Square()));
        // The two positions tell the meshes apart: (0, 3, 0) is floor only where the block stands,
        // and (0, 0, 0) only where it does not.
        var here = Agent(new Vector3(0, 3, 0));
        var there = new Entity("there");
        there.MoveToWorld(other);
        there.Transform.Position = new Vector3(0, 0, 0);
        var thereAgent = there.AddComponent<NavMeshAgent>();
        host.Step();
        Assert.NotSame(here.Mesh, thereAgent.Mesh);
        Assert.True(here.IsOnNavMesh, "on the block's top");
        Assert.True(thereAgent.IsOnNavMesh, "on the open square");

        // Moved over while enabled, the agent goes with its entity: that scene's mesh, that scene's crowd.
        here.Entity.MoveToWorld(other);
        // The agent still stands at y 3, where the new scene has no floor. The target is under the
        // block in the old scene but open floor in this one.
        Assert.True(here.Warp(new Vector3(2, 0, 0)));
        host.Step();
        Assert.Same(thereAgent.Mesh, here.Mesh);
        Assert.True(here.IsOnNavMesh, "on the open square");
        Assert.Contains(here, NavMeshRegistry.Find(other)!.Agents);
        Assert.DoesNotContain(here, NavMeshRegistry.Find(world)!.Agents);
    }

    [Theory]
    [InlineData(12, false)]
    [InlineData(30, true)]
    public void A_crowd_avoids_by_the_cells_around_each_agent_exactly_as_by_looking_at_everyone(int size, bool packed)
    {
        // Slow agents make small cells, so the crowd spreads over several and crosses between them. Packed, more
        // agents are near each one than it takes into account, so which of them it takes matters too.
        NavMeshAgent[] Crowd(World into)
        {
            into.SetNavMesh(NavFixtures.Bake(NavFixtures.Square()));
            var crowd = new NavMeshAgent[size];
            for (var i = 0; i < crowd.Length; i++)
            {
                var e = new Entity($"walker {i}");
                e.MoveToWorld(into);
                // Packed, 30 agents stand in six columns and five rows 0.7 m apart; i / 6 is a
                // whole-number division and gives the row. Otherwise they stand in a long strip
                // with 1.3 m in z from one to the next.
                e.Transform.Position = packed
                    ? new Vector3(-2 + (i % 6) * 0.7f, 0, -2 + i / 6 * 0.7f)
                    : new Vector3(-8 + (i % 4) * 0.9f, 0, -8 + i * 1.3f);
                crowd[i] = e.AddComponent<NavMeshAgent>();
                crowd[i].Speed = 0.5f;
            }
            return crowd;
        }
        var bucketed = Crowd(host.Scenes.CreateEmpty("Bucketed"));
        var scanned = Crowd(host.Scenes.CreateEmpty("Scanned"));
        host.Step();
        for (var i = 0; i < bucketed.Length; i++)
        {
            var goal = new Vector3(8 - (i % 3) * 2, 0, 8 - i * 1.4f);
            bucketed[i].SetDestination(goal);
            // Both crowds start and aim alike, so any later difference comes from how neighbours
            // are looked up.
            scanned[i].SetDestination(goal);
        }
        var nav = NavMeshRegistry.Find(scanned[0].Entity.World!)!;
        var avoided = 0;
        for (var step = 0; step < 60 * 20; step++)
        {
            // Each world is stepped by hand with the same time, because host.Step would advance
            // both crowds in the same way.
            NavigationSystem.Step(bucketed[0].Entity.World!, 1 / 60f);
            // Stepped one by one, without the cells: every agent looks at every other.
            foreach (var agent in scanned)
                agent.Step(nav, 1 / 60f);
            for (var i = 0; i < bucketed.Length; i++)
            {
                // Compared without tolerance: a neighbour missed, or taken in another order, could
                // change the last bits of a sum and grow over 1200 steps.
                Assert.Equal(scanned[i].DesiredVelocity, bucketed[i].DesiredVelocity);
                Assert.Equal(scanned[i].NextPosition, bucketed[i].NextPosition);
            }
            avoided += bucketed.Count(a => a.DesiredVelocity != a.Velocity);
        }
        Assert.True(NavMeshRegistry.Find(bucketed[0].Entity.World!)!.Grid.CellSize <= 4, "the cells are small");
        // Guards against an empty success: if no agent ever had a velocity other than the one it
        // desired, the two crowds would agree without having shown anything.
        Assert.True(avoided > 0);
    }
}
