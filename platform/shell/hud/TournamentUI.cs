using Tellimo.Engine;

namespace Tellimo.CommonUI;

/// <summary>The solo HUD (tournament and practice): the player's name, avatar and score.</summary>
public sealed class TournamentUI : Component
{
    public PlayerDataUI? playerTournamentScore;

    public void SetPlayerData(string? name, string? avatar)
    {
        playerTournamentScore?.SetPlayerName(name);
        playerTournamentScore?.SetPlayerAvatar(avatar);
    }

    public void UpdateScore(int score) => playerTournamentScore?.SetPlayerScore(score);
}
