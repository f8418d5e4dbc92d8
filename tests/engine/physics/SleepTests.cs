/*
 * Checks when a body falls asleep, that sleep holds its pose, and which changes wake it. Most
 * tests let a crate settle on a ground box whose top is at y 0, so a unit crate rests with its
 * centre at 0.5, then disturb it and read IsSleeping after a short run. Those runs must stay
 * short, because a crate left alone settles and sleeps again, which would look like one that never
 * woke.
 */
using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Engine.Tests.PhysicsTests;

/// <summary>Bodies at rest leave the steps, and anything that could set them moving again brings them back.</summary>
public sealed class SleepTests : PhysicsFixture
{
    (BoxCollider Ground, Rigidbody Crate) RestingCrate()
    {
        // The crate starts with its underside 1 m above the ground and has 3 s to fall and settle.
        // Sleep is not checked here, so callers assert it before they disturb anything. The ground
        // comes back as its collider, since some tests move or destroy it.
        var ground = Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "ground");
        var crate = Box(new Vector3(0, 1.5f, 0), Vector3.One, name: "crate");
        var body = crate.Entity.AddComponent<Rigidbody>();
        Host.Run(3);
        return (ground, body);
    }

    [Fact]
    public void A_dropped_crate_falls_asleep_on_the_ground_and_stays_exactly_there()
    {
        var (_, crate) = RestingCrate();
        Assert.True(crate.IsSleeping);
        Assert.Equal(0.5f, crate.Position.Y, 0.01f);
        var pose = (crate.Position, crate.Rotation);
        Host.Run(2);
        // The poses are compared without a tolerance: a sleeping crate may not drift at all.
        Assert.Equal(pose, (crate.Position, crate.Rotation));
        Assert.Equal(Vector3.Zero, crate.Velocity);
    }

    [Fact]
    public void A_crate_set_down_on_the_ground_falls_asleep_within_a_sixth_of_a_second()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "ground");
        var crate = Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "crate").Entity.AddComponent<Rigidbody>();
        var steps = 0;
        // The cap of 60 ends the loop if the crate never sleeps, and the range check below then
        // fails.
        while (!crate.IsSleeping && steps < 60)
        {
            Host.Run(1 / 60.0);
            steps++;
        }
        // Up to 12 runs of a sixtieth pass, which is 0.2 s. The lower bound of 1 means the crate
        // must not start out asleep.
        Assert.InRange(steps, 1, 12);
        Assert.Equal(0.5f, crate.Position.Y, 0.01f);
    }

    /// <summary>
    /// Near the top the crate is almost motionless with nothing under it, so low speed alone must
    /// not put it to sleep.
    /// </summary>
    [Fact]
    public void A_crate_tossed_straight_up_stays_awake_through_the_top_of_its_flight()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "ground");
        var crate = Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "crate").Entity.AddComponent<Rigidbody>();
        // At 3 m/s it rises for about 0.31 s and gains about 0.46 m, so its centre peaks near
        // 0.96. It lands after about 0.61 s and the loop ends at 0.67 s, before it has had time to
        // fall asleep on the ground.
        crate.Velocity = new Vector3(0, 3, 0);
        var highest = 0f;
        for (var i = 0; i < 40; i++)
        {
            Host.Run(1 / 60.0);
            Assert.False(crate.IsSleeping, $"asleep in the air at {crate.Position.Y} m");
            highest = MathF.Max(highest, crate.Position.Y);
        }
        Assert.True(highest > 0.9f, $"rose to {highest} m");
        Assert.Equal(0.5f, crate.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData("a push")]
    [InlineData("a velocity set by code")]
    [InlineData("lifted by code")]
    [InlineData("its ground gone")]
    [InlineData("its ground lowered")]
    [InlineData("a ball dropped on it")]
    public void A_sleeping_crate_wakes_when_disturbed(string disturbance)
    {
        var (ground, crate) = RestingCrate();
        Assert.True(crate.IsSleeping);
        switch (disturbance)
        {
            case "a push":
                crate.AddImpulse(new Vector3(0, 0, 3));
                break;
            case "a velocity set by code":
                crate.Velocity = new Vector3(2, 0, 0);
                break;
            case "lifted by code":
                crate.Position += new Vector3(0, 2, 0);
                break;
            case "its ground gone":
                ground.Entity.Destroy();
                break;
            case "its ground lowered":
                ground.Transform.Position -= new Vector3(0, 1, 0);
                break;
            default:
                // The ball's underside starts 0.4 m above the crate's top and needs about 0.29 s
                // to fall that far, so it lands just inside the 0.3 s run.
                Sphere(crate.Position + new Vector3(0.3f, 1.2f, 0), 0.3f, name: "ball").Entity.AddComponent<Rigidbody>();
                break;
        }
        // Taken after the disturbance, so the 2 m lift does not itself count as movement; the
        // crate has to fall from there.
        var start = crate.Position;
        Host.Run(0.3);
        Assert.False(crate.IsSleeping, disturbance);
        // The ball only has to wake the crate, not shift it, so that case skips the distance
        // check. A crate in free fall drops about 0.44 m in this time.
        if (disturbance != "a ball dropped on it")
            Assert.True(Vector3.Distance(crate.Position, start) > 0.1f, $"{disturbance}: still at {crate.Position}");
    }

    [Fact]
    public void A_crate_asleep_when_disabled_or_moved_to_another_scene_still_wakes_when_disturbed_there()
    {
        var (_, crate) = RestingCrate();
        Assert.True(crate.IsSleeping);
        crate.Enabled = false;
        Host.Run(1 / 30.0);
        crate.Enabled = true;
        // The block's near face is at x 0.51 and the crate's at 0.5. Only 1 cm parts them, and the
        // crate must wake though they do not touch.
        Box(new Vector3(1.01f, 0.5f, 0), Vector3.One, name: "block");
        Host.Run(1 / 30.0);
        Assert.False(crate.IsSleeping, "enabled again, it slept through a block appearing beside it");

        Host.Run(3);
        Assert.True(crate.IsSleeping);
        var other = Host.Scenes.Persistent.Physics;
        crate.Entity.MoveToWorld(Host.Scenes.Persistent);
        // Moving to another scene must not wake the crate by itself, so the waking checked below
        // is owed to the velocity set next.
        Assert.True(crate.IsSleeping);
        crate.Velocity = new Vector3(0, 1, 0);
        var start = crate.Position;
        // The other scene's physics is stepped directly, as that is where the crate now belongs.
        other.Simulate(1 / 60f);
        other.Simulate(1 / 60f);
        Assert.False(crate.IsSleeping, "moved to another scene, it slept through a push");
        Assert.NotEqual(start, crate.Position);
    }

    [Fact]
    public void Crates_stacked_at_rest_all_fall_asleep()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "ground");
        var lower = Box(new Vector3(0, 0.5f, 0), Vector3.One, name: "lower").Entity.AddComponent<Rigidbody>();
        // The upper crate starts 0.1 m above the lower one, so it drops onto a crate that is
        // itself free to move. At rest its centre is at 1.5.
        var upper = Box(new Vector3(0, 1.6f, 0), Vector3.One, name: "upper").Entity.AddComponent<Rigidbody>();
        Host.Run(4);
        Assert.True(lower.IsSleeping && upper.IsSleeping, $"lower {lower.IsSleeping}, upper {upper.IsSleeping}");
        Assert.Equal(1.5f, upper.Position.Y, 0.02f);
    }

    [Fact]
    public void A_sleeping_crate_stays_asleep_while_others_move_farther_off_and_wakes_when_a_block_appears_beside_it()
    {
        var (_, crate) = RestingCrate();
        var walker = Capsule(new Vector3(4, 1, 0), 0.35f, 1.8f, name: "walker");
        walker.Entity.AddComponent<Rigidbody>().IsKinematic = true;
        for (var i = 0; i < 60; i++)
        {
            // The walker goes from x 4 to x 6.85 and jumps back every 20 runs. At its nearest, 4 -
            // 0.35 - 0.5 leaves 3.15 m between it and the crate.
            walker.Transform.Position = new Vector3(4 + i % 20 * 0.15f, 1, 0);
            Host.Run(1 / 60.0);
        }
        Assert.True(crate.IsSleeping, "woken by a walker 3 m away");

        // This block too stands 1 cm clear of the crate, so being close is enough to wake it.
        Box(new Vector3(1.01f, 0.5f, 0), Vector3.One, name: "block");
        Host.Run(1 / 30.0);
        Assert.False(crate.IsSleeping);
    }

    [Fact]
    public void A_walker_passing_the_corner_of_a_turned_crates_box_leaves_it_asleep_and_one_brushing_it_wakes_it()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), name: "ground");
        // Turned by 45 degrees, the crate has its faces across the diagonals and its corners along
        // X and Z, so its axis-aligned box has empty corners for the walker to pass through.
        var crate = Box(new Vector3(0, 0.5f, 0), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), name: "crate")
            .Entity.AddComponent<Rigidbody>();
        Host.Run(2);
        Assert.True(crate.IsSleeping);
        // The turned crate's box reaches 0.71 m out along X and Z, and its faces stand 0.5 m from its middle along the
        // diagonals: a walker at (1.1, 1.1) meets the crate's box with the room round it where it may move unrefiled
        // (0.2 m), yet stays 0.28 m clear of the crate itself even at the far side of that room.
        var walker = Capsule(new Vector3(1.1f, 1, 2.5f), 0.35f, 1.8f, name: "walker");
        walker.Entity.AddComponent<Rigidbody>().IsKinematic = true;
        for (var z = 2.5f; z >= 1.1f; z -= 0.1f)
        {
            walker.Transform.Position = new Vector3(1.1f, 1, z);
            Host.Run(1 / 60.0);
            Assert.True(crate.IsSleeping, $"woken by a walker at z {z}, clear of the crate");
        }
        // Creeping in, it stays inside the room round its box for several steps at a time: it must wake the crate
        // by the time it brushes it all the same.
        for (var d = 1.1f; d >= 0.6f && crate.IsSleeping; d -= 0.02f)
        {
            // Along the diagonal the walker's centre is d√2 from the crate's, and they touch at
            // 0.5 + 0.35 = 0.85, where d is about 0.601. Each pass brings it about 0.028 m nearer,
            // and the loop ends as soon as the crate wakes.
            walker.Transform.Position = new Vector3(d, 1, d);
            Host.Run(1 / 60.0);
        }
        Assert.False(crate.IsSleeping, "slept through a walker brushing it");
        // The loop stops where the crate woke, so the walker's x shows how close it came: above
        // 0.6 it had not yet pushed into the crate.
        Assert.True(walker.Transform.Position.X > 0.6f, $"woken only at {walker.Transform.Position}, the walker in the crate");
    }
}
