using Tellimo.Engine;

namespace Tellimo.CommonUI;

/// <summary>The head-to-head HUD: the player against the opponent, or a placeholder while none is known.</summary>
public sealed class OneVsOneUI : Component
{
    public PlayerDataUI? playerScore;
    public PlayerDataUI? opponentScore;

    /// <summary>Shown instead of the opponent while no opponent is known.</summary>
    public Entity? dummyOpponent;

    public void SetPlayerData(string? name, string? avatar)
    {
        playerScore?.SetPlayerName(name);
        playerScore?.SetPlayerAvatar(avatar);
    }

    public void SetOpponentData(string? name, string? avatar)
    {
        opponentScore?.SetPlayerName(name);
        opponentScore?.SetPlayerAvatar(avatar);
    }

    public void ShowDummyOpponent(bool show)
    {
        dummyOpponent?.SetActive(show);
        opponentScore?.Entity.SetActive(!show);
    }

    public void PlayerUpdateScore(int score) => playerScore?.SetPlayerScore(score);

    public void UpdateOpponentScore(int score) => opponentScore?.SetPlayerScore(score);
}
