using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

public abstract partial class GameplayMode
{
    /// <summary>Set once two players have been ranked together: only then is there anybody to outlast.</summary>
    bool _hadRivals;

    /// <summary>
    /// The win test of the modes that play to the last one in: once a single player is still in the match (lives
    /// to spare, alive, or a respawn on its way), that player wins; with nobody left the match ends without a winner.
    /// A player who has been alone all along has outlasted nobody: the match plays on to its clock or to the last life.
    /// </summary>
    protected void CheckLastStanding()
    {
        if (Game is not { } game)
            return;
        Player? last = null;
        foreach (var player in game.ActivePlayers)
        {
            if (player is null)
                continue;
            var s = player.Statistics;
            if (s.ExtraLives <= 0 && !s.IsAlive && !s.RespawnTimer.IsRunning)
                continue;
            if (last is not null)
                return;
            last = player;
        }
        if (last is not null && !_hadRivals)
            return;
        if (last?.Object is { } o)
        {
            Winner = o.InputAuthority;
            FinishGameplay();
            Log.Info($"Player {Winner} won the match!");
        }
        else
        {
            // Rivals who all went out together leave nobody to win, which the rules should never let happen; a
            // player who was alone all along and fell has simply run out of lives.
            if (_hadRivals)
                Log.Error("No player alive, this should not happen");
            else
                Log.Info("Nobody is left standing: the match ends without a winner");
            FinishGameplay();
        }
    }
}
