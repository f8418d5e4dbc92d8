using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Royale;

public sealed class AirdropTests
{
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void The_airplane_waits_two_minutes_drops_for_forty_seconds_then_throws_out_one_a_second_and_leaves()
    {
        using var s = new RoyaleSession();
        var airplane = s.Mode.Airplane!;
        // 30 m beyond the circling course (390 + 20), 65 m over the centre, flying along the circle.
        Assert.Equal(440, Flat(airplane.Transform.Position, RoyaleSession.Centre), 0.01f);
        Assert.Equal(65, airplane.Transform.Position.Y, 0.01f);
        Assert.Equal(
            0,
            Vector3.Dot(airplane.Transform.Forward, Vector3.Normalize(airplane.Transform.Position - RoyaleSession.Centre)),
            0.01f
        );
        var bots = new[] { s.AddBot(0), s.AddBot(1) };
        s.Run(0.1f);
        Assert.All(bots, b => Assert.True(b.Statistics.IsAlive && s.PassengerOf(b) is { IsParented: true }));
        Assert.True(s.Zone.IsPaused);

        s.RunTo(119.9f);
        Assert.False(s.Mode.HasStarted);
        Assert.InRange(s.Mode.WaitingCooldown, 0.05f, 0.15f);
        // While it circles, the airplane keeps about 20 m outside the zone's edge.
        Assert.InRange(Flat(airplane.Transform.Position, RoyaleSession.Centre), 400, 445);
        s.RunTo(120.05f);
        Assert.True(s.Mode.HasStarted && airplane.DropEnabled);
        Assert.InRange(s.Mode.DropCooldown, 39.9f, 40);

        s.RunTo(159.95f);
        Assert.True(s.Mode.AirplaneActive);
        Assert.True(s.Zone.IsPaused);
        s.RunTo(160.05f);
        Assert.False(s.Mode.AirplaneActive);
        Assert.False(s.Zone.IsPaused);
        Assert.Equal(2, s.Mode.PassengerCount);

        // One passenger a second, from a second after the window closed; the last one takes the drop window with it.
        var jumps = new List<float>();
        while (s.Mode.PassengerCount > 0 && s.Time < 170)
        {
            var before = s.Mode.PassengerCount;
            s.Run(1f / 60);
            if (s.Mode.PassengerCount < before)
                jumps.Add(s.Time);
        }
        Assert.Equal([161f, 162f], jumps.Select(t => MathF.Round(t, 1)));
        Assert.True(airplane.DropFinished && !airplane.DropEnabled);
        foreach (var bot in bots)
        {
            Assert.Null(s.PassengerOf(bot));
            var agent = bot.ActiveAgent!;
            Assert.True(agent.Jetpack!.IsActive);
            // Straight down, facing nowhere in particular: the forced jump's pose.
            Assert.Equal(0, agent.Transform.Forward.X, 0.01f);
        }

        // Too late to board: out at once, watching the best player still in.
        var late = s.AddBot(2);
        Assert.True(late.Statistics.IsEliminated);
        Assert.Null(s.PassengerOf(late));
        Assert.Contains(late.ObservedAgent, bots.Select(b => b.ActiveAgent));

        // It flies 300 m past the zone's edge and 50 m higher, and is gone.
        var away = airplane.NextTargetPosition;
        Assert.Equal(690, Flat(away, RoyaleSession.Centre), 1f);
        Assert.True(s.Game.Host.RunUntil(() => s.Mode.Airplane is null, 200));
        Assert.False(airplane.Object!.IsValid);
    }

    [Fact]
    public void A_server_given_moderators_on_its_command_line_takes_their_start_request()
    {
        using var s = new RoyaleSession(withClient: true, "-moderator", "-moderators", "host, guest");
        s.JoinClient("guest");
        s.Game.Host.RunUntil(() => s.Client!.Scene.Context.GameplayMode is BattleRoyaleGameplayMode, 5);
        Assert.Equal(["guest", "host"], s.Mode.Moderators.Order());
        s.RunTo(10);
        ((BattleRoyaleGameplayMode)s.Client!.Scene.Context.GameplayMode!).StartImmediately();
        s.Run(1);
        Assert.True(s.Mode.HasStarted);
    }

