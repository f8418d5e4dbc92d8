using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

public class AimTests
{
    /// <summary>An enemy standing on the camera's line, the camera tilted down a little toward its chest.</summary>
    static (AgentSession Session, Agent Enemy) Facing(float distance)
    {
        var s = new AgentSession();
        s.Ticks(30);
        // A degree and a half down takes the camera's line from head height to the chest twenty metres on.
        var tilt = s.Runner.Tick + 1;
        s.Script = t => t == tilt ? new GameplayInput { LookRotationDelta = new Vector2(1.5f, 0) } : default;
        s.Ticks(5);
        s.Script = _ => default;
        s.Game.RunFrames(2);
        var camera = s.Agent.AimOrigin;
        var enemy = s
            .Runner.Spawn(PlayableAgent.Id(AgentRig.Looks[1]), new Vector3(camera.X, 0, distance), Quaternion.Identity, PlayerRef.None)
            .GetComponent<Agent>()!;
        enemy.Rules = s.Match;
        // The newcomer's gun selection keeps it from harm until it ends.
        for (var i = 0; i < 1200 && enemy.IsInvulnerable; i += 60)
            s.Ticks(60);
        Assert.False(enemy.IsInvulnerable);
        s.Game.RunFrames(2);
        return (s, enemy);
    }

    [Fact]
    public void The_crosshair_point_on_an_enemy_lies_on_its_body_and_the_shot_there_hurts_it()
    {
        var (s, enemy) = Facing(20);
        using var _ = s;
        var point = s.Agent.TargetPoint();
        Assert.InRange(point.Z, 19.5f, 20.5f);
        Assert.InRange(point.Y, 1, 1.5f);
        Assert.InRange(MathF.Abs(point.X - s.Agent.AimOrigin.X), 0, 0.05f);

        // Without spread, so that the shot goes exactly where the crosshair points.
        var gun = (HitscanWeapon)s.Agent.CurrentWeapon!;
        gun.MinFireDispersion = gun.MaxFireDispersion = gun.MinDispersion = 0;
        var health = enemy.GetComponent<Health>()!;
        var before = health.CurrentHealth;
        s.Script = _ => new GameplayInput { Attack = true };
        s.Ticks(1);
        s.Script = _ => default;
        s.Ticks(2);
        Assert.True(health.CurrentHealth < before, $"health {health.CurrentHealth}");
    }

    [Fact]
    public void With_nothing_on_the_line_the_point_is_far_ahead_and_the_own_body_is_looked_through()
    {
        using var s = new AgentSession();
        s.Ticks(30);
        s.Game.RunFrames(2);
        var far = s.Agent.AimOrigin + Vector3.Normalize(s.Agent.AimDirection) * 500;
        Assert.Equal(far, s.Agent.TargetPoint());
        // Looking across its own chest from beside it, the agent still aims past itself.
        s.Agent.AimOrigin = s.Agent.Transform.Position + new Vector3(-2, 1.3f, 0);
        s.Agent.AimDirection = Vector3.UnitX;
        Assert.Equal(s.Agent.AimOrigin + Vector3.UnitX * 500, s.Agent.TargetPoint());
    }

    [Theory]
    [InlineData(0.8f, true)]
    [InlineData(0f, false)]
    public void A_shot_pierces_a_board_and_the_board_behind_it_only_when_both_let_it_through(float backKeeps, bool hurts)
    {
        var (s, enemy) = Facing(20);
        using var _ = s;
        Entity Board(float z, string tag)
        {
            var board = new Entity("Board") { Tag = tag };
            board.Transform.Position = new Vector3(s.Agent.AimOrigin.X, 1.2f, z);
            board.AddComponent<BoxCollider>().Size = new Vector3(2, 3, 0.1f);
            return board;
        }
        Board(17, "Plank");
        Board(18, "Sheet");
        s.Game.RunFrames(2);
        var gun = (HitscanWeapon)s.Agent.CurrentWeapon!;
        gun.MinFireDispersion = gun.MaxFireDispersion = gun.MinDispersion = 0;
        gun.Piercing = new PiercingSetup();
        gun.Piercing.Piercing.With("Plank", 0.5f).With("Sheet", backKeeps);
        var health = enemy.GetComponent<Health>()!;
        var before = health.CurrentHealth;
        s.Script = _ => new GameplayInput { Attack = true };
        s.Ticks(1);
        s.Script = _ => default;
        s.Ticks(2);
        Assert.Equal(hurts, health.CurrentHealth < before);
    }

    [Theory]
    // A post beside the muzzle, off the camera's line, is passed...
    [InlineData(6f, true, true)]
    // ...but not within the muzzle's clearance, where the crosshair warns of it and the gun holds its fire, nor in
    // the last metre before the aimed point, which is near enough to what was aimed at to shoot.
    [InlineData(2f, false, false)]
    [InlineData(-0.5f, true, false)]
    public void Level_geometry_between_the_muzzles_clearance_and_a_metre_short_of_the_aimed_point_does_not_stop_the_shot(
        float fromMuzzle,
        bool fires,
        bool hurts
    )
    {
        var (s, enemy) = Facing(20);
        using var _ = s;
        var gun = (HitscanWeapon)s.Agent.CurrentWeapon!;
        gun.MinFireDispersion = gun.MaxFireDispersion = gun.MinDispersion = 0;
        var muzzle = gun.FireTransform!.Position;
        var aimed = s.Agent.TargetPoint();
        var along = Vector3.Normalize(aimed - muzzle);
        // A negative distance counts back from the aimed point.
        var at = fromMuzzle >= 0 ? muzzle + along * fromMuzzle : aimed + along * fromMuzzle;
        var post = new Entity("Post");
        post.Transform.Position = at;
        post.AddComponent<BoxCollider>().Size = new Vector3(0.25f, 0.25f, 0.25f);
        s.Game.RunFrames(2);
        Assert.Equal(!fires, s.Agent.Interactions!.IsUndesiredTargetPoint);
        var health = enemy.GetComponent<Health>()!;
        var before = health.CurrentHealth;
        var shots = gun.ProjectilesCount;
        s.Script = _ => new GameplayInput { Attack = true };
        s.Ticks(1);
        s.Script = _ => default;
        s.Ticks(2);
        Assert.Equal(fires, gun.ProjectilesCount > shots);
        Assert.Equal(hurts, health.CurrentHealth < before);
    }

