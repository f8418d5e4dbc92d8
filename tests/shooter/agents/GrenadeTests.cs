/*
 * Checks what thrown and launched projectiles do from the moment they leave the weapon until they
 * despawn. Two tests drive a weapon directly on an ArmsFixture, in the order Initialize, arm,
 * Fire, and read the outcome through the projectile's Detonated event. The body-bounce test
 * instead plays a whole AgentSession through scripted input, so hand, aim and throw are covered as
 * well. Time is counted in ticks, 60 to the second.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Tests.Agents;

public class GrenadeTests
{
    [Fact]
    public void A_grenade_cooked_for_1_5_s_bounces_and_goes_off_1_5_s_after_the_throw_hurting_each_body_once()
    {
        using var arms = new ArmsFixture();
        var floor = new Entity("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var dummy = arms.Dummy(new Vector3(2.5f, 0, 0));
        arms.Ticks(2);
        var grenade = arms.Runner.Spawn(AgentTemplates.GrenadeId(GrenadeKind.Frag)).GetComponent<ThrowableWeapon>()!;
        var hand = new Entity("Hand");
        grenade.Initialize(arms.Holder, hand.Transform, hand.Transform);
        grenade.ArmWeapon();

        arms.Ticks(1);
        Assert.False(grenade.ArmSound!.IsPlaying);
        // The fuse runs from here and not from the throw: 1 + 89 ticks of cooking and the 90
        // asserted after the throw make 180 ticks, or 3 s.
        grenade.ArmProjectile();
        arms.Ticks(1);
        Assert.True(grenade.ArmSound.IsPlaying, "the pin is heard when pulled");
        arms.Ticks(89);
        var thrownAt = arms.Runner.Tick;
        // The second point lies 1.5 below the first and only 0.01 ahead, so the grenade goes
        // almost straight down and has to bounce off the floor.
        grenade.Fire(new Vector3(0, 1.5f, 0), new Vector3(0, 0, 0.01f), -1);
        var thrown = grenade.LastThrown!;
        Assert.Equal(0, grenade.MagazineAmmo);
        int? wentOff = null;
        NetworkObject? blast = null;
        var bounces = 0;
        // Tick, blast and bounce count are taken together inside the event, because the run goes
        // on well past the detonation.
        thrown.Detonated += b => (wentOff, blast, bounces) = (arms.Runner.Tick, b, thrown.BounceCount);
        arms.Ticks(200);

        // If the grenade never went off, wentOff is null and so is the difference, which fails
        // this comparison.
        Assert.Equal(90, wentOff - thrownAt);
        Assert.True(bounces >= 1);
        Assert.NotNull(blast);
        Assert.Single(blast!.GetComponent<Explosion>()!.Dealt);
        // One entry in Dealt and 30 health gone from 100: the body was hurt once.
        Assert.Equal(70, dummy.CurrentHealth);
    }

    [Fact]
    public void A_grenade_thrown_at_a_body_bounces_off_it_back_towards_the_thrower()
    {
        using var s = new AgentSession();
        s.Ticks(30);
        s.Game.RunFrames(2);
        var enemy = s
            .Runner.Spawn(
                PlayableAgent.Id(AgentRig.Looks[1]),
                new Vector3(s.Agent.Transform.Position.X, 0, 4),
                Quaternion.Identity,
                PlayerRef.None
            )
            .GetComponent<Tellimo.Shooter.Framework.Agent>()!;
        enemy.Rules = s.Match;
        // Waits in steps of a second, for 20 s at most, until the enemy's protection is over.
        for (var i = 0; i < 1200 && enemy.IsInvulnerable; i += 60)
            s.Ticks(60);
        // The frag comes to hand from its slot; a look a little up and left puts the crosshair, seen over the right
        // shoulder, on the chest four metres on, and the hand lobs the grenade there.
        var look = s.Runner.Tick + 1;
        // The look is a delta, so it is given on a single tick; repeated, it would keep turning
        // the view.
        s.Script = t => new GameplayInput { Weapon = 6, LookRotationDelta = t == look ? new Vector2(-2, -6) : Vector2.Zero };
        s.Ticks(40);
        var frag = Assert.IsType<ThrowableWeapon>(s.Agent.CurrentWeapon);
        var tap = s.Runner.Tick + 1;
        // Attack is down for one tick only, so the grenade is released at once and not cooked.
        s.Script = t => new GameplayInput { Attack = t == tap };
        s.Game.RunUntil(() => frag.LastThrown is not null, 5, "the throw");
        var grenade = frag.LastThrown!;
        // Put into text before the bounce, because a bounce rewrites FirePosition and
        // InitialVelocity, which the later assertions read as the place and speed of the rebound.
        var launch = $"from {grenade.FirePosition} at {grenade.InitialVelocity}, enemy {enemy.Transform.Position}, aim {s.Agent.AimOrigin}";
        // Out of the throwing hand, within an arm's reach of the body and at shoulder height, not from the camera behind.
        var body = s.Agent.Transform.Position;
        Assert.True(Vector2.Distance(new(grenade.FirePosition.X, grenade.FirePosition.Z), new(body.X, body.Z)) < 0.8f, launch);
        Assert.InRange(grenade.FirePosition.Y - body.Y, 1.2f, 2.1f);
        // Also stops when the grenade is gone, so that the count below reports a missing bounce.
        s.Game.RunUntil(() => grenade.BounceCount > 0 || grenade.Object is not { IsValid: true }, 2, "a bounce");

        Assert.Equal(1, grenade.BounceCount);
        // It met the body, not the ground: high up, a step short of the enemy, and now flying back.
        Assert.True(grenade.FirePosition.Y > 0.5f, $"bounced at {grenade.FirePosition}; {launch}");
        Assert.InRange(grenade.FirePosition.Z, 3, 4);
        Assert.True(grenade.InitialVelocity.Z < 0, $"velocity {grenade.InitialVelocity}");
    }
}

public class LaunchedProjectileTests
{
    [Theory]
    // A slug into a body hurts it, shows no blast and is gone 0.1 s later; into a wall it blasts and lies 1 s.
    [InlineData(true, 75f, false, 6)]
    [InlineData(false, 100f, true, 60)]
    public void A_slug_that_does_not_bounce_stops_at_what_it_strikes(bool atBody, float healthAfter, bool blasts, int ticksToDespawn)
    {
        using var arms = new ArmsFixture();
        var wall = new Entity("Wall");
        wall.Transform.Position = new Vector3(0, 1.5f, 8);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.5f);
        // At x = 0 the dummy stands in the line of fire, 4 m short of the wall; at x = -9 it is
        // out of the way and the slug flies on to the wall.
        var dummy = arms.Dummy(new Vector3(atBody ? 0 : -9, 0, 4));
        arms.Ticks(2);
        var launcher = arms.Runner.Spawn(ArmsFixture.LauncherId).GetComponent<ProjectileWeapon>()!;
        var hand = new Entity("Hand");
        launcher.Initialize(arms.Holder, hand.Transform, hand.Transform);
        launcher.ArmWeapon();
        arms.Ticks(1);
        Assert.True(launcher.DummyLoadedProjectile!.ActiveSelf);

        launcher.Fire(new Vector3(0, 1.2f, 0), new Vector3(0, 1.2f, 20), -1);
        var slug = Assert.IsType<KinematicProjectile>(launcher.LastLaunched);
        var spawned = false;
        // Detonated passes null when there is no blast. The handler is added before the next tick
        // runs, so it is in place for the whole flight.
        slug.Detonated += b => spawned = b is not null;
        arms.Ticks(1);
        Assert.False(launcher.DummyLoadedProjectile.ActiveSelf);
        arms.Game.Host.RunUntil(() => slug.HasStopped, 5);
        var stoppedAt = arms.Runner.Tick;
        // Read while the slug is still spawned, before the wait for its despawn.
        var impacted = slug.HasImpacted;
        arms.Game.Host.RunUntil(() => slug.Object is not { IsValid: true }, 5);

        Assert.Equal(healthAfter, dummy.CurrentHealth);
        Assert.Equal(blasts, spawned);
        Assert.Equal(blasts, impacted);
        // Despawn is seen by polling, hence the one tick of slack over 6 ticks (0.1 s) or 60 ticks
        // (1 s).
        Assert.InRange(arms.Runner.Tick - stoppedAt, ticksToDespawn, ticksToDespawn + 1);
    }
}
