/*
 * Drives a HUD without a real match by changing a DemoSource over time. Setup fills in the agent,
 * the players and the podium handlers; it must run once, after Source and View are assigned and
 * before the first OnUpdate, which uses the rifle unchecked. Each frame then advances one shared
 * clock and runs the firing, condition, feed, hit and surroundings steps. Repeating states come
 * from the clock modulo a period, single events from "next" times. Lasting changes go into the
 * agent and match, and momentary ones are raised as events on Source.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.UI.Hud.Demo;

/// <summary>
/// Plays a match at the HUD: health and shield falling and healing, a rifle firing and reloading, kills in the
/// feed, hits from several sides, a pickup under the aim, the jetpack, the zone and the board. P opens the
/// podium, Tab holds the scoreboard, I shows the in-match table.
/// </summary>
public sealed class HudDemo : Component
{
    public DemoSource Source = null!;
    public HudView View = null!;
    public Transform? Target;

    /// <summary>
    /// The fixed seed repeats the same sequence of critical rolls in every run. Nothing else here
    /// is random.
    /// </summary>
    readonly Random random = new(7);
    readonly DemoAgent agent = new();
    DemoFirearm rifle = null!;
    float clock;
    float nextShot;
    float nextKill = 1.5f;
    float nextHitTaken = 2.2f;
    float nextHitDealt = 0.8f;
    int hitSide;
    int killIndex;

    static readonly string[] Names =
    [
        "Skarn",
        "Vell",
        "Odrin",
        "Maelis",
        "Torv",
        "Ysolde",
        "Brannoc",
        "Kiri",
        "Halvard",
        "Nesta",
        "Corin",
        "Ilsa",
        "Dagny",
        "Rurik",
        "Sefa",
        "Tamsin",
        "Ulf",
        "Wren",
        "Xan",
        "Yara",
        "Zoltan",
        "Aino",
        "Bjorn",
        "Cato",
    ];

    /// <summary>
    /// Gives dealt hits a target with a position. ProcessHit does nothing, so the hits raise HUD
    /// events but wear nothing down.
    /// </summary>
    sealed class Dummy(Transform pivot) : IHitTarget
    {
        public Transform HitPivot => pivot;

        public void ProcessHit(ref HitData hit) { }
    }

    Dummy? dummy;

    public void Setup(Vector3 eye, float yaw)
    {
        agent.Position = eye;
        agent.Yaw = yaw;
        // The ID matches SelectedWeaponID below once WeaponLookup has stripped the "Weapons."
        // prefix. The reserve of 120 replaces the default of three magazines.
        rifle = new DemoFirearm("AssaultRifle", 2, EHitType.AssaultRifle, "Vanguard AR", 11, 30) { WeaponAmmo = 120 };
        var w = agent.WeaponsPart;
        w.Slots[0] = new DemoWeapon("Fists", 0, EHitType.CloseCombat, "Fists", 10);
        w.Slots[1] = new DemoFirearm("Pistol", 1, EHitType.Pistol, "Kestrel", 12, 12);
        w.Slots[2] = rifle;
        w.Slots[5] = new DemoWeapon("Grenade", 5, EHitType.Grenade, "Frag", 13) { Ammo = 2 };
        w.Slots[6] = new DemoWeapon("Smoke", 6, EHitType.Grenade, "Smoke", 14) { Ammo = 1 };
        agent.SelectedWeaponID = "Weapons.AssaultRifle";
        agent.Available.Add(rifle);
        agent.InteractionsPart.InteractionTarget = null;
        Source.ObservedAgent = agent;

        // Added first so that the local player is Players[0]; Feed relies on this when it starts
        // picking bots at index 1.
        var local = Source.AddPlayer("You", 18, 3);
        local.ActiveAgent = agent;
        Source.LocalPlayerRef = local.PlayerRef;
        for (var i = 0; i < Names.Length; i++)
        {
            // Leaves position 18 to the local player: i = 16 gives 17, i = 17 gives 19, and the
            // last name, i = 23, gives 25.
            var position = i + 1 >= 18 ? i + 2 : i + 1;
            // Kills fall with position, from 9 in first place to 9 - 25 / 3 = 1 in last. Positions
            // 1 to 13 are alive.
            var p = Source.AddPlayer(Names[i], position, Math.Max(0, 9 - position / 3), alive: position < 14);
            p.IsBot = true;
            p.Stats.Deaths = position / 5;
            // Runs from 2640 in first place down to 0 in position 25, so score order agrees with
            // position order.
            p.Stats.Score = (25 - position) * 110;
            p.Stats.TotalShots = 40 + position * 7;
            p.Stats.TotalHits = 20 + position;
            p.Stats.TotalHeadshots = 3 + position % 5;
            p.Stats.TotalDamageDealt = 1600 - position * 50;
            var bot = new DemoAgent
            {
                SelectedWeaponID = (position % 3) switch
                {
                    0 => "Shotgun",
                    1 => "Sniper",
                    _ => "SMG",
                },
            };
            bot.HealthPart.CurrentHealth = 40 + position * 2;
            bot.Available.Add(new DemoWeapon("Shotgun", 2, EHitType.Shotgun, "Breacher"));
            bot.Available.Add(new DemoWeapon("Sniper", 2, EHitType.Sniper, "Longbow"));
            bot.Available.Add(new DemoWeapon("SMG", 2, EHitType.SMG, "Hornet"));
            p.ActiveAgent = bot;
        }
        local.Stats.TotalShots = 20;
        local.Stats.TotalHits = 7;
        local.Stats.TotalHeadshots = 2;
        local.Stats.TotalDamageDealt = 264;
        // Fits position 18: the bot in 17 has 880 and the one in 19 has 660.
        local.Stats.Score = 840;
        // Without a Target there is no dummy, and Hits then deals no hits.
        if (Target is not null)
            dummy = new Dummy(Target);
        if (View.Podium is { } podium)
        {
            // No session to stop here: both results buttons return to the match.
            podium.OpenScoreboard = () => Source.MatchState.State = HudMatchState.Active;
            podium.StopGame = TogglePodium;
        }
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        clock += dt;
        var match = Source.MatchState;
        // Stops at zero, and reaching it does not end the match; State changes only through the
        // podium.
        match.RemainingTime = MathF.Max(0, match.RemainingTime - dt);

        if (Input.GetKeyDown(Key.P))
            TogglePodium();
        // Toggles the parent entity, so whatever else sits under that parent appears and
        // disappears with the table.
        if (Input.GetKeyDown(Key.I) && View.InGameScoreboard?.Entity.Parent is { } table)
            table.SetActive(!table.ActiveSelf);

        Fire(dt);
        Condition();
        Feed();
        Hits();
        Surroundings();
    }

    /// <summary>
    /// Keeps the podium and the match state in step: Finished while it is open, Active once it is
    /// closed. P and the podium's StopGame button both come through here.
    /// </summary>
    void TogglePodium()
    {
        if (View.Podium is not { } podium)
            return;
        if (podium.IsOpen)
        {
            podium.Close();
            Source.MatchState.State = HudMatchState.Active;
        }
        else
        {
            Source.MatchState.State = HudMatchState.Finished;
            podium.Open();
        }
    }

    // Bursts of fire; an empty magazine reloads over its reload time.
    void Fire(float dt)
    {
        if (rifle.IsReloading)
        {
            rifle.Cooldown = MathF.Max(0, rifle.Cooldown - dt);
            if (rifle.Cooldown <= 0)
            {
                // The magazine is empty when a reload starts, so replacing its count loses no
                // rounds. The reserve goes 120, 90, 60, 30, and the reload that would leave 0 puts
                // it back to 120, so the rifle never runs dry.
                var take = Math.Min(rifle.MaxMagazineAmmo, rifle.WeaponAmmo);
                rifle.MagazineAmmo = take;
                rifle.WeaponAmmo = Math.Max(rifle.WeaponAmmo - take, 0) is 0 ? 120 : rifle.WeaponAmmo - take;
                rifle.IsReloading = false;
            }
            return;
        }
        // Fires for 1.6 of every 3 seconds. At 0.11 seconds a shot that is at most 15 rounds, so a
        // magazine of 30 lasts at least two bursts.
        var burst = clock % 3 < 1.6f;
        // Spread grows by 6 a second up to 9 while firing, and shrinks by 10 a second down to 1.5
        // in the pause. It holds still during a reload, which returns earlier.
        rifle.TotalDispersion = burst ? MathF.Min(rifle.TotalDispersion + dt * 6, 9) : MathF.Max(rifle.TotalDispersion - dt * 10, 1.5f);
        if (!burst || clock < nextShot)
            return;
        nextShot = clock + 0.11f;
        rifle.MagazineAmmo--;
        if (rifle.MagazineAmmo <= 0)
        {
            rifle.IsReloading = true;
            rifle.Cooldown = rifle.ReloadTime;
        }
    }

    void Condition()
    {
        var h = agent.HealthPart;
        // Heal back up every 14 seconds, with a shield pack between.
        var phase = clock % 14;
        // The window can span two frames, but health is 100 after the first, so the event is not
        // raised twice. The clock test keeps the start of the run out.
        if (phase < 0.02f && clock > 1 && h.CurrentHealth < 90)
        {
            var amount = 100 - h.CurrentHealth;
            h.CurrentHealth = 100;
            Source.TakeHit(
                new HitData
                {
                    Action = EHitAction.Heal,
                    Amount = amount,
                    Target = null,
                }
            );
        }
        // Falls halfway between two heals, in a window around second 7. A shield already at 100
        // fails the test, which also prevents a repeat.
        if (MathF.Abs(phase - 7) < 0.02f && h.CurrentShield < 100)
        {
            var amount = 100 - h.CurrentShield;
            h.CurrentShield = 100;
            Source.TakeHit(new HitData { Action = EHitAction.Shield, Amount = amount });
        }
        var jet = agent.JetpackPart;
        jet.IsActive = clock % 10 is > 4 and < 6.5f;
        // A burn of 2.5 seconds uses 75 fuel and the 7.5 seconds between burns return 60. The
        // gauge therefore falls from 100 to 25, climbs to 85, and sinks lower each round until the
        // clamp at 0 takes hold.
        jet.Fuel = jet.IsActive ? MathF.Max(0, jet.Fuel - Time.DeltaTime * 30) : MathF.Min(100, jet.Fuel + Time.DeltaTime * 8);
        agent.IsCyclingGrenades = clock % 12 is > 9 and < 10.5f;
        // Only the pending slot moves to the grenade. CurrentSlot stays at 2, so the rifle's ammo
        // remains on show while the grenade is highlighted.
        agent.WeaponsPart.PendingWeaponSlot = agent.IsCyclingGrenades ? 5 : 2;
    }

    void Feed()
    {
        if (clock < nextKill)
            return;
        nextKill = clock + 2.6f;
        // Skips the local player at index 0. With 24 bots, killer and victim differ by 6 *
        // killIndex + 3, an odd number that 24 cannot divide, so no bot kills itself. At least one
        // bot is needed, or the modulo divides by zero.
        var killer = Source.Players[1 + killIndex % (Source.Players.Count - 1)]!;
        var victim = Source.Players[1 + (killIndex * 7 + 3) % (Source.Players.Count - 1)]!;
        EHitType[] types = [EHitType.AssaultRifle, EHitType.Sniper, EHitType.Shotgun, EHitType.Grenade, EHitType.SMG, EHitType.Pistol];
        killIndex++;
        // The first matching branch wins, so their order matters: 26 fits all three tests and
        // becomes a kill by the local player. Event 2 is the first of those, 5 is a join and 8 is
        // a zone kill without a killer.
        if (killIndex % 4 == 2)
            Source.MatchState.Kill(new KillData(Source.LocalPlayerRef, victim.PlayerRef, EHitType.AssaultRifle, killIndex % 8 == 2));
        else if (killIndex % 7 == 5)
            Source.Join("Newcomer" + killIndex);
        else if (killIndex % 9 == 8)
            Source.MatchState.Kill(new KillData(PlayerRef.None, victim.PlayerRef, EHitType.ShrinkingArea, false));
        else
            Source.MatchState.Kill(new KillData(killer.PlayerRef, victim.PlayerRef, types[killIndex % types.Length], killIndex % 3 == 0));
    }

    void Hits()
    {
        var h = agent.HealthPart;
        if (clock >= nextHitTaken)
        {
            nextHitTaken = clock + 2.2f;
            // From the right, from behind, from the left: the ring must point at each in turn.
            var yaw = agent.Yaw * MathF.PI / 180;
            // Yaw 0 faces along +Z with +X on the right, so the sources turn with the agent and
            // keep their side of the view.
            var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
            var right = new Vector3(forward.Z, 0, -forward.X);
            Vector3[] sources = [right, -forward, -right, forward * 0.7f + right * 0.7f];
            var from = sources[hitSide++ % sources.Length];
            // hitSide has already been advanced, so the third, sixth and ninth hits are the heavy
            // ones.
            var amount = hitSide % 3 == 0 ? 26 : 9;
            // The shield takes up to half: a hit of 26 on 50 shield costs 13 of each, while with 5
            // shield left health loses 21. Health stops at 4, so the agent stays alive.
            var shieldTaken = MathF.Min(h.CurrentShield, amount * 0.5f);
            h.CurrentShield -= shieldTaken;
            h.CurrentHealth = MathF.Max(4, h.CurrentHealth - (amount - shieldTaken));
            Source.TakeHit(
                new HitData
                {
                    Action = EHitAction.Damage,
                    Amount = amount,
                    Direction = -from,
                    IsCritical = amount > 20,
                }
            );
        }
        if (clock >= nextHitDealt && dummy is not null)
        {
            nextHitDealt = clock + 0.9f;
            // Rolled once per volley, on average one in four, and applied to the last pellet only.
            // The volley adds up to 5 + 6 + 7 = 18.
            var critical = random.Next(4) == 0;
            // A shotgun-like spread: several pellets in one frame make one number.
            for (var i = 0; i < 3; i++)
                Source.PerformHit(
                    new HitData
                    {
                        Action = EHitAction.Damage,
                        Amount = 5 + i,
                        IsCritical = critical && i == 2,
                        Target = dummy,
                        HitType = EHitType.Shotgun,
                    }
                );
        }
    }

    void Surroundings()
    {
        var interactions = agent.InteractionsPart;
        var showing = clock % 9 is > 1 and < 5;
        // Created once per showing and then kept, so its position is taken from Target at that
        // moment. It is cleared outside seconds 1 to 5 of each 9 second round.
        if (showing && interactions.InteractionTarget is null && Target is not null)
            interactions.InteractionTarget = new DemoInteraction(
                "Supply Crate",
                "Shield pack, 2 grenades",
                Target.Position + new Vector3(2.5f, 0.6f, 0)
            );
        else if (!showing)
            interactions.InteractionTarget = null;
        // Counts from 1 down to 0 during the seventh second of the round, for example 0.75 at
        // 6.25, and is null otherwise. The pickup is gone by then, so the two do not overlap.
        interactions.DropItemRemaining = clock % 9 is > 6 and < 7 ? 7 - clock % 9 : null;
    }
}