    [Fact]
    public void Only_moderators_the_server_knows_may_start_the_drop_or_add_time_and_only_before_the_window_closes()
    {
        // The client claims to be a moderator with the switch; the server decides by its own list.
        using var s = new RoyaleSession(withClient: true, "-moderator");
        var clientPlayer = s.JoinClient("guest");
        s.Game.Host.RunUntil(() => s.Client!.Scene.Context.GameplayMode is BattleRoyaleGameplayMode, 5);
        var remote = (BattleRoyaleGameplayMode)s.Client!.Scene.Context.GameplayMode!;
        Assert.NotNull(s.PassengerOf(clientPlayer));

        s.RunTo(10);
        remote.StartImmediately();
        remote.TryAddWaitTime(30);
        s.Run(1);
        Assert.False(s.Mode.HasStarted);
        Assert.InRange(s.Mode.WaitingCooldown, 108.9f, 109.1f);

        s.Mode.Moderators.Add("guest");
        // Nonsense waits are refused whoever asks.
        remote.TryAddWaitTime(float.NaN);
        remote.TryAddWaitTime(-50);
        s.RunTo(100);
        Assert.InRange(s.Mode.WaitingCooldown, 19.9f, 20.1f);
        remote.TryAddWaitTime(30);
        s.RunTo(149.9f);
        Assert.False(s.Mode.HasStarted);
        s.RunTo(150.1f);
        Assert.True(s.Mode.HasStarted);

        // Once the window has closed and the airplane has let everybody out, a start does not reopen its door.
        s.RunTo(191.1f);
        var airplane = s.Mode.Airplane!;
        Assert.True(airplane.DropFinished);
        Assert.Equal(0, s.Mode.PassengerCount);
        remote.StartImmediately();
        s.Run(1);
        Assert.False(airplane.DropEnabled || s.Mode.AirplaneActive);
        Assert.Equal(0, s.Mode.DropCooldown);
        Assert.NotNull(clientPlayer.ActiveAgent);
    }

    [Fact]
    public void The_zone_waits_for_the_drop_then_closes_stage_by_stage_and_hurts_whoever_is_outside()
    {
        using var s = new RoyaleSession();
        var bots = new[] { s.AddBot(0), s.AddBot(1) };
        s.Mode.StartImmediately();
        s.RunTo(40.05f);
        Assert.Equal(390, s.Zone.Radius);
        Assert.False(s.Zone.IsPaused);
        // Two players wait 35 s (the start delay was dropped with the pause); the circle is shown 30 s before it closes.
        Assert.Equal(35, s.Zone.ShrinkDelay);
        s.RunTo(44.9f);
        Assert.False(s.Zone.IsAnnounced);
        s.RunTo(45.1f);
        Assert.True(s.Zone.IsAnnounced);
        Assert.Equal(322, s.Zone.ShrinkRadius);

        // Once the jumpers' protection is over, one of them is put 5 m outside the circle.
        s.RunTo(53);
        var agent = bots[0].ActiveAgent!;
        s.InNextTick(() => agent.Controller.SetPosition(RoyaleSession.Centre + new Vector3(395, 0.1f, 0)));
        var health = agent.Health!;
        var start = health.CurrentHealth;
        s.RunTo(56.1f);
        Assert.InRange(start - health.CurrentHealth, 10, 15);
        Assert.Equal(bots[1].ActiveAgent!.Health!.MaxHealth, bots[1].ActiveAgent!.Health!.CurrentHealth);

        s.RunTo(75.1f);
        Assert.True(s.Zone.IsShrinking);
        s.RunTo(85.05f);
        Assert.InRange(s.Zone.Radius, 355, 357);
        s.RunTo(95.1f);
        Assert.False(s.Zone.IsShrinking);
        Assert.Equal(322, s.Zone.Radius);
        Assert.Equal([390f, 322, 254, 186, 118, 50], s.Zone.Stages.Select(x => MathF.Round(x.Radius, 3)));
        // 5 a second outside: the agent standing 395 m out has lost its health by now.
        Assert.False(health.IsAlive);
        Assert.True(bots[0].Statistics.IsEliminated);
    }

