using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Royale;

public sealed class JumpTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(60, 0)]
    [InlineData(150, 0)]
    [InlineData(250, 0)]
    [InlineData(150, 0.1)]
    public void A_client_who_jumps_flies_down_on_its_jetpack_and_lands_alive_as_a_bot_does(int roundTripMs, double loss)
    {
        using var s = new RoyaleSession(LinkConditions.Lossy(roundTripMs, loss, loss / 2, 0), withClient: true);
        var guest = s.JoinClient("guest");
        var bot = s.AddBot(0);
        var input = new GameplayInput();
        s.Client!.Runner.Input += (_, i) => i.Set(input);
        s.Run(0.5f);
        s.Mode.StartImmediately();
        s.Run(1);
        // Space pressed and held, as a player leaves the seat and keeps thrusting.
        input.Jump = true;
        input.Thrust = true;
        // The request and the new agent each take their trip over a slow or lossy link.
        s.Run(0.3f);
        while (
            (s.PassengerOf(guest) is not null || guest.ActiveAgent is not { } a || s.Client.Runner.FindObject(a.Object!.Id) is null)
            && s.Time < 10
        )
            s.Run(1f / 60);
        Assert.Null(s.PassengerOf(guest));
        var agent = guest.ActiveAgent!;
        var mine = s.Client.Runner.FindObject(agent.Object!.Id)!.GetComponent<Agent>()!;
        Assert.True(agent.Jetpack!.IsActive && mine.Jetpack!.IsActive);
        // The key stays down a moment longer, until the fall shows: that press left the seat and lifts nothing.
        s.Run(1.5f);
        Assert.False(agent.Jetpack.FullThrust);
        input.Jump = input.Thrust = false;
        s.Run(0.2f);
        // Pressed again, it is thrust.
        input.Thrust = true;
        s.Run(0.3f);
        Assert.True(agent.Jetpack.FullThrust && mine.Jetpack.FullThrust);
        input.Thrust = false;
        // As the HUD does for the new agent: the short gun menu opens, and a gun of the offer is taken.
        mine.RequestStartGunSelection();
        s.Run(0.5f);
        Assert.True(agent.IsInGunSelection);
        var picked = agent.Weapons.TemplateWeapon(agent.AvailableWeaponPrefabs[^1])!.WeaponID;
        Assert.True(mine.Weapons.EnableWeaponFromPool(picked));
        while (s.PassengerOf(bot) is not null && s.Time < 60)
            s.Run(0.5f);

        var offOnServer = new List<float>();
        var offOnClient = new List<float>();
        var landed = false;
        while (!landed && s.Time < 120)
        {
            s.Run(1f / 60);
            if (!agent.Jetpack.IsActive)
                offOnServer.Add(agent.Transform.Position.Y);
            if (!mine.Jetpack.IsActive)
                offOnClient.Add(mine.Transform.Position.Y);
            landed = agent.IsGrounded && agent.Jetpack.IsActive == false;
        }
        Assert.True(landed);
        // Off only on the ground, on both peers, and the landing hurts nobody.
        Assert.All(offOnServer, y => Assert.InRange(y, -0.1f, 0.5f));
        Assert.All(offOnClient, y => Assert.InRange(y, -0.1f, 0.5f));
        Assert.True(agent.IsAlive);
        Assert.Equal(agent.Health!.MaxHealth, agent.Health.CurrentHealth);
        // The menu timed out in the air with the gun holstered: the pick is the gun back in hand on landing.
        s.Run(0.5f);
        Assert.Equal(picked, agent.CurrentWeapon?.WeaponID);
        Assert.Equal(picked, mine.CurrentWeapon?.WeaponID);
        var theBot = bot.ActiveAgent!;
        Assert.True(s.Game.Host.RunUntil(() => theBot.IsGrounded, 60));
        Assert.True(theBot.IsAlive);
    }

    [Fact]
    public void The_bots_leave_the_airplane_one_by_one_over_the_island_while_the_window_is_open()
    {
        using var s = new RoyaleSession();
        s.LetBotsJump();
        var bots = Enumerable.Range(0, 8).Select(s.AddBot).ToList();
        s.Run(0.5f);
        s.Mode.StartImmediately();
        var start = s.Time;
        var jumped = new Dictionary<Player, float>();
        // The bots' moments are drawn at random once the airplane flies over the island, which on its way in from
        // outside this zone takes about 19 s of the window: their share is from then to the end of their part of it.
        var plane = s.Server.World.FindFirst<Airplane>()!;
        float? overLand = null;
        while (jumped.Count < bots.Count && s.Time < start + 45)
        {
            s.Run(1f / 60);
            var d = plane.Transform.Position - s.Zone.Center;
            if (overLand is null && new Vector2(d.X, d.Z).Length() <= s.Zone.Radius * s.Mode._botJumpInside)
                overLand = s.Time - start;
            foreach (var b in bots)
                if (!jumped.ContainsKey(b) && s.PassengerOf(b) is null)
                    jumped[b] = s.Time - start;
        }
        // All of them out over the island while the window is open, one a tick and spread over their share of it,
        // none in the forced jumps at its end.
        Assert.Equal(bots.Count, jumped.Count);
        var share = s.Mode._playerDropTime * s.Mode._botJumpTo - overLand!.Value;
        var times = $"over the island at {overLand:0.0}: " + string.Join(" ", jumped.Values.Order().Select(t => t.ToString("0.0")));
        Assert.All(jumped.Values, t => Assert.InRange(t, overLand.Value, 36.5f));
        Assert.True(share > 4, times);
        // Eight moments drawn evenly at random over the share span less than a fifth of it about once in 12,000 runs
        // (less than half of it about once in 30).
        Assert.True(jumped.Values.Max() - jumped.Values.Min() > share / 5, times);
        Assert.True(jumped.Values.Distinct().Count() == bots.Count, times);

        Assert.True(s.Game.Host.RunUntil(() => bots.All(b => b.ActiveAgent is { IsGrounded: true }), 120));
        Assert.All(bots, b => Assert.True(b.ActiveAgent!.IsAlive));
    }
}