    [Fact]
    public void A_miss_is_recorded_at_the_aimed_point_and_a_hit_at_its_surface_with_the_surfaces_tag()
    {
        using var s = new AgentSession();
        s.Ticks(30);
        s.Game.RunFrames(2);
        var gun = (HitscanWeapon)s.Agent.CurrentWeapon!;
        gun.MinFireDispersion = gun.MaxFireDispersion = gun.MinDispersion = 0;
        s.Script = _ => new GameplayInput { Attack = true };
        s.Ticks(1);
        s.Script = _ => default;
        s.Ticks(10);
        var miss = gun.ShotAt(gun.ProjectilesCount - 1);
        Assert.False(miss.HasImpact);
        // The crosshair's point far ahead, not the gun's own range out of the muzzle.
        Assert.InRange(Vector3.Distance(s.Agent.AimOrigin, miss.Destination), 495, 505);

        var wall = new Entity("Wall") { Tag = "Stone" };
        wall.Transform.Position = s.Agent.AimOrigin + Vector3.Normalize(s.Agent.AimDirection) * 15;
        wall.AddComponent<BoxCollider>().Size = new Vector3(8, 8, 0.5f);
        s.Game.RunFrames(2);
        s.Script = _ => new GameplayInput { Attack = true };
        s.Ticks(1);
        s.Script = _ => default;
        s.Ticks(2);
        var hit = gun.ShotAt(gun.ProjectilesCount - 1);
        Assert.True(hit.HasImpact);
        Assert.Equal(SurfaceTag.HashOf("Stone"), hit.ImpactTagHash);
        Assert.InRange(Vector3.Distance(s.Agent.AimOrigin, hit.Destination), 14, 15.5f);
    }

    [Fact]
    public void A_collider_the_agent_carries_on_the_line_is_looked_through_to_the_wall_beyond_it()
    {
        using var s = new AgentSession();
        s.Ticks(30);
        s.Game.RunFrames(2);
        var body = s.Agent.Transform.Position;
        var wall = new Entity("Wall");
        wall.Transform.Position = body + new Vector3(6, 1.3f, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 6, 6);
        var carried = new Entity("Carried");
        carried.Transform.Position = body + new Vector3(0, 1.3f, 0);
        carried.Transform.SetParent(s.Agent.Transform);
        carried.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        s.Game.RunFrames(2);
        s.Agent.AimOrigin = body + new Vector3(-2, 1.3f, 0);
        s.Agent.AimDirection = Vector3.UnitX;
        // The carried box is the nearest collider on the line; the wall's face behind it is the point.
        Assert.Equal(body.X + 5.5f, s.Agent.TargetPoint().X, 3);
    }

    /// <summary>Where a grenade thrown while strafing leaves from, with the throw's input taken at a moment between ticks.</summary>
    static (Vector3 From, float Speed) StrafingThrow(float localAlpha)
    {
        using var s = new AgentSession();
        s.Ticks(30);
        var frag = 1 + Array.FindIndex(Enumerable.Range(0, Weapon.SlotCount).ToArray(), k => s.Agent.WeaponIn(k) is ThrowableWeapon);
        s.Script = _ => new GameplayInput { Weapon = (byte)frag };
        s.Ticks(60);
        var grenade = Assert.IsType<ThrowableWeapon>(s.Agent.CurrentWeapon);
        var press = s.Runner.Tick + 40;
        s.Script = t => new GameplayInput
        {
            MoveDirection = new Vector2(1, 0),
            // Pressed to pull the pin, let go to throw.
            Attack = t >= press && t < press + 20,
            LocalAlpha = localAlpha,
        };
        for (var i = 0; i < 120 && grenade.LastThrown is null; i++)
            s.Ticks(1);
        Assert.NotNull(grenade.LastThrown);
        return (grenade.LastThrown!.FirePosition, s.Agent.RealVelocity.X);
    }

    [Fact]
    public void A_grenade_thrown_while_strafing_leaves_from_where_the_frame_drew_the_hand()
    {
        // The grenade leaves from the hand as the frame of the input's moment drew it: at the tick before, the hand is
        // back along the strafe and a tick earlier in the arm's swing, so the two releases lie apart by no more than
        // a tick's travel and a tick of the swing.
        var (seen, speed) = StrafingThrow(0);
        var (now, _) = StrafingThrow(1);
        Assert.True(speed > 3, $"strafing at {speed} m/s");
        Assert.True(now.X > seen.X, $"released at {seen} for the tick before, {now} for the tick");
        Assert.InRange(Vector3.Distance(now, seen), 0.01f, speed / 60 + 0.06f);
    }
}
