/*
 * Runs small physics scenes step by step and checks what listeners hear and where bodies end up. A
 * test places colliders through the fixture, adds a Rigidbody or a log component to their
 * entities, changes something, then steps; the outcome is read only after the step that should
 * produce it. Host.Step and Host.Run advance the whole host, while World.Simulate steps the
 * physics world directly. TriggerLog and CollisionLog gather the callbacks, so the number and
 * order of steps between changes is part of what the tests assert.
 */
using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Engine.Tests.PhysicsTests;

public sealed class SimulationTests : PhysicsFixture
{
    /// <summary>
    /// Keeps calls in arrival order with the other entity's name, so comparing one list checks the
    /// partner, the order and that nothing was reported twice.
    /// </summary>
    sealed class TriggerLog : Component, ITriggerListener
    {
        public readonly List<string> Calls = [];

        public void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.Entity.Name);

        public void OnTriggerExit(Collider other) => Calls.Add("exit " + other.Entity.Name);
    }

    sealed class CollisionLog : Component, ICollisionListener
    {
        public int Enters,
            Stays,
            Exits;
        public Vector3 LastNormal;

        public void OnCollisionEnter(Collision c)
        {
            Enters++;
            // Only the first contact's normal is kept, and a later enter overwrites it.
            LastNormal = c.GetContact(0).Normal;
        }

        public void OnCollisionStay(Collision c) => Stays++;

        public void OnCollisionExit(Collision c) => Exits++;
    }

    /// <summary>
    /// Being kinematic, the capsule goes where the test puts it and does not fall, so a test may
    /// leave it standing in mid-air or inside a box.
    /// </summary>
    static CapsuleCollider KinematicCapsule(Vector3 at)
    {
        var capsule = Capsule(at, 0.35f, 1.8f, name: "agent");
        var body = capsule.Entity.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return capsule;
    }

    [Theory]
    [InlineData(2f, 1f)] // 4 cm a step through a 1 m trigger
    [InlineData(150f, 0.05f)] // 3 m a step through a 5 cm one: only the sweep sees it
    public void A_kinematic_capsule_moved_by_code_enters_and_leaves_a_trigger_once_each(float speed, float thickness)
    {
        var trigger = Box(new Vector3(0, 1, 5), new Vector3(4, 4, thickness), name: "area");
        trigger.IsTrigger = true;
        var areaLog = trigger.Entity.AddComponent<TriggerLog>();
        var agent = KinematicCapsule(new Vector3(0, 0.9f, 0));
        var agentLog = agent.Entity.AddComponent<TriggerLog>();
        Host.Step();
        while (agent.Transform.Position.Z < 10)
        {
            // At 150 m/s the capsule stands at z 3 and then at z 6. With a radius of 0.35 it
            // overlaps the trigger, 4.975 to 5.025, at neither stop, so testing end poses alone
            // would report nothing.
            agent.Transform.Position += new Vector3(0, 0, speed * Time.FixedDeltaTime);
            Host.Step(Time.FixedDeltaTime);
        }
        // One more step after the last move gives an exit that is still due the chance to be
        // reported.
        Host.Step(Time.FixedDeltaTime);
        Assert.Equal(["enter agent", "exit agent"], areaLog.Calls);
        Assert.Equal(["enter area", "exit area"], agentLog.Calls);
    }

    /// <summary>
    /// The agent never moves here: each event has to come from a change to the block.
    /// </summary>
    [Fact]
    public void A_plain_mover_meets_what_becomes_a_trigger_or_gains_a_listener_and_follows_it_when_it_moves()
    {
        var block = Box(new Vector3(0, 1, 0), new Vector3(4), name: "block");
        var triggerLog = block.Entity.AddComponent<TriggerLog>();
        var agent = KinematicCapsule(new Vector3(0, 1, 0));
        Host.Step(0.02);
        // The two already overlap as solids. Becoming a trigger must begin the pair, moving to z
        // 30 must end it, coming back begins it again, and turning solid ends it, which makes the
        // four calls expected below.
        block.IsTrigger = true;
        Host.Step(0.02);
        block.Transform.Position = new Vector3(0, 1, 30);
        Host.Step(0.02);
        block.Transform.Position = new Vector3(0, 1, 0);
        Host.Step(0.02);
        block.IsTrigger = false;
        Host.Step(0.02);
        Assert.Equal(["enter agent", "exit agent", "enter agent", "exit agent"], triggerLog.Calls);

        // The listener joins an overlap that already exists, and must still hear an enter on the
        // first step before a stay on the second.
        var collisionLog = block.Entity.AddComponent<CollisionLog>();
        Host.Step(0.02);
        Host.Step(0.02);
        Assert.Equal((1, 1), (collisionLog.Enters, collisionLog.Stays));
    }

    [Fact]
    public void A_mover_standing_still_meets_a_trigger_that_appears_comes_back_or_grows_round_it()
    {
        var agent = KinematicCapsule(new Vector3(0, 1, 0));
        // Several idle steps pass first, so the agent has no recent movement of its own through
        // which the trigger could be found.
        for (var i = 0; i < 5; i++)
            Host.Step(0.02);
        var area = Box(new Vector3(0, 1, 0), new Vector3(4), name: "area");
        area.IsTrigger = true;
        var log = area.Entity.AddComponent<TriggerLog>();
        Host.Step(0.02);
        Host.Step(0.02);
        area.Transform.Position = new Vector3(0, 1, 30);
        Host.Step(0.02);
        Host.Step(0.02);
        area.Transform.Position = new Vector3(0, 1, 0);
        Host.Step(0.02);
        // Shrunk to 0.2 and centred on z 3, the area spans 2.9 to 3.1 and is clear of the agent at
        // z 0, which ends the pair.
        area.Size = new Vector3(0.2f);
        area.Transform.Position = new Vector3(0, 1, 3);
        Host.Step(0.02);
        Host.Step(0.02);
        // Growing to 8 about z 3 makes the area span z -1 to 7, so it takes in the agent again
        // though neither centre has moved.
        area.Size = new Vector3(8);
        Host.Step(0.02);
        Assert.Equal(["enter agent", "exit agent", "enter agent", "exit agent", "enter agent"], log.Calls);
    }

    [Fact]
    public void A_mover_standing_still_meets_a_trigger_that_appears_round_it_among_more_changes_far_off_than_are_kept()
    {
        var agent = KinematicCapsule(new Vector3(0, 1, 0));
        for (var i = 0; i < 5; i++)
            Host.Step(0.02);
        // Of the default size, so it is not refitted after: the changes far off come after its only one.
        var area = Box(new Vector3(0, 1, 0), Vector3.One, name: "area");
        area.IsTrigger = true;
        var log = area.Entity.AddComponent<TriggerLog>();
        // A hundred boxes from x 100 to x 397 are added after the area and before any step. The
        // single step that follows must still find the one that matters, whatever number of
        // changes is remembered.
        for (var i = 0; i < 100; i++)
            Box(new Vector3(100 + 3 * i, 1, 0), new Vector3(1), name: "far").IsTrigger = true;
        Host.Step(0.02);
        Assert.Equal(["enter agent"], log.Calls);
    }

    [Fact]
    public void Disabling_either_side_ends_the_pair_and_the_layer_matrix_keeps_pairs_apart()
    {
        var trigger = Box(new Vector3(0, 1, 0), new Vector3(4), name: "area");
        trigger.IsTrigger = true;
        var log = trigger.Entity.AddComponent<TriggerLog>();
        var agent = KinematicCapsule(new Vector3(0, 1, 0));
        Host.Step(0.02);
        Host.Step(0.02);
        // Disabling the agent's collider must send the exit to the side that stays enabled.
        agent.Enabled = false;
        Host.Step(0.02);
        Assert.Equal(["enter agent", "exit agent"], log.Calls);

        log.Calls.Clear();
        // The pair is ignored as (9, 0) and read back as (0, 9), so the matrix must not depend on
        // the order of its arguments.
        agent.Entity.Layer = 9;
        PhysicsSettings.IgnoreLayerCollision(9, 0);
        Assert.True(PhysicsSettings.GetIgnoreLayerCollision(0, 9));
        agent.Enabled = true;
        Host.Step(0.02);
        Assert.Empty(log.Calls);
        // Lifting the ignore must start the pair with both colliders standing still. It also stops
        // the setting from outliving the test in the static PhysicsSettings.
        PhysicsSettings.IgnoreLayerCollision(0, 9, false);
        Host.Step(0.02);
        // Destroying the entity must end the pair just as disabling the collider did.
        agent.Entity.Destroy();
        Host.Step(0.02);
        Host.Step(0.02);
        Assert.Equal(["enter agent", "exit agent"], log.Calls);
    }

    [Fact]
    public void A_dynamic_sphere_falls_under_gravity_and_rests_on_a_box()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "ground");
        var ball = Sphere(new Vector3(0, 5, 0), 0.5f, name: "ball");
        var body = ball.Entity.AddComponent<Rigidbody>();
        var log = ball.Entity.AddComponent<CollisionLog>();
        // This step already leaves the ball falling at g dt, so the next one drops it 2 g dt²,
        // which is why the sum below starts at 2. The ten terms add to 65, a fall of about 0.255
        // m.
        Host.Step(0.02);
        var start = ball.Transform.Position.Y;
        // Ten more fixed steps of free fall: semi-implicit Euler drops g dt² (2 + 3 + ... + 11).
        for (var i = 0; i < 10; i++)
            Host.Step(0.02);
        Assert.Equal(start - 9.81f * 0.0004f * 65, ball.Transform.Position.Y, 1e-3f);
        Host.Run(3);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.01f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        // One enter over the whole run means that settling did not break the contact and begin it
        // anew.
        Assert.Equal(1, log.Enters);
        Assert.True(log.Stays > 10);
        // The log is on the ball, so the normal handed to a listener points from the other
        // collider towards its own.
        AssertNear(Vector3.UnitY, log.LastNormal, 1e-3f);
    }

    [Fact]
    public void A_dropped_box_lands_flat_and_an_off_centre_impulse_sets_a_body_tumbling()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "ground");
        var crate = Box(new Vector3(0, 2, 0), Vector3.One, name: "crate");
        var body = crate.Entity.AddComponent<Rigidbody>();
        Host.Run(3);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.01f);
        Assert.True(Engine.Maths.Rotations.Angle(Quaternion.Identity, crate.Transform.Rotation) < 1, "it should land flat");

        // The push acts 0.5 above the centre, and (0, 0.5, 0) × (0, 0, 4) = (2, 0, 0), so the spin
        // is about positive X. It is read before any step, so the impulse must change the velocity
        // at once.
        body.AddImpulseAtPosition(new Vector3(0, 0, 4), crate.Transform.Position + new Vector3(0, 0.5f, 0));
        Assert.True(body.AngularVelocity.X > 1, $"spin {body.AngularVelocity}");
        Host.Run(3);
        Assert.True(crate.Transform.Position.Z > 0.3f);
        // A unit cube's centre stands at 0.5 when flat and about 0.71 on an edge, so the range
        // rejects a crate that has sunk or is still in the air.
        Assert.True(crate.Transform.Position.Y < 0.8f && crate.Transform.Position.Y > 0.4f, $"at {crate.Transform.Position}");
    }

    [Fact]
    public void A_fast_body_does_not_tunnel_through_a_thin_wall()
    {
        // Without gravity the ball keeps to the X axis and cannot drop below the wall.
        World.Gravity = Vector3.Zero;
        Box(new Vector3(10, 0, 0), new Vector3(0.05f, 4, 4), name: "wall");
        var ball = Sphere(Vector3.Zero, 0.2f, name: "bullet");
        var body = ball.Entity.AddComponent<Rigidbody>();
        // In a 0.02 s step the ball covers 4 m, eighty times the wall's thickness, so it could
        // stand at x 8 and then x 12 without ever touching the wall.
        body.Velocity = new Vector3(200, 0, 0);
        Host.Run(0.5);
        Assert.True(ball.Transform.Position.X < 10, $"passed the wall to {ball.Transform.Position}");
    }

    [Fact]
    public void A_spin_worn_down_to_almost_nothing_leaves_a_falling_body_whole()
    {
        var gun = Box(
            new Vector3(0, 50, 0),
            new Vector3(0.3f, 0.2f, 0.9f),
            Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0.1f),
            name: "gun"
        );
        var body = gun.Entity.AddComponent<Rigidbody>();
        Host.Run(3);
        var rotation = gun.Transform.Rotation;
        // As drag leaves it after a long fall: so small that its length underflows to zero, yet not zero.
        body.Constraints = RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ;
        // Squared, this is 1e-46, below the smallest float of about 1.4e-45, so the length comes
        // out as zero although the vector differs from Vector3.Zero. Dividing by that length would
        // spoil the pose with values that are not finite.
        body.AngularVelocity = new Vector3(1e-23f, 0, 0);
        World.Simulate(1 / 60f);
        Assert.True(float.IsFinite(gun.Transform.Position.Y), $"at {gun.Transform.Position}");
        // The comparison is exact: a spin this small must leave the rotation as it was.
        Assert.Equal(rotation, gun.Transform.Rotation);
    }

    /// <summary>
    /// SolvedContacts lists contacts in the order they were solved, each with its gathering number.
    /// Order may change between bodies that share no contact, but not for any one body.
    /// </summary>
    [Fact]
    public void The_solver_takes_every_bodys_contacts_in_the_order_they_were_gathered_while_it_interleaves_apart_ones()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "ground");
        // A tower of three, a crate of two boxes, and crates lying alone: groups joined by contacts, and apart ones.
        foreach (var y in new[] { 0.5f, 1.55f, 2.6f })
            Box(new Vector3(0, y, 0), Vector3.One).Entity.AddComponent<Rigidbody>();
        var pair = Box(new Vector3(5, 0.5f, 0), Vector3.One).Entity.AddComponent<Rigidbody>();
        Box(new Vector3(5.6f, 0.5f, 0), new Vector3(0.3f, 0.6f, 0.6f)).Transform.SetParent(pair.Transform, true);
        // Toggling the body makes it take in the box just parented to it, so the two act as one
        // crate.
        pair.Enabled = false;
        pair.Enabled = true;
        for (var i = 0; i < 4; i++)
            Box(new Vector3(-5, 0.5f, 3 * i), Vector3.One).Entity.AddComponent<Rigidbody>().AngularVelocity = new Vector3(0, 0, i);
        for (var step = 0; step < 30; step++)
        {
            World.Simulate(1 / 60f);
            var solved = World.SolvedContacts().ToList();
            // Sorted, the numbers must run 0, 1, 2 and so on, which shows that no contact was
            // dropped or solved twice.
            Assert.Equal(Enumerable.Range(0, solved.Count), solved.Select(c => c.Gathered).Order());
            var last = new Dictionary<Rigidbody, int>();
            foreach (var (gathered, a, b) in solved)
            foreach (var body in b is null ? [a] : new[] { a, b })
            {
                // Each body remembers the last number it was solved with. Solving 0 (A and B), 2
                // (C), 1 (B) passes, as B sees 0 then 1; solving 2 before 1 on the same body
                // fails. The default of -1 lets contact 0 come first.
                Assert.True(last.GetValueOrDefault(body, -1) < gathered, $"step {step}: contact {gathered} taken after a later one");
                last[body] = gathered;
            }
        }
    }

    [Fact]
    public void A_bodys_centre_of_mass_follows_the_solid_colliders_that_join_and_leave_it()
    {
        var root = Box(new Vector3(0, 10, 0), Vector3.One, name: "root");
        var body = root.Entity.AddComponent<Rigidbody>();
        // Without gravity the body stays at y 10, so the centres can be compared exactly.
        body.UseGravity = false;
        Host.Step(0.02);
        Assert.Equal(new Vector3(0, 10, 0), body.WorldCenterOfMass);

        var arm = Box(new Vector3(4, 10, 0), Vector3.One, name: "arm");
        arm.Transform.SetParent(root.Transform, true);
        var trigger = Box(new Vector3(0, 10, 8), Vector3.One, name: "reach");
        trigger.IsTrigger = true;
        trigger.Transform.SetParent(root.Transform, true);
        // The body takes colliders placed under it as it is enabled again.
        body.Enabled = false;
        body.Enabled = true;
        Host.Step(0.02);
        // Two equal cubes at x 0 and x 4 balance at x 2. The trigger at z 8 must add nothing, or z
        // would move off 0.
        Assert.Equal(new Vector3(2, 10, 0), body.WorldCenterOfMass);

        // Unlike joining, leaving needs no toggle of the body: disabling the collider and stepping
        // is enough.
        arm.Enabled = false;
        Host.Step(0.02);
        Assert.Equal(new Vector3(0, 10, 0), body.WorldCenterOfMass);
    }

    [Fact]
    public void A_pooled_kinematic_body_enabled_elsewhere_forgets_the_move_it_was_asked_before_it_left()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), name: "ground");
        // The crate's near face is at x 0.45 and the capsule reaches x 0.35, so they stand 0.1
        // apart, and an agent swept back to its old place could strike the crate.
        var crate = Box(new Vector3(0.6f, 0.25f, 0), new Vector3(0.3f, 0.5f, 0.9f), name: "crate");
        var crateBody = crate.Entity.AddComponent<Rigidbody>();
        var agent = KinematicCapsule(new Vector3(0, 0.9f, 0));
        var agentBody = agent.AttachedRigidbody!;
        Host.Run(1);
        // As a character does each frame: asks to be where it stands, then leaves (dies) before the next step.
        agentBody.MovePosition(agent.Transform.Position);
        agent.Entity.SetActive(false);
        agent.Transform.Position = new Vector3(25, 0.9f, 25);
        agent.Entity.SetActive(true);
        // A move request that survived would pull the agent about 35 m back towards the origin
        // within a sixtieth of a second.
        World.Simulate(1 / 60f);
        AssertNear(new Vector3(25, 0.9f, 25), agent.Transform.Position);
        // The second step would reveal a strike on the crate that the agent's own position after
        // the first does not show.
        World.Simulate(1 / 60f);
        Assert.True(crateBody.Velocity.Length() < 0.5f, $"the crate by its old place was struck at {crateBody.Velocity}");
        Assert.True(
            Vector3.Distance(new Vector3(0.6f, 0.25f, 0), crate.Transform.Position) < 0.05f,
            $"crate at {crate.Transform.Position}"
        );
    }
}
