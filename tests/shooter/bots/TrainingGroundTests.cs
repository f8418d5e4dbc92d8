/*
 * Opens the training ground by a click in the menu of a headless game and checks that its three
 * dummies hold their places, their fire and their health. Each test calls Open first, which waits
 * for the mode to become active and then for the dummies to appear; Dummies reads the network game
 * and its agents without null checks, so it must not run earlier. Play then steps the same host
 * frame by frame. Positions are compared by index, so the lists rely on the order in which Dummies
 * gave the agents.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Bots;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Bots;

/// <summary>The training ground opened from the menu, as a player does.</summary>
public sealed class TrainingGroundTests : IDisposable
{
    readonly HeadlessGame game = ShooterGame.Create().ToMenu();

    /// <summary>
    /// Null until a peer and its context exist, so the wait in Open can poll it from the first
    /// frame.
    /// </summary>
    static GameplayMode? Rules => Global.Networking.Peers.Count > 0 ? Global.Networking.Peers[0].Context?.GameplayMode : null;

    List<Agent> Dummies() =>
        [
            .. Global
                .Networking.Peers[0]
                .Context!.NetworkGame!.ActivePlayers.Where(p => p.Object is { InputAuthority.IsBot: true })
                .Select(p => p.ActiveAgent!),
        ];

    void Play(float seconds)
    {
        // The frame count is cut to a whole number: Play(4) steps 240 frames of 1/60 s.
        for (var f = 0; f < (int)(seconds * 60); f++)
            game.Host.Step(1.0 / 60);
    }

    void Open()
    {
        game.Click("TrainingGround").RunUntil(() => Rules is { State: GameplayMode.EState.Active }, 60, "the training ground");
        game.RunUntil(() => Dummies().Count == 3, 5, "three dummies");
        Play(4);
    }

    [Fact]
    public void Three_dummies_stand_still_hold_fire_and_get_their_health_back_with_no_clock()
    {
        Open();
        var dummies = Dummies();
        Assert.Equal((0f, EGameplayType.Deathmatch), (Rules!.TimeLimit, Rules.Type));
        Assert.All(dummies, d => Assert.Null(d.GetComponent<BotAI>()));
        Assert.All(dummies, d => Assert.NotNull(d.GetComponent<TrainingGroundBotInput>()));
        Assert.All(dummies, d => Assert.Equal(10000, d.Health!.CurrentHealth));
        var at = dummies.Select(d => d.Transform.Position).ToList();
        Assert.Equal(3, Vector3.Distance(at[0], at[1]), 0.01f);
        // The row stands in sight of the player, not in their face.
        var player = Global
            .Networking.Peers[0]
            .Context!.NetworkGame!.ActivePlayers.Single(p => p.Object is { InputAuthority.IsBot: false });
        Assert.InRange(Vector3.Distance(player.ActiveAgent!.Transform.Position, at[0]), 8, 40);
        // And in front of them, whenever the island has a spawn point in range there: not beside or behind them.
        var eye = player.ActiveAgent.Transform;
        // The range uses the full distance, the angle only the level part of the offset: for a
        // level gaze, a dot product of 0.64 is about 50 degrees to either side.
        bool InView(Vector3 p)
        {
            var offset = (p - eye.Position) with { Y = 0 };
            var d = Vector3.Distance(p, eye.Position);
            return d is >= 8 and <= 40 && Vector3.Dot(Vector3.Normalize(offset), eye.Forward with { Y = 0 }) >= 0.64f;
        }
        if (Rules.SpawnPoints.Any(p => p.IsAlive() && InView(p.Transform.Position)))
            Assert.True(InView(at[0]), "the row stands out of the player's view");

        // Pushed away, shot down to 999 and to 1200: back in place, 999 restored to full, 1200 kept.
        dummies[1].Controller.SetPosition(at[1] + new Vector3(2, 0, 0));
        dummies[2].Health!.CurrentHealth = 999;
        dummies[0].Health!.CurrentHealth = 1200;
        Play(10);
        Assert.All(dummies, (d, i) => Assert.True(Vector3.Distance(at[i], d.Transform.Position) < 0.05f, $"dummy {i} moved"));
        Assert.Equal((1200f, 10000f), (dummies[0].Health!.CurrentHealth, dummies[2].Health!.CurrentHealth));
        // Anything in hand but a firearm counts as 0 and passes, so this tells something only of
        // dummies that hold a gun.
        Assert.All(dummies, d => Assert.Equal(0, d.CurrentWeapon is FirearmWeapon gun ? gun.ProjectilesCount : 0));
        Assert.All(dummies, d => Assert.False(d.IsInGunSelection));
        Assert.Equal(GameplayMode.EState.Active, Rules.State);

        // A bot without an agent is found and warned about; the three dummies are configured again, unchanged.
        var stray = new Entity("Stray").AddComponent<BotController>();
        var setup = game.Host.Scenes.FindFirst<TrainingGroundSetupExample>()!;
        // The stray is left out of the count, having no agent to set up.
        Assert.Equal(3, setup.SetupTrainingBots());
        stray.Entity.Destroy();
        Play(1);
        Assert.All(dummies, (d, i) => Assert.True(Vector3.Distance(at[i], d.Transform.Position) < 0.05f, $"dummy {i} moved"));
    }

    [Fact]
    public void Dummies_held_above_the_ground_gather_no_fall_and_take_no_fall_damage()
    {
        Open();
        var dummies = Dummies();
        // The shift doubles the height from one dummy to the next: 0.15, 0.3 and 0.6 m above where
        // each stood.
        var above = dummies.Select((d, i) => d.Transform.Position + new Vector3(0, 0.15f * (1 << i), 0)).ToList();
        for (var i = 0; i < 3; i++)
            dummies[i].GetComponent<TrainingGroundBot>()!.SetFixedPosition(above[i]);
        Play(10);
        Assert.All(dummies, (d, i) => Assert.True(Vector3.Distance(above[i], d.Transform.Position) < 0.05f, $"dummy {i} moved"));
        Assert.All(dummies, d => Assert.Equal(10000f, d.Health!.CurrentHealth));
    }

    public void Dispose() => game.Dispose();
}
