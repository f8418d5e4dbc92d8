/*
 * Drives agents by scripted input and checks what their bodies do: dying, throwing, reloading,
 * aiming, turning and swapping shoulders. Apart from the network test, each works on an
 * AgentSession: let it settle, set Script to a function from tick to input, advance, and read
 * animation or weapon state. Ticks moves the simulation on, and RunFrames is added where a drawn
 * pose is measured. The network test runs a server and two clients on one host, with
 * AnimationWordsProbe recording animation state by tick on the server and the predicting client.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

/// <summary>Runs after every other behaviour: hands over the animation words as the tick left them.</summary>
[ExecutionPriority(100)]
public sealed class AnimationWordsProbe : NetworkBehaviour
{
    /// <summary>
    /// Set by a test once the agent exists; until then the probe does nothing. It runs again for
    /// resimulated ticks, so a handler can be called more than once for the same tick.
    /// </summary>
    public Action<AnimationWordsProbe>? AfterTicked;

    public override void AfterTick() => AfterTicked?.Invoke(this);
}

public class BodyTests
{
    /// <summary>
    /// Weapon buttons count from 1 because 0 in the input means no choice: a throwable in slot 3
    /// gives button 4. With no throwable, FindIndex returns -1 and the result is 0, which presses
    /// nothing.
    /// </summary>
    static int FragButton(Agent agent) =>
        1 + Array.FindIndex(Enumerable.Range(0, Weapon.SlotCount).ToArray(), k => agent.WeaponIn(k) is ThrowableWeapon);

    [Fact]
    public void A_killed_agent_lies_down_drops_its_arms_and_look_and_lets_shots_and_walkers_through()
    {
        using var s = new AgentSession();
        var corpse = s.Runner.Spawn(PlayableAgent.Id(AgentRig.Looks[1]), new Vector3(0, 0, 4), Quaternion.Identity).GetComponent<Agent>()!;
        corpse.Rules = s.Match;
        // Agents are invulnerable for a while after spawning, and a hit in that time would not
        // kill, so both must be past it first.
        s.Game.Host.RunUntil(() => !corpse.IsInvulnerable && !s.Agent.IsInvulnerable, 20);
        var hit = new HitData
        {
            Action = EHitAction.Damage,
            Amount = 500,
            Target = corpse.Health,
            HitType = EHitType.Rifle,
        };
        corpse.Health!.ProcessHit(ref hit);
        // The ticks let the death play out in the simulation; the two frames after them draw the
        // pose, which the hip check below measures.
        s.Ticks(60);
        s.Game.RunFrames(2);

        var animation = corpse.AnimationController!;
        Assert.True(animation.FullBody!.Dead!.IsActive(true));
        Assert.False(animation.UpperBody!.HasActiveState());
        Assert.False(animation.LookLayer!.Look!.IsActive(true));
        Assert.False(animation.CanJump());
        Assert.False(animation.CanSwitchWeapons(true));
        Assert.False(animation.StartFire());
        var kcc = corpse.Controller;
        Assert.Equal(Layers.IgnoreRaycast, kcc.Settings.ColliderLayer);
        // The shift binds tighter than the &, so this picks out the one bit for agents' bodies and
        // requires it to be clear.
        Assert.Equal(0, kcc.Settings.CollisionLayerMask & 1 << ObjectLayer.AgentKCC);
        Assert.False(corpse.GetComponent<HitboxRoot>()!.HitboxesActive);
        // The dead pose has the hips low, near the ground.
        var hips = corpse.Entity.Find(AgentRig.Hips)!.Transform.Position;
        Assert.True(hips.Y - corpse.Transform.Position.Y < 0.5f, $"hips at {hips.Y}");

        // The living walk straight over the body.
        s.Script = _ => new GameplayInput { MoveDirection = new Vector2(0, 1) };
        // The body lies at z = 4, so two seconds of walking that end beyond 7 have led past it and
        // not up against it.
        s.Ticks(120);
        Assert.True(s.Agent.Transform.Position.Z > 7, $"stopped at {s.Agent.Transform.Position.Z}");
    }

    [Fact]
    public void A_grenade_is_cooked_from_the_press_held_as_long_as_the_trigger_and_thrown_only_on_release()
    {
        using var s = new AgentSession();
        s.Ticks(30);
        var button = (byte)FragButton(s.Agent);
        s.Script = _ => new GameplayInput { Weapon = button };
        s.Ticks(3);
        s.Script = _ => default;
        s.Ticks(60);
        var grenade = Assert.IsType<ThrowableWeapon>(s.Agent.CurrentWeapon);
        var animation = s.Agent.AnimationController!.UpperBody!.Grenade!;
        Assert.True(animation.HoldState!.IsActive(true));

        // Input is scripted from the next tick, and the press covers 60 ticks, excluding the
        // release tick. From tick 100, press is 101 and release 161, so the 60 ticks below end at
        // 160 with the trigger still down.
        var press = s.Runner.Tick + 1;
        var release = press + 60;
        s.Script = t => new GameplayInput { Attack = t >= press && t < release };
        s.Ticks(60);
        Assert.Equal(press, grenade.ArmStartTick);
        Assert.True(animation.ArmState!.IsActive(true));
        Assert.Null(grenade.LastThrown);
        int? thrown = null;
        // Steps one tick at a time to catch the exact tick of the throw. The clip is 48 ticks long
        // and 0.45 of it is 21.6, hence the range of 20 to 25 after release.
        for (var i = 0; i < 60 && thrown is null; i++)
        {
            s.Ticks(1);
            if (grenade.LastThrown is not null)
                thrown = s.Runner.Tick;
        }
        // The throw clip (0.8 s) lets go past 0.45 of it.
        Assert.InRange(thrown!.Value - release, 20, 25);
        s.Ticks(60);
        Assert.True(animation.HoldState!.IsActive(true) || animation.ReloadState!.IsActive(true));
    }

    [Fact]
    public void A_reload_is_played_over_the_guns_own_reload_time_and_the_trigger_answers_as_it_ends()
    {
        using var s = new AgentSession();
        s.Ticks(30);
        var rifle = (FirearmWeapon)s.Agent.CurrentWeapon!;
        s.Script = _ => new GameplayInput { Attack = true };
        // Some rounds must be gone first, so that the reload has something to fill; the pause
        // after it lets the firing end.
        s.Ticks(20);
        s.Script = _ => default;
        s.Ticks(30);
        var pressed = s.Runner.Tick + 2;
        // Reload is pressed for a single tick and the trigger is held from the next one on, so the
        // first shot marks the moment the gun is ready again.
        s.Script = t => new GameplayInput { Reload = t == pressed, Attack = t > pressed };
        var ammo = int.MaxValue;
        int? shot = null;
        var reloadPlays = false;
        // Ten ticks before the gun's reload time is up, the hands must still be playing the
        // reload.
        var nearlyDone = pressed + (int)(rifle.ReloadTime * 60) - 10;
        for (var i = 0; i < 300 && shot is null; i++)
        {
            s.Ticks(1);
            if (s.Runner.Tick == nearlyDone)
                reloadPlays = s.Agent.AnimationController!.UpperBody!.Reload!.IsActive(true);
            // Only a fall in ammo since the previous tick counts as a shot, so the refill, which
            // raises it, is not mistaken for one. The comparison comes before ammo is updated
            // below, and int.MaxValue marks that no earlier reading exists.
            if (s.Runner.Tick > pressed && rifle.MagazineAmmo < ammo && ammo != int.MaxValue)
                shot = s.Runner.Tick;
            if (s.Runner.Tick >= pressed)
                ammo = rifle.MagazineAmmo;
        }
        // One below full shows that the magazine was filled completely and that a single shot has
        // left it since.
        Assert.Equal(rifle.MaxMagazineAmmo - 1, rifle.MagazineAmmo);
        Assert.True(reloadPlays, "the hands were done before the gun");
        Assert.InRange((shot!.Value - pressed) / 60f, rifle.ReloadTime, rifle.ReloadTime + 0.1f);
    }

    /// <summary>
    /// Aiming halves the factor on the ground, 1 to 0.5 and 5 to 2.5, while in the air it stays at
    /// 4.
    /// </summary>
    [Theory]
    // Standing, walking, in the air, each aimed and not; an aim in the air is refused and the sprint goes on.
    [InlineData(false, false, false, 1f)]
    [InlineData(true, false, false, 5f)]
    [InlineData(false, true, false, 4f)]
    [InlineData(false, false, true, 0.5f)]
    [InlineData(true, false, true, 2.5f)]
    [InlineData(false, true, true, 4f)]
    public void Movement_spreads_the_shot_as_the_rig_says(bool walk, bool air, bool aim, float dispersion)
    {
        using var s = new AgentSession();
        s.Ticks(30);
        var start = s.Runner.Tick;
        s.Script = t => new GameplayInput
        {
            MoveDirection = walk || air ? new Vector2(0, 1) : Vector2.Zero,
            Sprint = air,
            Jump = air && t >= start + 60,
            Aim = aim,
        };
        // In the air cases the agent sprints for 60 ticks and then jumps, so 66 ticks end a few
        // ticks into the jump, before it can land.
        s.Ticks(air ? 66 : 60);
        Assert.Equal(dispersion, s.Agent.DispersionMultiplier, 3);
        Assert.Equal(aim && !air, s.Agent.IsAiming);
        if (air)
            Assert.True(s.Agent.IsSprinting);
    }

    [Fact]
    public void Aiming_a_scoped_gun_slows_the_look_to_three_tenths()
    {
        using var s = new AgentSession();
        s.Ticks(2);
        var sniper = GunCatalog.Guns.First(g => g.Kind == GunKind.Sniper).Id;
        Assert.True(s.Agent.Weapons.EnableWeaponFromPoolInternal(sniper));
        s.Ticks(60);
        var yaw = s.Agent.Controller.FixedData.LookYaw;
        s.Script = _ => new GameplayInput { Aim = true, LookRotationDelta = new Vector2(0, 1) };
        // Ten ticks of 1 would turn the look by 10 unscaled; at three tenths it is 3. The slowing
        // must hold from the first tick of aiming, as one unscaled tick would give 1 + 9 * 0.3 =
        // 3.7.
        s.Ticks(10);
        Assert.Equal(3, s.Agent.Controller.FixedData.LookYaw - yaw, 1);
    }

    [Fact]
    public void Over_a_slow_link_the_shoulder_swap_mirrors_the_body_on_another_peer_and_the_predicted_animation_words_converge()
    {
        Log.WriteToConsole = false;
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60), Headless = true });
        var network = new InMemoryNetwork(3, new LinkConditions { Latency = 0.06 });
        var templates = PlayableAgent.Templates();
        var id = NetworkTemplateId.FromName("ProbedAgent");
        templates[id] = PlayableAgent.Build(
            AgentRig.Looks[0],
            PlayableAgent.DefaultKit(),
            root => root.AddComponent<AnimationWordsProbe>()
        );
        var rules = new AgentSession.Rules();
        // Script captures this variable, so assigning it later restarts the schedule at that tick.
        // Input depends on the tick alone.
        var start = 0;
        GameplayInput Script(int t)
        {
            var k = t - start;
            // Steps are set apart in time: walk, turn, jump, two weapon switches, shoulder swap,
            // fire. Button 3 comes last and selects slot 2. The swap is held for four ticks and
            // must count once, since a flip on each would end on the right shoulder again.
            return new GameplayInput
            {
                MoveDirection = k is > 20 and < 90 ? new Vector2(0.7f, 0.7f) : Vector2.Zero,
                LookRotationDelta = k is > 100 and < 140 ? new Vector2(0, 3) : Vector2.Zero,
                Jump = k is > 150 and < 155,
                Weapon = (byte)(
                    k == 200 ? 2
                    : k == 260 ? 3
                    : 0
                ),
                ToggleSide = k is > 300 and < 305,
                Attack = k is > 320 and < 340,
            };
        }
        var server = FlatGroundPeer.Start(host, network, templates, "Server", GameMode.Server, 7330);
        var player = FlatGroundPeer.Start(
            host,
            network,
            templates,
            "Player",
            GameMode.Client,
            7330,
            (_, poll) => poll.Set(Script(poll.Tick))
        );
        var watcher = FlatGroundPeer.Start(host, network, templates, "Watcher", GameMode.Client, 7330);
        host.RunUntil(() => player.IsRunning && watcher.IsRunning, 10);
        // The server spawns the agent for the player, so that client predicts it and the watcher
        // only receives it. The test then waits for both copies to arrive before looking them up.
        var onServer = server.Spawn(id, Vector3.Zero, Quaternion.Identity, player.LocalPlayer).GetComponent<Agent>()!;
        onServer.Rules = rules;
        host.RunUntil(() => player.FindObject(onServer.Object!.Id) is not null && watcher.FindObject(onServer.Object!.Id) is not null, 10);
        var predicted = player.FindObject(onServer.Object!.Id)!.GetComponent<Agent>()!;
        var proxy = watcher.FindObject(onServer.Object!.Id)!.GetComponent<Agent>()!;
        // Each peer has its own copy of the agent, so the rules given to the server's copy must be
        // given to these two as well.
        predicted.Rules = proxy.Rules = rules;
        host.RunUntil(() => !onServer.IsInGunSelection, 20);

        var truth = new Dictionary<int, int[]>();
        var guessed = new Dictionary<int, int[]>();
        var resimulated = 0;
        onServer.GetComponent<AnimationWordsProbe>()!.AfterTicked = p =>
            truth[p.Runner!.Tick] = onServer.AnimationController!.ReadOnlyStateWords.ToArray();
        predicted.GetComponent<AnimationWordsProbe>()!.AfterTicked = p =>
        {
            if (p.Runner!.IsResimulation)
                resimulated++;
            // A resimulated tick overwrites its earlier guess, so what remains is the client's
            // last word on that tick. ToArray takes a copy, because the words go on changing.
            guessed[p.Runner.Tick] = predicted.AnimationController!.ReadOnlyStateWords.ToArray();
        };
        // The schedule begins ten ticks ahead. Seven seconds are about 420 ticks, enough to pass
        // its last step at 339 and leave time to settle.
        start = player.Tick + 10;
        host.Run(7);

        Assert.True(resimulated > 100, $"{resimulated} resimulated ticks");
        // Every tick the client predicted (and resimulated after each correction) ends with the server's words.
        var compared = guessed.Keys.Where(t => t < player.Tick - 30 && truth.ContainsKey(t)).ToList();
        var parted = compared.Where(t => !truth[t].AsSpan().SequenceEqual(guessed[t])).ToList();
        Assert.True(parted.Count == 0, $"{parted.Count} ticks parted, from {parted.FirstOrDefault()}");
        Assert.True(compared.Count > 300, $"{compared.Count} ticks compared");

        // The switches played, the body jumped, and the watcher sees the body on the left shoulder, mirrored.
        Assert.Equal(2, onServer.CurrentSlot);
        Assert.True(onServer.LeftSide);
        Assert.True(proxy.LeftSide);
        Assert.Equal(-1, proxy.Entity.Find(AgentRig.VisualsRoot)!.Transform.LocalScale.X);
        // Its gun points where it looks, as the watcher draws it.
        var gun = proxy.CurrentWeapon!.Transform.Forward;
        var look = proxy.Controller.RenderData.LookDirection;
        // A dot product of 0.95 allows about 18 degrees between the gun and the look.
        Assert.True(Vector3.Dot(gun, look) > 0.95f, $"gun {gun} against look {look}");
        Assert.Equal(1, onServer.Entity.Find(AgentRig.VisualsRoot)!.Transform.LocalScale.X * -1);
    }

    [Fact]
    public void Over_the_left_shoulder_the_mirrored_left_arm_reaches_the_grip_as_it_does_over_the_right()
    {
        using var s = new AgentSession();
        s.Ticks(200);
        var hand = s.Agent.Entity.Find(AgentRig.FromRoot(AgentRig.LeftHand))!.Transform;
        // The gap from forearm to hand shows whether the arm was stretched, and the hand's local
        // position shows how it was bent; the mirrored arm must match in both.
        var fore = s.Agent.Entity.Find(AgentRig.FromRoot(AgentRig.LeftForearm))!.Transform;
        // The hand is put on the grip; how the forearm was bent shows in where the hand sits on it.
        (Vector3 Hand, float Gap) Reach()
        {
            s.Game.RunFrames(3);
            var target = s.Agent.CurrentWeapon!.LeftHandTarget!;
            Assert.True((hand.Position - target.Position).Length() < 1e-3f);
            return (hand.LocalPosition, (hand.Position - fore.Position).Length());
        }
        var right = Reach();
        // On the grip and still on the end of the forearm: the carry holds the grip within the arm's reach.
        Assert.Equal(0.26f, right.Gap, 0.02f);
        var toggle = s.Runner.Tick + 2;
        s.Script = t => new GameplayInput { ToggleSide = t == toggle };
        s.Ticks(60);
        Assert.True(s.Agent.LeftSide);
        var left = Reach();
        // The bones' own frames are mirrored with the skeleton, so the same bend holds the hand the same way.
        Assert.Equal(right.Gap, left.Gap, 0.02f);
        Assert.True(Vector3.Distance(right.Hand, left.Hand) < 0.02f, $"right {right.Hand}, left {left.Hand}");
    }

    [Fact]
    public void A_turn_of_the_look_on_the_spot_steps_the_feet_round_and_a_turn_that_only_takes_back_kick_does_not()
    {
        using var s = new AgentSession();
        s.Ticks(30);
        var turn = s.Agent.AnimationController!.LowerBody!.Turn!;
        var start = s.Runner.Tick + 1;
        // Ten ticks of 2 turn the look by 20 to the right. The first reading comes two ticks after
        // that, while the feet are still catching up.
        s.Script = t => new GameplayInput { LookRotationDelta = new Vector2(0, t >= start && t < start + 10 ? 2 : 0) };
        s.Ticks(12);
        // Turning right: the remaining turn is positive, and the feet step while it is above a fifth.
        Assert.True(turn.RemainingTime > 0.2f, $"remaining {turn.RemainingTime}");
        Assert.True(turn.IsActive(true));
        s.Ticks(120);
        Assert.Equal(0, turn.RemainingTime);

        // A look to the left against a kick to the right takes the kick back first: the body itself does not turn.
        s.Agent.Weapons.SetRecoil(new Vector2(0, 6));
        var against = s.Runner.Tick + 1;
        s.Script = t => new GameplayInput { LookRotationDelta = new Vector2(0, t == against ? -2 : 0) };
        s.Ticks(2);
        Assert.Equal(0, turn.RemainingTime);
    }
}
