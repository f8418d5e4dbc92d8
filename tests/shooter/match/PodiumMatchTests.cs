/*
 * Follows a battle royale with one player from the jump back to the menu: the player dies with no
 * winner left, the podium shows a defeated model on the top step, and the results and the
 * scoreboard open each other. MatchFixture supplies the running match and gathers logged errors,
 * of which there must be none at the end. The steps build on each other, so each wait or run has
 * to finish before the next check.
 */
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Engine.Graphics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.Match;

public sealed class PodiumMatchTests
{
    [Fact]
    public void A_battle_royale_lost_alone_puts_its_player_on_top_downcast_and_the_results_lead_back_and_forth_to_the_board()
    {
        // The match begins in the airplane without an agent, so the fixture must not wait for one.
        using var m = new MatchFixture(EGameplayType.BattleRoyale, waitForAgent: false);
        var rules = Assert.IsType<BattleRoyaleGameplayMode>(m.Rules);
        rules.StartImmediately();
        m.Game.RunUntil(() => rules.PassengerCount == 0 && m.LocalAgent is not null, 60, "the jump");
        // Down on the island first.
        m.Run(11);
        // The only player falls: the match ends with nobody left to win it.
        if (m.LocalAgent is { Health: { IsAlive: true } health } agent)
        {
            // PlayerRef.None makes the hit nobody's, and the pattern above skips it if the agent
            // has already died on the way down.
            var fall = KillFloor.FatalHit(agent.Transform.Position, health, Tellimo.Netcode.PlayerRef.None);
            HitUtility.ProcessHit(ref fall);
        }
        m.Game.RunUntil(() => rules.State == GameplayMode.EState.Finished, 10, "the end");
        Assert.Equal((GameplayMode.EState.Finished, true), (rules.State, rules.Winner.IsNone));

        var podium = m.Runner.Scene.FindFirst<PodiumManager>(includeInactive: true)!;
        podium.PositionTopThreePlayers();
        m.Run(1);
        var model = Assert.Single(podium.PodiumAgents);
        Assert.Equal(podium.GetPodiumPosition(1)!.Position, model.Transform.Position);
        // Single throws unless exactly one clip has nearly full weight, so the one-second run
        // above also has to outlast any blend between clips.
        Assert.Equal("Defeat", model.GetComponentInChildren<ClipPlayer>()!.States.Single(s => s.Weight > 0.99f).Name);
        Assert.False(podium.GetPodiumPosition(1)!.Entity.GetComponentInChildren<ParticleSystem>()!.IsPlaying);

        // The results cards agree with the board: the player's card is the first.
        var panel = m.Runner.Scene.FindFirst<UIPodiumPanel>(includeInactive: true)!;
        m.Game.RunUntil(() => panel.IsOpen, 30, "the results");
        Assert.Equal(m.Local.Nickname, panel.FirstPlaceStats!.CurrentPlayer?.Nickname);
        Assert.Null(panel.SecondPlaceStats!.CurrentPlayer);

        // The board and the podium lead to each other, by button and by Escape, and always with their buttons.
        var ui = m.Game.Host.Scenes.FindFirst<GameplayUI>()!;
        m.Run(1.2); // the results fade in
        m.Game.Click("Scoreboard Button").RunFrames(2);
        // The order is podium view, game over view, podium camera: the board takes over from both.
        Assert.Equal((false, true, false), (ui.IsOpen<UIPodiumView>(), ui.IsOpen<UIGameOverView>(), podium.IsPodiumCameraActive));
        m.Game.Click("Back To Podium").RunFrames(2);
        Assert.Equal((true, false, true), (ui.IsOpen<UIPodiumView>(), ui.IsOpen<UIGameOverView>(), podium.IsPodiumCameraActive));
        Assert.True(m.Game.IsVisible("Scoreboard Button"));
        m.Game.Click("Scoreboard Button").RunFrames(2).Press(Key.Escape).RunFrames(2);
        Assert.Equal((true, false), (ui.IsOpen<UIPodiumView>(), ui.IsOpen<UIGameOverView>()));
        // Escape on the board went back to the podium; on the podium it leaves the match for the
        // menu.
        m.Game.Press(Key.Escape).RunUntil(() => m.Game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, 30, "the menu");
        Assert.Empty(m.Errors);
    }
}
