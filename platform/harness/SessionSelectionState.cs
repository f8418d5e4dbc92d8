/*
 * Holds the player's current choice as three ids plus a game type, and turns it into a request
 * body on demand. Choosing a tournament or a game overwrites what the other left behind, so ids
 * from both never mix. The game path needs SetGameSelection first and SetGameMode second, because
 * selecting a game clears the mode id.
 */
using Tellimo.Enums;

namespace Tellimo.Login.Session;

/// <summary>What the harness's session screen has selected, and the session-creation body built from it.</summary>
public sealed class SessionSelectionState
{
    public GameType SelectedGameMode { get; private set; } = GameType.PRACTICE;
    public string? SelectedGameId { get; private set; }
    public string? SelectedTournamentId { get; private set; }
    public string? SelectedGameModeId { get; private set; }

    public void ClearSelections()
    {
        SelectedGameId = SelectedTournamentId = SelectedGameModeId = null;
        SelectedGameMode = GameType.PRACTICE;
    }

    public void SetTournamentSelection(TournamentData tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        SelectedTournamentId = tournament.id;
        SelectedGameId = tournament.gameId;
        SelectedGameModeId = null;
        SelectedGameMode = GameType.TOURNAMENT;
    }

    public void SetGameSelection(GameData game)
    {
        ArgumentNullException.ThrowIfNull(game);
        SelectedTournamentId = null;
        SelectedGameId = game.id;
        SelectedGameModeId = null;
        SelectedGameMode = GameType.PRACTICE;
    }

    /// <summary>
    /// Throws before touching any state, so a rejected mode id leaves the earlier selection intact.
    /// The game type set here also decides which branch TryBuildRequestPayload takes.
    /// </summary>
    public void SetGameMode(string? modeId, GameType gameType)
    {
        if (string.IsNullOrEmpty(modeId))
            throw new ArgumentException("Mode id cannot be null or empty", nameof(modeId));
        SelectedGameModeId = modeId;
        SelectedGameMode = gameType;
    }

    /// <summary>
    /// Send the payload only on true: on false it is not null but holds just the empty opponent
    /// list. Game "g1" with mode "m1" gives opponentUserIds [], gameId "g1" and gameModeId "m1".
    /// </summary>
    public bool TryBuildRequestPayload(out Dictionary<string, object?> payload, out string? error)
    {
        payload = new Dictionary<string, object?> { ["opponentUserIds"] = Array.Empty<string>() };
        error = null;
        if (SelectedGameMode == GameType.TOURNAMENT)
        {
            if (string.IsNullOrEmpty(SelectedTournamentId))
            {
                error = "Tournament ID is mandatory for tournament sessions.";
                return false;
            }
            payload["tournamentId"] = SelectedTournamentId;
            // The game id is optional here, since the tournament id alone is enough to pass.
            if (!string.IsNullOrEmpty(SelectedGameId))
                payload["gameId"] = SelectedGameId;
            return true;
        }
        if (string.IsNullOrEmpty(SelectedGameId))
        {
            error = "Game ID must be selected.";
            return false;
        }
        if (string.IsNullOrEmpty(SelectedGameModeId))
        {
            error = "Game mode must be selected.";
            return false;
        }
        payload["gameId"] = SelectedGameId;
        payload["gameModeId"] = SelectedGameModeId;
        return true;
    }
}