    [Fact]
    public void A_match_runs_from_the_airplane_to_the_last_one_standing()
    {
        using var s = new RoyaleSession();
        var bots = Enumerable.Range(0, 3).Select(s.AddBot).ToArray();
        s.RunTo(1);
        s.Mode.StartImmediately();
        s.Game.Host.RunUntil(() => s.Mode.PassengerCount == 0, 60);
        Assert.All(bots, b => Assert.NotNull(b.ActiveAgent));
        // Past the jumpers' protection while they choose a gun.
        s.Run(11);
        Assert.Equal(GameplayMode.EState.Active, s.Mode.State);

        var winner = bots[1];
        foreach (var victim in new[] { bots[0], bots[2] })
        {
            var hit = new HitData
            {
                Action = EHitAction.Damage,
                Amount = 500,
                IsFatal = true,
                Position = victim.ActiveAgent!.Transform.Position,
                Normal = Vector3.UnitY,
                InstigatorRef = winner.Object!.InputAuthority,
                Target = victim.ActiveAgent!.Health!,
                HitType = EHitType.Rifle,
            };
            HitUtility.ProcessHit(ref hit);
            s.Run(0.5f);
        }

        Assert.Equal(GameplayMode.EState.Finished, s.Mode.State);
        Assert.Equal(winner.Object!.InputAuthority, s.Mode.Winner);
        Assert.Equal((2, 200, 1), (winner.Statistics.Kills, (int)winner.Statistics.Score, (int)winner.Statistics.Position));
        Assert.All([bots[0], bots[2]], b => Assert.True(b.Statistics.IsEliminated && b.Statistics.Position > 1));
    }

    [Fact]
    public void A_passenger_looks_round_the_seat_keeps_its_interest_ahead_and_jumps_only_on_a_fresh_press()
    {
        using var s = new RoyaleSession(withClient: true);
        var player = s.JoinClient("guest");
        var reference = player.Object!.InputAuthority;
        var input = new GameplayInput();
        s.Client!.Runner.Input += (_, i) => i.Set(input);
        s.Run(0.5f);
        var passenger = s.PassengerOf(player)!;
        Assert.True(passenger.IsParented);
        // On the client too the passenger sits on its airplane's seat, and the airplane flies where the server's does.
        var mine = s.Client.Runner.FindObject(passenger.Object!.Id)!.GetComponent<AirplaneAgent>()!;
        var theirs = s.Client.Runner.FindObject(s.Mode.Airplane!.Object!.Id)!.GetComponent<Airplane>()!;
        Assert.True(mine.IsParented);
        Assert.Same(theirs.AgentPosition, mine.Transform.Parent);
        Assert.True(Vector3.Distance(theirs.Transform.Position, s.Mode.Airplane.Transform.Position) < 2);

        // The turn is the seat's, so it goes round with the airplane.
        input.LookRotationDelta = new Vector2(0, 1);
        s.Run(1);
        input.LookRotationDelta = Vector2.Zero;
        s.Run(0.2f);
        Assert.InRange(Tellimo.Shooter.Controller.KCCUtility.GetClampedEulerLookRotation(passenger.LocalLookRotation).Y, 55, 65);

        // The three spheres lie along where the passenger looks in the world, not along its turn on the seat: seen
        // once the airplane has come round far enough for the two to point apart.
        s.Mode.TryAddWaitTime(300);
        var airplane = s.Mode.Airplane!;
        Assert.True(s.Game.Host.RunUntil(() => Vector3.Dot(airplane.Transform.Forward, Vector3.UnitZ) < -0.5f, 360));
        var cells = s.Runner.GetAreaOfInterestCells(reference)!;
        var from = passenger.Transform.Position;
        Assert.Contains(InterestGrid.CellOf(from + passenger.Transform.Forward * 175), cells);
        Assert.DoesNotContain(InterestGrid.CellOf(from + Vector3.Transform(Vector3.UnitZ, passenger.LocalLookRotation) * 175), cells);

        // Looking far down stops at 85 degrees.
        input.LookRotationDelta = new Vector2(3, 0);
        s.Run(1);
        input.LookRotationDelta = Vector2.Zero;
        s.Run(0.2f);
        Assert.Equal(85, Tellimo.Shooter.Controller.KCCUtility.GetClampedEulerLookRotation(passenger.LocalLookRotation).X, 0.01f);

        // Held from before the drop, jump does nothing; a new press once the drop runs does.
        input.Jump = true;
        s.Run(0.2f);
        s.Mode.StartImmediately();
        s.Run(5);
        Assert.True(s.Mode.HasStarted);
        Assert.Same(passenger, s.PassengerOf(player));
        input.Jump = false;
        s.Run(0.2f);
        var heading = passenger.Transform.Forward with { Y = 0 };
        Assert.True(heading.Length() > 0.05f);
        input.Jump = true;
        s.Run(0.2f);
        Assert.Null(s.PassengerOf(player));
        var agent = player.ActiveAgent!;
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(heading)) > 0.98f);
        Assert.Equal(1, s.Runner.Objects.Count(o => o.InputAuthority == reference && o.GetComponent<Agent>() is not null));
    }
}
