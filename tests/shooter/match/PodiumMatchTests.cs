using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Engine.Graphics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.Match;

public sealed class PodiumMatchTests
{
    [Fact]
    public void A_battle_royale_lost_alone_leaves_the_top_step_empty_and_nobody_cheering()
    {
        using var m = new MatchFixture(EGameplayType.BattleRoyale, waitForAgent: false);
        var rules = Assert.IsType<BattleRoyaleGameplayMode>(m.Rules);
        rules.StartImmediately();
        m.Game.RunUntil(() => rules.PassengerCount == 0 && m.LocalAgent is not null, 60, "the jump");
        // Down on the island first.
        m.Run(11);
        // The only player falls: the match ends with nobody left to win it.
        if (m.LocalAgent is { Health: { IsAlive: true } health } agent)
        {
            var fall = KillFloor.FatalHit(agent.Transform.Position, health, Tellimo.Netcode.PlayerRef.None);
            HitUtility.ProcessHit(ref fall);
        }
        m.Game.RunUntil(() => rules.State == GameplayMode.EState.Finished, 10, "the end");
        Assert.Equal((GameplayMode.EState.Finished, true), (rules.State, rules.Winner.IsNone));

        var podium = m.Runner.Scene.FindFirst<PodiumManager>(includeInactive: true)!;
        podium.PositionTopThreePlayers();
        m.Run(1);
        var model = Assert.Single(podium.PodiumAgents);
        Assert.Equal(podium.GetPodiumPosition(2)!.Position, model.Transform.Position);
        Assert.Equal("Defeat", model.GetComponentInChildren<ClipPlayer>()!.States.Single(s => s.Weight > 0.99f).Name);
        Assert.False(podium.GetPodiumPosition(1)!.Entity.GetComponentInChildren<ParticleSystem>()!.IsPlaying);

        // The results cards agree: the first card stays empty, the player's card is the second.
        var panel = m.Runner.Scene.FindFirst<UIPodiumPanel>(includeInactive: true)!;
        m.Game.RunUntil(() => panel.IsOpen, 30, "the results");
        Assert.Null(panel.FirstPlaceStats!.CurrentPlayer);
        Assert.Equal(m.Local.Nickname, panel.SecondPlaceStats!.CurrentPlayer?.Nickname);
        Assert.Empty(m.Errors);
    }
}
