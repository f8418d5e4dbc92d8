/*
 * Plays a scripted agent through a headless game and checks how it walks, turns, shoots, changes
 * guns, flies its jetpack, falls and holds its camera. Tests that need a world build an
 * AgentSession, which makes the scene, starts a single-player runner and spawns the agent for the
 * local player. The test then sets Script, moves time on with Ticks or the game's own frame calls,
 * and reads the outcome from the agent. Script is shared with the runner's input callback, so it
 * has to be set before the ticks that should see it. Ticks come 60 to the second, which is how
 * clip lengths and speeds turn into the tick counts asserted here.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Agents;

/// <summary>A playable agent alone on flat ground, its input scripted by tick and the match rules switched by the test.</summary>
sealed class AgentSession : IDisposable
{
    public readonly HeadlessGame Game;
    public readonly NetworkRunner Runner;
    public readonly Agent Agent;
    /// <summary>
    /// Called by the runner's input callback with the tick it wants input for. It may be replaced
    /// between calls to Ticks; the default gives an empty input, so the agent stands still.
    /// </summary>
    public Func<int, GameplayInput> Script = _ => default;
    public readonly Rules Match = new();
    /// <summary>
    /// Null on flat ground, that is, when the session is built with island seed 0.
    /// </summary>
    public readonly GeneratedIsland? Island;

    /// <summary>
    /// Stands in for the match: the agent reads IsActive through IGameplayRules, and a test flips
    /// it to hold back or release the player's input.
    /// </summary>
    public sealed class Rules : IGameplayRules
    {
        public bool IsActive { get; set; } = true;
    }

    /// <summary>An agent on flat ground, or, with an island seed, on the match island generated from it.</summary>
    /// <param name="frameSeconds">The engine frame's length: a tick's by default, shorter for frames drawn between ticks.</param>
    public AgentSession(
        Action<Dictionary<NetworkTemplateId, Template>>? addTemplates = null,
        Vector3 at = default,
        double frameSeconds = 1.0 / 60,
        int islandSeed = 0
    )
    {
        Game = new(options: new EngineOptions { Headless = true, Clock = new ManualClock(frameSeconds) });
        var world = Game.Host.Scenes.CreateEmpty("Agent");
        Game.Host.Scenes.SetActive(world);
        // Seed 0 means flat ground, so it cannot be used to ask for an island.
        if (islandSeed != 0)
            Island = IslandScene.Create(world, islandSeed, 13, IslandScene.AreaCount);
        else
        {
            var ground = new Entity("Ground");
            // A box 1 m thick centred at -0.5 has its top at y = 0, so heights in the tests read
            // as metres above ground. It reaches 200 m each way from the origin.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        }
        Runner = NetworkRunner.Create("Agent Runner", world);
        // The lambda looks Script up on each call instead of capturing its value, which is what
        // lets a test swap the script while the runner is going.
        Runner.Input += (r, input) => input.Set(Script(input.Tick));
        var templates = PlayableAgent.Templates();
        // The extra templates must be in the dictionary before StartGame is handed it.
        addTemplates?.Invoke(templates);
        _ = Runner.StartGame(new StartGameArgs { Mode = GameMode.Single, Templates = templates });
        // The agent is spawned after the runner reports running, as the spawn needs a started game
        // and its LocalPlayer.
        Game.Host.RunUntil(() => Runner.IsRunning, 10);
        Agent = Runner.Spawn(PlayableAgent.Id(AgentRig.Looks[0]), at, Quaternion.Identity, Runner.LocalPlayer).GetComponent<Agent>()!;
        Agent.Rules = Match;
    }

    /// <summary>
    /// Advances until the runner has gone count ticks past its present one, with a margin of 10 on
    /// the limit. The target is relative, so successive calls add up, and the session is returned
    /// for chaining.
    /// </summary>
    public AgentSession Ticks(int count)
    {
        var target = Runner.Tick + count;
        Game.Host.RunUntil(() => Runner.Tick >= target, count + 10);
        return this;
    }

    /// <summary>
    /// Leaves Y out, so rising or falling does not count as walking speed.
    /// </summary>
    public float GroundSpeed => new Vector2(Agent.RealVelocity.X, Agent.RealVelocity.Z).Length();

    public void Dispose() => Game.Dispose();
}

public class AgentTests
{
    /// <summary>
    /// Weapon is the number key, one more than the slot: 2 asks for slot 1, and 0 asks for no
    /// change.
    /// </summary>
    static GameplayInput Ahead(byte weapon = 0) => new() { MoveDirection = new Vector2(0, 1), Weapon = weapon };

    [Theory]
    [InlineData(2, false, false, 5.7f)]
    [InlineData(3, false, false, 5.4f)]
    // A sprint counts its factor twice: 5.7 × 1.22².
    [InlineData(2, true, false, 8.48f)]
    // Aiming cancels the sprint.
    [InlineData(2, true, true, 5.7f)]
    public void Walking_ahead_settles_at_the_move_set_speed_of_the_gun_in_hand(byte weapon, bool sprint, bool aim, float speed)
    {
        using var s = new AgentSession();
        s.Script = _ => Ahead(weapon) with { Sprint = sprint, Aim = aim };
        // A second and a half, enough to finish the switch and reach a steady speed before
        // measuring.
        s.Ticks(90);
        Assert.Equal(weapon - 1, s.Agent.CurrentSlot);
        Assert.Equal(sprint && !aim, s.Agent.IsSprinting);
        Assert.Equal(speed, s.GroundSpeed, 1);
        // GroundSpeed has no direction, so the position shows that the walk went towards +Z.
        Assert.True(s.Agent.Transform.Position.Z > 4);
    }

    /// <summary>A second environment processor after the agent's own, counting the ticks it prepares.</summary>
    sealed class LaterEnvironment : EnvironmentProcessor
    {
        /// <summary>
        /// Counted up once for each PrepareData stage that reaches this processor; it stays at 0 if
        /// an earlier processor ends the chain.
        /// </summary>
        public int Prepared;

        /// <summary>
        /// Ten below the default puts it behind the agent's own processor, the order this test
        /// depends on.
        /// </summary>
        public override float GetPriority(KCC kcc) => DefaultPriority - 10;

        /// <summary>
        /// Counts and leaves data alone, so the walking speed measured afterwards is still the
        /// agent's own doing.
        /// </summary>
        public override void Execute(PrepareData stage, KCC kcc, KCCData data) => Prepared++;

        public override void Execute(AfterMoveStep stage, KCC kcc, KCCData data) { }
    }

    [Fact]
    public void The_agents_walking_physics_leaves_another_environment_processor_to_run_after_it()
    {
        using var s = new AgentSession();
        var later = new Entity("Later", s.Agent.Entity).AddComponent<LaterEnvironment>();
        Assert.True(s.Agent.Controller.AddLocalProcessor(later));
        s.Script = _ => Ahead(2);
        s.Ticks(90);
        // 80 of the 90 ticks leaves a little slack at the start while still showing that the
        // processor runs tick after tick.
        Assert.True(later.Prepared >= 80, $"{later.Prepared} ticks prepared");
        // The agent's own still set the walk.
        Assert.Equal(5.7f, s.GroundSpeed, 1);
    }

    [Fact]
    public void Until_the_match_rules_run_the_agent_ignores_its_player()
    {
        using var s = new AgentSession();
        s.Match.IsActive = false;
        // The Y of the look delta is yaw, here 3° a tick.
        s.Script = _ => Ahead(2) with { LookRotationDelta = new Vector2(0, 3) };
        s.Ticks(30);
        Assert.Equal(0, s.GroundSpeed, 3);
        Assert.Equal(0, s.Agent.Controller.FixedData.LookYaw, 3);
        s.Match.IsActive = true;
        s.Ticks(30);
        Assert.True(s.GroundSpeed > 4);
        // Thirty active ticks of 3° make 90°. Had the turns sent while the rules were off been
        // stored up, the yaw would come to 180°.
        Assert.Equal(90, s.Agent.Controller.FixedData.LookYaw, 0);
    }

    [Fact]
    public void Look_turns_the_walk_and_pitch_stops_at_its_limits()
    {
        using var s = new AgentSession();
        // X is pitch and Y is yaw: ten ticks ask for 100° of pitch, which is expected to stop at
        // MaxPitch, and for 90° of yaw.
        s.Script = t => t < s.Runner.Tick + 1000 ? new GameplayInput { LookRotationDelta = new Vector2(10, 9) } : default;
        s.Ticks(10);
        var data = s.Agent.Controller.FixedData;
        Assert.Equal(s.Agent.MaxPitch, data.LookPitch, 3);
        s.Script = _ => Ahead();
        s.Ticks(60);
        var v = s.Agent.RealVelocity;
        // Ten ticks of 9° turned it to face along +X (yaw 90°, right of ahead).
        Assert.True(v.X > 4 && MathF.Abs(v.Z) < 0.5f, $"velocity {v}");
    }

    [Fact]
    public void Held_fire_shoots_the_rifle_at_its_cadence_and_a_tap_of_space_jumps_once()
    {
        using var s = new AgentSession();
        s.Ticks(2);
        var rifle = (FirearmWeapon)s.Agent.CurrentWeapon!;
        // The agent starts with the rifle of slot 2 in hand; the gun tests below rely on that.
        Assert.Equal(2, rifle.WeaponSlot);
        var ammo = rifle.MagazineAmmo;
        var shots = new List<int>();
        s.Script = _ => new GameplayInput { Attack = true };
        for (var i = 0; i < 20; i++)
        {
            s.Ticks(1);
            // A fall in the magazine since the last tick marks a shot. Going one tick at a time
            // gives the exact tick it was fired on.
            if (rifle.MagazineAmmo < ammo)
                shots.Add(s.Runner.Tick);
            ammo = rifle.MagazineAmmo;
        }
        // 600 rounds a minute: a shot every 6 ticks while the trigger is held.
        Assert.Equal(6, rifle.FireTicks);
        // Ticks are taken relative to the first shot, so the check does not depend on when that
        // came. Take(3) leaves out a fourth shot, which fits into the 20 ticks if the first one
        // comes early.
        Assert.Equal([0, 6, 12], shots.Take(3).Select(t => t - shots[0]));

        var startY = s.Agent.Transform.Position.Y;
        var jumps = 0;
        // Jump stays set for all 120 ticks, so a count of one shows that holding the key does not
        // jump again after landing.
        s.Script = _ => new GameplayInput { Jump = true };
        var top = startY;
        for (var i = 0; i < 120; i++)
        {
            s.Ticks(1);
            if (s.Agent.Controller.FixedData.HasJumped)
                jumps++;
            // The highest point is gathered along the way, since the agent is back on the ground
            // by the end.
            top = MathF.Max(top, s.Agent.Transform.Position.Y);
        }
        Assert.Equal(1, jumps);
        Assert.InRange(top - startY, 1.0f, 1.5f);
    }

    [Fact]
    public void Slot_requests_are_refused_outside_the_eight_and_for_empty_slots()
    {
        using var s = new AgentSession();
        s.Ticks(2);
        // SwitchWeapon takes the slot itself, counted from 0: 8 and -1 lie just outside 0 to 7,
        // while 3 is within range but holds no weapon.
        Assert.False(s.Agent.SwitchWeapon(8));
        Assert.False(s.Agent.SwitchWeapon(-1));
        Assert.False(s.Agent.SwitchWeapon(3));
        Assert.Equal(2, s.Agent.CurrentSlot);
        // The same refusal by way of the player's input, where 200 would mean slot 199.
        s.Script = _ => new GameplayInput { Weapon = 200 };
        s.Ticks(3);
        Assert.Equal(2, s.Agent.CurrentSlot);
        s.Script = _ => new GameplayInput { Weapon = 2 };
        s.Ticks(30);
        Assert.Equal(1, s.Agent.CurrentSlot);
        Assert.True(s.Agent.CurrentWeapon!.IsArmed);
        // The rifle still sits in its slot after the switch; it is merely no longer armed.
        Assert.False(s.Agent.WeaponIn(2)!.IsArmed);
    }

    [Fact]
    public void A_switch_puts_the_gun_away_at_once_draws_the_next_at_0_4_of_the_equip_and_fires_nothing_until_the_equip_is_done()
    {
        using var s = new AgentSession();
        s.Ticks(2);
        // Goes to slot 1 first, so that the rifle is out of hand and has to be drawn again.
        s.Script = _ => new GameplayInput { Weapon = 2 };
        s.Ticks(60);
        var rifle = (FirearmWeapon)s.Agent.WeaponIn(2)!;
        var ammo = rifle.MagazineAmmo;
        // The next tick to be simulated. The script sends the key on that tick alone, so delays
        // can be counted from it.
        var asked = s.Runner.Tick + 1;
        // The rifle asked for with the trigger already held down.
        s.Script = t => new GameplayInput { Weapon = (byte)(t == asked ? 3 : 0), Attack = true };
        // Each keeps the first tick on which its event was seen and stays null if it never comes,
        // in which case the asserts below fail.
        int? disarmed = null,
            armed = null,
            shot = null;
        for (var i = 0; i < 60; i++)
        {
            s.Ticks(1);
            var tick = s.Runner.Tick;
            // Slot 0 is the empty hands, where the agent waits between putting one gun away and
            // having the next in hand.
            if (disarmed is null && s.Agent.CurrentSlot == 0)
                disarmed = tick;
            if (armed is null && s.Agent.CurrentSlot == 2)
                armed = tick;
            if (shot is null && rifle.MagazineAmmo < ammo)
                shot = tick;
        }
        // The equip clip is 0.6 s: the gun comes to hand at 0.24 s and may fire once the clip has played out.
        Assert.Equal(asked, disarmed);
        // 0.24 s at 60 ticks a second is 14.4 ticks, and the full 0.6 s is 36; the ranges allow a
        // few ticks either side.
        Assert.InRange(armed!.Value - asked, 13, 16);
        Assert.InRange(shot!.Value - asked, 34, 40);
    }

    [Fact]
    public void Key_1_puts_the_gun_away_over_the_unequip_and_the_empty_hands_walk_at_full_pace_until_a_gun_is_drawn_again()
    {
        using var s = new AgentSession();
        s.Ticks(30);
        var rifle = (FirearmWeapon)s.Agent.CurrentWeapon!;
        var ammo = rifle.MagazineAmmo;
        var asked = s.Runner.Tick + 1;
        s.Script = t => new GameplayInput { Weapon = (byte)(t == asked ? 1 : 0), Attack = true };
        // The upper body's animation layer, watched to see that the unequip clip really plays.
        var upper = s.Agent.AnimationController!.UpperBody!;
        int? disarmed = null;
        var unequipPlayed = false;
        for (var i = 0; i < 40; i++)
        {
            s.Ticks(1);
            // Gathered with |= because the clip is over before the loop ends, so a single look
            // afterwards would miss it.
            unequipPlayed |= upper.Unequip!.IsActive(true);
            if (disarmed is null && s.Agent.CurrentSlot == 0)
                disarmed = s.Runner.Tick;
        }
        // The unequip clip is 0.4 s and lets go of the gun half way: 0.2 s after the key, and nothing fired meanwhile.
        Assert.True(unequipPlayed);
        // 0.2 s is 12 ticks.
        Assert.InRange(disarmed!.Value - asked, 11, 14);
        Assert.Equal(ammo, rifle.MagazineAmmo);
        Assert.IsType<MeleeWeapon>(s.Agent.CurrentWeapon);
        Assert.False(rifle.IsArmed);
        // By now 40 ticks have passed against the clip's 24, so the upper body must have let go of
        // it.
        Assert.False(upper.HasActiveState());

        // Empty hands go at the move set's own 6 m/s, and key 3 draws the rifle through the equip again.
        s.Script = _ => Ahead();
        s.Ticks(90);
        Assert.Equal(6, s.GroundSpeed, 1);
        asked = s.Runner.Tick + 1;
        s.Script = t => new GameplayInput { Weapon = (byte)(t == asked ? 3 : 0) };
        // Longer than the 14.4 ticks it takes for the rifle to come to hand.
        s.Ticks(30);
        Assert.Equal(2, s.Agent.CurrentSlot);
        Assert.True(rifle.IsArmed);
    }

    [Fact]
    public void The_jetpack_idles_on_the_ground_until_thrust_lifts_off_climbs_at_13_sinks_at_6_7_and_lands_re_armed()
    {
        using var s = new AgentSession();
        s.Ticks(2);
        var standing = s.Agent.Transform.Position.Y;
        // Sent for one tick and then cleared, so the jetpack gets a single press.
        s.Script = t => new GameplayInput { ToggleJetpack = true };
        s.Ticks(1);
        // Switched on while standing and no thrust asked for: it stays on, on the ground, burning idle fuel.
        s.Script = _ => default;
        s.Ticks(60);
        var pack = s.Agent.Jetpack!;
        Assert.True(pack.IsActive && !pack.HasStarted && s.Agent.IsGrounded);
        Assert.Equal(standing, s.Agent.Transform.Position.Y, 0.02f);
        // Idling burns 7 a second. The toggle's tick and the 60 after it make 61 ticks, so about
        // 7.1 is gone and 92.9 left.
        Assert.Equal(100 - 7 * 61 / 60f, pack.Fuel, 0.2f);
        // Topped up before each stage of the flight so that an empty tank does not decide the
        // result.
        pack.AddFuel(100);
        s.Script = _ => new GameplayInput { Thrust = true };
        s.Ticks(240);
        Assert.True(pack.IsActive && pack.HasStarted);
        // In flight the hands are empty: slot 2 keeps the rifle, but it is not armed.
        Assert.IsType<MeleeWeapon>(s.Agent.CurrentWeapon);
        Assert.False(s.Agent.WeaponIn(2)!.IsArmed);
        Assert.InRange(s.Agent.RealVelocity.Y, 11.5f, 13.5f);
        // It roars and burns while it flies.
        Assert.True(pack.EngineSound!.IsPlaying);
        Assert.All(pack.Exhausts, flame => Assert.True(flame.IsPlaying));

        // Idle, it turns over and sinks, gently (the forward look thrust takes a share of the drag).
        pack.AddFuel(100);
        s.Script = _ => default;
        var sink = 0f;
        for (var i = 0; i < 540; i++)
        {
            s.Ticks(1);
            // The agent is still climbing when thrust is let go, so the lowest velocity over the
            // nine seconds is taken as the sink.
            sink = MathF.Min(sink, s.Agent.RealVelocity.Y);
        }
        Assert.InRange(sink, -7f, -3.5f);

        // Still sinking slowly, it lands unhurt, switches off at the ground and has the gun back in hand.
        pack.AddFuel(100);
        // Stops as soon as the pack switches itself off; the 20 second limit makes a pack that
        // stays on fail the assert below instead of looping forever.
        for (var i = 0; i < 60 * 20 && pack.IsActive; i++)
            s.Ticks(1);
        Assert.False(pack.IsActive);
        Assert.True(s.Agent.IsGrounded);
        Assert.Equal(100, s.Agent.Health!.CurrentHealth);
        // The harness lets go and the rifle is drawn again: in hand part way through the equip.
        s.Ticks(30);
        Assert.Equal(2, s.Agent.CurrentSlot);
        Assert.True(s.Agent.CurrentWeapon!.IsArmed);
        // Gives the sound and the flames a second of frames to die down.
        s.Game.RunFrames(60);
        Assert.False(pack.EngineSound!.IsPlaying);
        Assert.All(pack.Exhausts, flame => Assert.False(flame.IsPlaying));
    }

    [Fact]
    public void In_flight_the_body_leans_into_its_velocity_about_the_chest_and_stands_up_again_on_landing()
    {
        using var s = new AgentSession();
        var visuals = s.Agent.Jetpack!.VisualsRoot!;
        // A hitbox is followed, not a drawn bone, because shots are tested against hitboxes and
        // these must move with the lean.
        var thigh = s.Agent.Entity.Find(AgentRig.FromRoot("RightThigh"))!.GetComponentInChildren<Hitbox>()!.Transform;
        s.Ticks(2);
        var upright = thigh.Position - s.Agent.Transform.Position;
        s.Script = _ => new GameplayInput { ToggleJetpack = true };
        s.Ticks(1);

        // Lean in the agent's frame: the body's up axis tips towards the way it flies, and the pivot stays put.
        (float Forward, float Right) Lean()
        {
            // The tilted up axis has unit length, so its Z and X are the sines of the lean ahead
            // and to the right: 10° ahead gives Z = 0.174, and Asin returns the 10°.
            var up = Vector3.Transform(Vector3.UnitY, visuals.LocalRotation);
            return (MathF.Asin(up.Z) * 180 / MathF.PI, MathF.Asin(up.X) * 180 / MathF.PI);
        }
        // Turns a world vector into the agent's frame, where Z is ahead and X is right.
        Vector3 Local(Vector3 v) => Vector3.Transform(v, Quaternion.Inverse(s.Agent.Transform.Rotation));
        // The flag names the axis that must show speed: Z for flight ahead or back, X for
        // sideways.
        foreach (var (move, forward) in new[] { (new Vector2(0, 1), true), (new Vector2(1, 0), false), (new Vector2(0, -1), true) })
        {
            s.Agent.Jetpack.AddFuel(100);
            s.Script = _ => new GameplayInput { Thrust = true, MoveDirection = move };
            s.Ticks(150);
            var v = Local(s.Agent.RealVelocity);
            var (ahead, right) = Lean();
            // Two degrees per metre a second ahead or back, one sideways.
            Assert.True(MathF.Abs(forward ? v.Z : v.X) > 2, $"too slow to show a lean: {v} {ahead} {right}");
            // The tolerance is 1° plus 0.2° for each metre a second. At 5 m/s ahead the lean
            // should be 10° and may lie between 8° and 12°.
            Assert.True(
                MathF.Abs(2 * v.Z - ahead) < 1 + MathF.Abs(v.Z) * 0.2f && MathF.Abs(v.X - right) < 1 + MathF.Abs(v.X) * 0.2f,
                $"{v} leans {ahead} ahead, {right} right"
            );
            var offset = s.Agent.Jetpack.CenterOfGravityOffset;
            // The chest point is worked out from the upright agent and again through the leaning
            // visuals. They agree to a millimetre only if the body turns about that point.
            Assert.True(Vector3.Distance(s.Agent.Transform.Position + offset, visuals.TransformPoint(Local(offset))) < 1e-3f);
            // The hitboxes lean with the drawn body: leaning ahead, the legs swing back under the chest.
            if (move.Y > 0)
                Assert.True(Local(thigh.Position - s.Agent.Transform.Position).Z < upright.Z - 0.2f);
        }

        s.Script = _ => default;
        for (var i = 0; i < 60 * 30 && s.Agent.Jetpack.IsActive; i++)
            s.Ticks(1);
        Assert.False(s.Agent.Jetpack.IsActive);
        s.Game.RunFrames(60);
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // about 1.6° of leftover lean.
        Assert.True(Quaternion.Dot(visuals.LocalRotation, Quaternion.Identity) > 0.9999f);
        Assert.True(visuals.LocalPosition.Length() < 0.01f);
    }

    [Theory]
    [InlineData(40)]
    [InlineData(-30)]
    public void The_gun_in_hand_follows_the_look_pitch(float pitch)
    {
        using var s = new AgentSession();
        s.Ticks(30);
        // Spread over 40 ticks the deltas add up to the wanted pitch: 1° a tick for 40, -0.75° for
        // -30.
        s.Script = t => new GameplayInput { LookRotationDelta = new Vector2(pitch / 40, 0) };
        s.Ticks(40);
        s.Script = _ => default;
        s.Ticks(20);
        s.Game.RunFrames(3);
        var forward = Vector3.Transform(Vector3.UnitZ, s.Agent.CurrentWeapon!.Transform.Rotation);
        // Positive pitch looks down, where forward.Y is negative, hence the minus sign.
        var gunPitch = -MathF.Asin(forward.Y) * 180 / MathF.PI;
        // Compares sizes, so 40° accepts 30° to 46°; the direction is checked on the next line.
        Assert.InRange(MathF.Abs(gunPitch), MathF.Abs(pitch) * 0.75f, MathF.Abs(pitch) * 1.15f);
        Assert.Equal(MathF.Sign(pitch), MathF.Sign(gunPitch));
    }

    [Fact]
    public void Walking_plays_a_step_for_each_foot_that_lands_and_the_air_plays_none()
    {
        using var s = new AgentSession();
        var feet = s.Agent.GetComponent<AgentFootsteps>()!;
        s.Ticks(30);
        Assert.Equal(0, feet.Steps);
        s.Script = _ => Ahead();
        s.Ticks(120);
        // At 5.7 m/s the stride puts down about three feet a second.
        Assert.InRange(feet.Steps, 4, 10);
        var before = feet.Steps;
        s.Script = _ => new GameplayInput { ToggleJetpack = true };
        s.Ticks(1);
        s.Script = _ => new GameplayInput { Thrust = true };
        s.Ticks(60);
        Assert.False(s.Agent.IsGrounded);
        // One step is allowed for a foot that lands before the agent has left the ground.
        Assert.InRange(feet.Steps - before, 0, 1);
    }
}

public class AgentCameraTests
{
    [Fact]
    public void Aiming_narrows_the_view_to_the_guns_field_and_a_wall_behind_holds_the_camera_a_quarter_metre_off()
    {
        using var s = new AgentSession();
        var camera = new Entity("Camera").AddComponent<Engine.Graphics.Camera>();
        camera.FieldOfView = Agent.DefaultFieldOfView;
        // From here on the agent moves this camera itself; the tests just read where it ends up.
        s.Agent.CameraTransform = camera.Transform;
        s.Ticks(30);
        s.Game.RunFrames(30);
        // The agent stands at the origin facing +Z, so a camera behind it has negative Z, about
        // 3.2 m back with nothing in the way.
        var free = s.Agent.AimOrigin;
        Assert.InRange(free.Z, -3.3f, -3.1f);
        Assert.Equal(Agent.DefaultFieldOfView, camera.FieldOfView, 1);

        // A wall whose face stands 1 m behind the pivot: the camera comes forward, then eases back out once it is gone.
        var wall = new Entity("Wall");
        // Centred at -1.5 and 1 m deep, the wall has its near face at -1; a quarter metre off that
        // is -0.75.
        wall.Transform.Position = new Vector3(0, 2, -1.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10, 6, 1);
        s.Game.RunFrames(2);
        Assert.InRange(s.Agent.AimOrigin.Z, -0.77f, -0.74f);
        wall.Destroy();
        s.Game.RunFrames(4);
        // Four frames after the wall is gone the camera must have started back without having
        // arrived, which tells easing from a jump.
        Assert.InRange(s.Agent.AimOrigin.Z, -2.9f, -0.8f);
        s.Game.RunFrames(20);
        Assert.Equal(free.Z, s.Agent.AimOrigin.Z, 1);

        s.Script = _ => new GameplayInput { Aim = true };
        s.Ticks(5);
        s.Game.RunFrames(60);
        Assert.Equal(s.Agent.CurrentWeapon!.AimFOV, camera.FieldOfView, 1);
        Assert.InRange(s.Agent.CurrentWeapon.AimFOV, 20, 50);
    }

    /// <summary>Boxes round an agent standing at the origin and facing +z: centre and size of each.</summary>
    public static TheoryData<string, Vector3[]> Tight = new()
    {
        { "a hedge just behind, taller than the line from the camera to the chest", [new(0, 0.8f, -1), new(10, 1.6f, 0.2f)] },
        { "the back to a wall", [new(0, 2, -0.9f), new(10, 4, 1)] },
        { "the right shoulder to a wall", [new(1, 2, 0), new(1, 4, 10)] },
        {
            "an alley 1.2 m wide closed behind",
            [new(1.1f, 2, 0), new(1, 4, 10), new(-1.1f, 2, 0), new(1, 4, 10), new(0, 2, -2), new(4, 4, 1)]
        },
    };

    [Theory]
    [MemberData(nameof(Tight))]
    public void Boxed_in_the_camera_keeps_out_of_walls_and_the_body_and_sees_the_head_and_chest(string place, Vector3[] boxes)
    {
        using var s = new AgentSession();
        var camera = new Entity("Camera").AddComponent<Engine.Graphics.Camera>();
        s.Agent.CameraTransform = camera.Transform;
        s.Ticks(30);
        // The array holds pairs, a centre and then its size, so its length must be even.
        for (var i = 0; i < boxes.Length; i += 2)
        {
            var wall = new Entity("Wall " + i);
            wall.Transform.Position = boxes[i];
            wall.AddComponent<BoxCollider>().Size = boxes[i + 1];
        }
        // Walking back into it, as a player backs off a corner, then standing still.
        s.Script = _ => new GameplayInput { MoveDirection = new Vector2(0, -1) };
        s.Ticks(40);
        s.Script = _ => default;
        s.Ticks(10);
        s.Game.RunFrames(30);

        var physics = s.Agent.Entity.World!.Physics;
        var at = camera.Transform.Position;
        var body = s.Agent.Transform.Position;
        Assert.False(physics.CheckSphere(at, 0.1f, 1), $"{place}: the camera at {at} is inside a wall");
        // Outside the body: off to the side of it or over the head.
        var aside = new Vector2(at.X - body.X, at.Z - body.Z).Length();
        // Near the body's axis the camera passes only if it is above the head.
        Assert.True(aside > 0.4f || at.Y > body.Y + 2.05f, $"{place}: the camera at {at} is in the body at {body}");
        foreach (var height in new[] { Agent.CameraPivotHeight, Agent.CameraChestHeight })
        {
            var point = body + new Vector3(0, height, 0);
            var toward = point - at;
            // The ray ends 0.1 m short of the point, so something touching the point itself does
            // not count as hiding it. Head and chest must both be in view.
            Assert.False(
                physics.Raycast(at, toward, out var hit, toward.Length() - 0.1f, 1),
                $"{place}: a wall at {hit.Point} hides the point {height} m up the body from the camera at {at}"
            );
        }
    }
}

public class IslandCameraTests
{
    [Fact]
    public void Near_walls_all_over_the_island_a_player_walking_and_turning_keeps_the_camera_out_of_walls_and_the_body_in_sight()
    {
        using var s = new AgentSession(islandSeed: 20261);
        var camera = new Entity("Camera").AddComponent<Engine.Graphics.Camera>();
        s.Agent.CameraTransform = camera.Transform;
        var agent = s.Agent;
        var physics = agent.Entity.World!.Physics;
        // A fixed seed gives the same places on every run. Adding or moving a call to Next changes
        // all the places after it.
        var random = new Random(5);
        // Gathered over the whole walk, so a failure lists every bad spot at once.
        var faults = new List<string>();
        var places = 0;
        while (places < 200)
        {
            // A place to stand with something solid within 2 m: beside a house, a hedge, a rail, in an alley.
            var above = new Vector3(random.Next(20, 320) + 0.5f, 60, random.Next(20, 320) + 0.5f);
            // From 60 m up the ray reaches down to y = -20; where it meets nothing, another spot
            // is drawn.
            if (!physics.Raycast(above, -Vector3.UnitY, out var ground, 80, 1, QueryTriggerInteraction.Ignore))
                continue;
            var feet = ground.Point + new Vector3(0, 0.05f, 0);
            // Turns down ground below 0.5 m, spots where a capsule 0.45 m in radius and 2.05 m
            // tall does not fit, and open places with nothing solid within 2 m of a point 1.2 m
            // up.
            if (
                feet.Y < 0.5f
                || physics.CheckCapsule(
                    feet + new Vector3(0, 0.45f, 0),
                    feet + new Vector3(0, 1.6f, 0),
                    0.45f,
                    1,
                    QueryTriggerInteraction.Ignore
                )
                || !physics.CheckSphere(feet + new Vector3(0, 1.2f, 0), 2, 1, QueryTriggerInteraction.Ignore)
            )
                continue;
            // Counts accepted places only, so rejected draws do not lessen the 200 that are tried.
            places++;
            // Put there between ticks, looking some way, then walking on into whatever is ahead while turning.
            var data = agent.Controller.FixedData;
            // The three positions are set alike and the move is marked as a teleport, so the jump
            // across the island is not taken for movement.
            data.BasePosition = data.DesiredPosition = data.TargetPosition = feet;
            data.HasTeleported = true;
            agent.Controller.SetPosition(feet);
            (data.LookPitch, data.LookYaw) = (random.Next(-40, 60), random.Next(0, 360));
            agent.Controller.SetLookRotation(data.LookPitch, data.LookYaw);
            // The upper bound is exclusive, giving -3° to 3° a tick.
            var turn = random.Next(-3, 4);
            s.Script = _ => new GameplayInput { MoveDirection = new Vector2(0, 1), LookRotationDelta = new Vector2(0, turn) };
            // A few ticks for the camera to settle at the new place before it is judged.
            s.Ticks(10);
            for (var check = 0; check < 10; check++)
            {
                s.Ticks(8);
                var at = camera.Transform.Position;
                var body = agent.Transform.Position;
                var where = $"camera {at}, body {body}, look {agent.Controller.FixedData.LookYaw:0}";
                // The cases are tried in order, so a check adds at most one fault.
                if (physics.CheckSphere(at, 0.1f, 1, QueryTriggerInteraction.Ignore))
                    faults.Add("in a wall: " + where);
                else if (new Vector2(at.X - body.X, at.Z - body.Z).Length() < 0.45f && at.Y < body.Y + 2.05f)
                    faults.Add("in the body: " + where);
                else if (
                    new[] { Agent.CameraPivotHeight, Agent.CameraChestHeight }.All(h =>
                    {
                        var toward = body + new Vector3(0, h, 0) - at;
                        // All makes this a fault only when both the head and the chest are hidden;
                        // one of them in view is enough while moving.
                        return physics.Raycast(at, toward, out _, toward.Length() - 0.1f, 1, QueryTriggerInteraction.Ignore);
                    })
                )
                    faults.Add("the body hidden: " + where);
            }
            s.Script = _ => default;
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

public class FallDamageTests
{
    /// <summary>
    /// Damage runs from 0 at 5 m/s to 200 at 20 m/s and goes no higher: 12.5 is half way, (12.5 -
    /// 5) / 15 × 200 = 100.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(12.5f, 100)]
    [InlineData(20, 200)]
    [InlineData(30, 200)]
    public void With_code_defaults_damage_grows_in_proportion_between_the_two_speeds(float speed, float damage) =>
        Assert.Equal(damage, new Agent().FallDamage(speed), 3);

    [Fact]
    public void A_long_drop_hurts_once_on_landing_and_a_jump_hurts_nothing()
    {
        using var s = new AgentSession(at: new Vector3(0, 6, 0));
        var hits = new List<HitData>();
        // Subscribed before time moves on, so the landing cannot be missed.
        s.Agent.Health!.HitTaken += hits.Add;
        s.Ticks(60 * 5);
        Assert.True(s.Agent.IsGrounded);
        var fall = Assert.Single(hits);
        Assert.InRange(s.Agent.Health.CurrentHealth, 1, 95);
        Assert.Equal(100 - s.Agent.Health.CurrentHealth, fall.Amount, 3);

        var after = s.Agent.Health.CurrentHealth;
        // Jumps on one tick in 90, so at least two jumps fall within the 200 ticks.
        s.Script = t => new GameplayInput { Jump = t % 90 == 0 };
        s.Ticks(200);
        Assert.Equal(after, s.Agent.Health.CurrentHealth);
    }
}

public class AgentShimmerTests
{
    [Fact]
    public void An_agent_shimmers_for_two_seconds_after_it_spawns_and_again_after_a_heal()
    {
        using var s = new AgentSession();
        var spawn = s.Agent.Entity.Find("Spawn Effect")!.GetComponent<Engine.Graphics.ParticleSystem>()!;
        var heal = s.Agent.Entity.Find("Health Effect")!.GetComponent<Engine.Graphics.ParticleSystem>()!;
        s.Game.RunFrames(2);
        Assert.Equal((true, false), (spawn.IsPlaying, heal.IsPlaying));
        s.Game.Run(2.2);
        Assert.False(spawn.IsPlaying);

        var health = s.Agent.Health!;
        // Lowered so that the medkit has something to restore.
        health.CurrentHealth = 60;
        // Spawned away from the agent and consumed by a direct call, so the heal comes at a known
        // moment.
        var medkit = s.Runner.Spawn(PickupTemplates.HealthId, new Vector3(5, 0, 5)).GetComponent<HealthPickup>()!;
        Assert.True(medkit.Consume(health, null, out _));
        s.Ticks(2);
        Assert.True(heal.IsPlaying);
        s.Game.Run(2.2);
        Assert.False(heal.IsPlaying);
    }
}

public class JetpackFlightTests
{
    [Fact]
    public void Out_of_fuel_a_held_thrust_lifts_no_more_and_the_agent_comes_down_still_flying()
    {
        using var s = new AgentSession();
        s.Ticks(30);
        s.Script = _ => new GameplayInput { ToggleJetpack = true };
        s.Ticks(1);
        s.Script = _ => new GameplayInput { Thrust = true };
        var pack = s.Agent.Jetpack!;
        // Climbs until the tank is empty, for ten seconds at most.
        for (var i = 0; i < 60 * 10 && pack.Fuel > 0; i++)
            s.Ticks(1);
        Assert.Equal(0, pack.Fuel);
        var high = s.Agent.Transform.Position.Y;
        Assert.True(high > 5, $"full thrust lifted the agent only to {high} m");
        // Still rising on the climb's speed, then down under the flight's heavier gravity.
        s.Ticks(180);
        // Running dry does not switch the pack off in the air.
        Assert.True(pack.IsActive);
        Assert.True(s.Agent.Transform.Position.Y < high - 2, $"held at {s.Agent.Transform.Position.Y} m from {high} m on an empty tank");
    }
}
