/*
 * Follows one bouncing shell from the gun to a wall and checks the speed it keeps at each bounce
 * and where it stops. The scene, the object cache and the input context are set up first, then the
 * shell template and the wall, and only then is a shot fired. The flight is sampled frame by frame
 * into a list, and the checks read the bounces from that list afterwards.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

public class DummyBounceTests
{
    sealed class Spark : Component;

    [Fact]
    public void A_bouncing_shell_skips_along_the_floor_keeping_a_growing_share_and_a_wall_it_does_not_bounce_off_shows_its_tags_effect()
    {
        using var s = new AgentSession();
        var root = new Entity("Match");
        root.AddComponent<Scene>().SelfInitialize = true;
        var cache = new Entity("Cache", root).AddComponent<ObjectCache>();
        s.Game.RunFrames(2);
        s.Agent.GetComponent<AgentInput>()!.Context = new SceneContext { ObjectCache = cache };
        s.Ticks(30);
        var spark = Template.Build("Spark", e => e.AddComponent<Spark>());
        var stoneImpacts = new ImpactSetup();
        stoneImpacts.Impacts.With("Stone", spark);
        var shell = Template.Build(
            "BouncingShell",
            e =>
            {
                var dummy = e.AddComponent<DummyProjectile>();
                dummy.UseGravity = true;
                dummy.Speed = 20;
                dummy.CanBounce = true;
                // The shell bounces off the Default layer only, while its hit mask also includes
                // Platform. The wall is on Platform, so meeting it ends the flight.
                dummy.BounceMask = ObjectLayerMask.Default;
                dummy.RegularHitMask = ObjectLayerMask.Default | ObjectLayerMask.Platform;
                dummy.ImpactSetup = stoneImpacts;
                dummy.DisableAimImpact = true;
            }
        );
        // The stone wall stands 18 m on, on a layer the shell meets but does not bounce off.
        var wall = new Entity("Wall") { Tag = "Stone", Layer = ObjectLayer.Platform };
        wall.Transform.Position = new Vector3(s.Agent.AimOrigin.X, 1, s.Agent.AimOrigin.Z + 18);
        wall.AddComponent<BoxCollider>().Size = new Vector3(8, 8, 0.5f);
        var gun = (HitscanWeapon)s.Agent.CurrentWeapon!;
        // With no spread the shell keeps to the line of the wall, which is centred on the aim's X.
        gun.MinFireDispersion = gun.MaxFireDispersion = gun.MinDispersion = 0;
        gun.DummyProjectileTemplate = shell;
        s.Game.RunFrames(2);

        s.Script = _ => new GameplayInput { Attack = true };
        // One tick of trigger fires the shot; the dummy shell appears in later frames, so the test
        // waits for it.
        s.Ticks(1);
        s.Script = _ => default;
        s.Game.RunUntil(() => gun.FlyingDummies.Count > 0, 2, $"the shell {gun.ProjectilesCount} {gun.WeaponID}");
        var flying = gun.FlyingDummies[0];
        // Each frame's run along the floor and the bounce count after it: a flat floor keeps the run's speed times the share.
        var frames = new List<(int Bounces, float Run)>();
        var previous = flying.Transform.Position;
        s.Game.RunUntil(
            () =>
            {
                var now = flying.Transform.Position;
                frames.Add((flying.BounceCount, now.Z - previous.Z));
                previous = now;
                return flying.HasImpacted || !flying.IsFlying;
            },
            5,
            "the flight's end"
        );

        float RunAround(int bounce, bool before)
        {
            // The frame in which the count rises mixes travel before and after the bounce, so its
            // two neighbours are compared. The check for two bounces comes first, since a missing
            // count would give index -1.
            var at = frames.FindIndex(f => f.Bounces == bounce);
            return before ? frames[at - 1].Run : frames[at + 1].Run;
        }
        Assert.True(frames[^1].Bounces >= 2, $"{frames[^1].Bounces} bounces, at {flying.Transform.Position}");
        Assert.Equal(0.5f, RunAround(1, before: false) / RunAround(1, before: true), 2);
        // Each ratio is against the speed just before that bounce, so the run after two is 0.5 *
        // 0.5375, about 0.27 of the first.
        Assert.Equal(0.5375f, RunAround(2, before: false) / RunAround(2, before: true), 2);
        Assert.True(flying.HasImpacted, "stopped by the wall");
        Assert.InRange(flying.Transform.Position.Z, wall.Transform.Position.Z - 1, wall.Transform.Position.Z);
        Assert.Equal(1, cache.BorrowedCount);
    }
}
