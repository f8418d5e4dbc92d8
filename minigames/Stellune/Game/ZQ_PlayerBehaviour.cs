using Tellimo.Engine;

namespace Tellimo.ZQ;

/// <summary>The glider's match state.</summary>
public sealed class ZQ_PlayerBehaviour : Component
{
    public PlayerState playerState = PlayerState.Playing;
    public ZQ_PlayerScoreManager? scoreManager;
    public ZQ_PlayerEffects? playerEffects;

    public void UpdatePlayerState(PlayerState state) => playerState = state;

    public PlayerState GetPlayerState() => playerState;

    /// <summary>Forgets the last height score and, when the glider is active, hides its trails for one frame so a jump in place leaves no streak.</summary>
    public void Teleport()
    {
        if (scoreManager is not null)
            scoreManager.playerScore = 0;
        if (Entity.ActiveInHierarchy && playerEffects is not null)
            StartRoutine(HideTrailsOneFrame(playerEffects));
    }

    static System.Collections.IEnumerator HideTrailsOneFrame(ZQ_PlayerEffects effects)
    {
        effects.SetTrailsEnabled(false);
        yield return null;
        effects.SetTrailsEnabled(true);
    }
}
