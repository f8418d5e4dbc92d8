/*
 * Turns named JSON events into calls on the board, the turn display and the score views. Session
 * messages enter through OnGameMessage and practice ones through HandleLocalGameMessage; both meet
 * in HandleGameStateMessage, which picks the record type by event name and drops an event whose
 * text does not decode. Score lists are split into local and opponent by player id, so the local
 * id has to be known for them to land on the right side. The last tick and a game-over flag are
 * kept between messages, so that repeats have no second effect.
 */
using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Game;
using Tellimo.SDK;
using Tellimo.SDK.Managers;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using static Tellimo.Corvina.Corvina_GameStateMessage;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Corvina;

/// <summary>
/// The one way in for every chess event, from the game server online or from the practice manager: decodes it and
/// drives the board, the turn display, the score panels and the result screen. It also answers the server's
/// requests for a bot move.
/// </summary>
public sealed class Corvina_GameMessageHandler : Component, INakamaGameEvents
{
    public static Corvina_GameMessageHandler? Instance { get; private set; }

    static Corvina_GameMessageHandler() => StaticState.Register(() => Instance = null);

    public Corvina_TurnManager? turnManager;
    public Corvina_BoardManager? _BoardManager;
    string? _localPlayerId;
    /// <summary>
    /// Starts at -1, which no countdown shows, so that a first tick of 0 seconds is not mistaken
    /// for a repeat.
    /// </summary>
    int _lastRemainingSec = -1;
    string? _lastTurnPlayerId;
    bool _gameOverShown;

    /// <summary>The scores shown last: the local player's and the opponent's.</summary>
    public (int Player, int Opponent) Scores { get; private set; }

    /// <summary>Raised once when the result opens, with both final scores.</summary>
    public event Action<int, int>? GameOver;

    protected override void OnCreate()
    {
        // The first instance keeps the slot; a later one destroys its entity and returns before it
        // can overwrite Instance.
        if (Instance is not null && Instance != this)
        {
            Entity.Destroy();
            return;
        }
        Instance = this;
        // Stays null when no session exists yet; LocalId then asks the session again at each use.
        _localPlayerId = GameSessionManager.TryGet(out var s) ? s.GetPlayerId() : null;
    }

    /// <summary>
    /// Listening follows the enabled state, so a disabled handler gets no session messages, while
    /// HandleLocalGameMessage can still be called directly through Instance.
    /// </summary>
    protected override void OnEnable() => EventHandler.Instance?.RegisterGameListener(this);

    protected override void OnDisable() => EventHandler.Instance?.UnregisterGameListener(this);

    protected override void OnDestroy()
    {
        // Only the instance that holds the slot may clear it, otherwise a destroyed duplicate
        // would unhook the live handler.
        if (Instance == this)
            Instance = null;
    }

    string? LocalId => _localPlayerId ?? (GameSessionManager.TryGet(out var s) ? s.GetPlayerId() : null);

    public void OnGameMessage(BaseMessage message) => HandleGameStateMessage(message.type, message.ValueText);

    public void HandleLocalGameMessage(string eventType, string eventData) => HandleGameStateMessage(eventType, eventData);

    public void HandleGameStateMessage(string? eventType, string? eventData)
    {
        // An event without a payload is dropped whatever its name, so the cases below can hand the
        // text straight to the decoder.
        if (string.IsNullOrEmpty(eventData))
            return;
        var board = Corvina_BoardManager.Instance;
        switch (eventType)
        {
            case EventInGameState:
                if (CorvinaJson.TryDeserialize<GameStateMessage>(eventData, out var state))
                    board?.SetupBoard(state);
                break;
            // Whether the move is the local player's own is settled here by comparing ids, and the
            // board receives the answer as a flag.
            case EventInMovePiece:
                if (CorvinaJson.TryDeserialize<Corvina_MovePiece.MovePieceEvent>(eventData, out var move))
                    board?.MovePiece(move, move!.playerId == LocalId);
                break;
            // Both the square and the piece must be present; a capture lacking either is ignored
            // instead of being applied to the default square 0,0.
            case EventInCapture:
                if (CorvinaJson.TryDeserialize<Corvina_CaptureEvent>(eventData, out var cap) && cap!.at is { } at && cap.piece is { } p)
                    board?.HandleCapture(at.r, at.c, p.t, p.c, cap.playerId, cap.source);
                break;
            // A promotion travels in the same record as a move, but only its target square and
            // player are used.
            case EventInPromotion:
                if (CorvinaJson.TryDeserialize<Corvina_MovePiece.MovePieceEvent>(eventData, out var promo) && promo!.to is { } to)
                    board?.HandlePromotion(to.r, to.c, promo.playerId);
                break;
            // A missing list leaves the shown scores alone, while an empty list goes through and
            // sets both to 0.
            case EventInScoreUpdate:
                if (CorvinaJson.TryDeserialize<ScoreUpdate>(eventData, out var scores) && scores!.scoresArr is { } arr)
                    HandleScoreUpdate(arr);
                break;
            case EventInTurnTick:
                if (CorvinaJson.TryDeserialize<EventTurnTimerTick>(eventData, out var tick))
                    HandleTurnTick(tick!);
                break;
            case EventInGameOver:
                if (CorvinaJson.TryDeserialize<WinnerData>(eventData, out var over))
                    HandleGameOver(over!);
                break;
            case EventInBotMoveRequest:
                if (CorvinaJson.TryDeserialize<EventBotMoveRequest>(eventData, out var request))
                    HandleBotMoveRequest(request!);
                break;
            case EventInInvalid:
                // The server refused the move; the next applied move unlocks the board.
                break;
        }
    }

    (int Player, int Opponent) Split(List<ScoreEntry>? entries)
    {
        // Entries are matched by id, not by position, and whatever is not the local player counts
        // as the opponent. With local id "me", the list me 3, AI 2 gives (3, 2); a side without an
        // entry stays 0, and of two entries for one side the later wins.
        int mine = 0,
            theirs = 0;
        foreach (var e in entries ?? [])
            if (e.playerId == LocalId)
                mine = e.score;
            else
                theirs = e.score;
        return (mine, theirs);
    }

    void HandleScoreUpdate(List<ScoreEntry> entries)
    {
        Scores = Split(entries);
        // The shell's running total follows the chess score, so its own reports and result agree with the board.
        if (CommonGameManager.TryGet(out var game))
        {
            game.playerScore = Scores.Player;
            game.UIManager?.UpdateScore(Scores.Player);
            game.UIManager?.UpdateOpponentScore(Scores.Opponent);
        }
        CorvinaHud.Current?.ShowScores(Scores.Player, Scores.Opponent);
    }

    void HandleTurnTick(EventTurnTimerTick tick)
    {
        // The same second for the same player is a repeat. The player is compared too, since a new
        // turn can begin on the very second the last one stopped at.
        if (tick.remainingSec == _lastRemainingSec && tick.playerId == _lastTurnPlayerId)
            return;
        // Must be worked out before the next line overwrites the remembered player.
        var changed = tick.playerId != _lastTurnPlayerId;
        _lastTurnPlayerId = tick.playerId;
        _lastRemainingSec = tick.remainingSec;
        // Without a turn manager the check below yields null, which counts as not the local
        // player's turn, so the selection is still dropped on a change.
        turnManager?.ShowTimerTick(tick.remainingSec, MAX_TURN_TIME, tick.playerId);
        // A turn change drops whatever was selected: the selection must not outlive the turn.
        if (changed && turnManager?.IsLocalPlayerTurn() != true)
            Corvina_BoardManager.Instance?.DropSelection();
    }

    void HandleGameOver(WinnerData data)
    {
        // The result opens once; a second game-over event must not report the score or raise
        // GameOver again.
        if (_gameOverShown)
            return;
        _gameOverShown = true;
        var (mine, theirs) = Split(data.scoresArr);
        // The return value is not needed: session is null on failure, and the reads below fall
        // back to empty strings.
        GameSessionManager.TryGet(out var session);
        var me = new JoinedPlayer
        {
            platformUserId = session?.GetPlayerId() ?? "",
            username = session?.GetPlayerUsername() ?? "",
            avatarUrl = session?.GameSession?.data?.userGameProfile?.user?.avatar?.png ?? "",
        };
        // In practice the offline manager's own tally replaces the score found by id; the
        // opponent's score still comes from the message.
        if (Corvina_OfflineManager.Instance is { isPracticeMode: true } practice)
            mine = practice.playerScore;
        me.score = mine;
        // With no second player in the roster the result still needs a record to carry the score.
        var them = session?.Get1V1Opponent() ?? new JoinedPlayer { username = "Opponent" };
        them.score = theirs;
        // Set before GameOver is raised, so that a listener reading Scores finds the final pair.
        Scores = (mine, theirs);
        if (CommonGameManager.TryGet(out var game))
        {
            game.playerScore = mine;
            if (game.UIManager?.gameOverUI is { } results)
            {
                results.SetFinalScore(mine);
                results.SetOpponentScore(theirs, me, them);
                results.ShowGameOver();
            }
        }
        CorvinaShell.SendGameOver(mine, "GAME OVER");
        GameOver?.Invoke(mine, theirs);
    }

    void HandleBotMoveRequest(EventBotMoveRequest request)
    {
        // In practice the offline manager plays the bot in its own BotTurn, so answering here as
        // well would produce a second move.
        if (GameNetworkManager.IsPracticeSession || string.IsNullOrEmpty(request.playerId))
            return;
        TriggerBotMove(request.playerId);
    }

    void TriggerBotMove(string botPlayerId)
    {
        var board = _BoardManager ?? Corvina_BoardManager.Instance;
        if (board is null)
            return;
        var bot = new CorvinaBotAI(BotLevel.Medium);
        // With no move to make nothing is sent, and the request stays unanswered.
        if (bot.GetBotMove(board.Rules, botPlayerId) is not { } m)
            return;
        // The move is only reported, not applied: the board is left as it is until a move event
        // comes back. The level and the seed sit beside "Botmove" inside "move", and the keys are
        // wire names whose spelling and letter case must stay.
        var map = new Dictionary<string, object?>
        {
            ["move"] = new Dictionary<string, object?>
            {
                ["Botmove"] = new Dictionary<string, object?>
                {
                    ["isPlacement"] = m.IsPlacement,
                    ["pieceType"] = m.PieceType,
                    ["fromR"] = m.FromRow,
                    ["fromC"] = m.FromCol,
                    ["toR"] = m.ToRow,
                    ["toC"] = m.ToCol,
                },
                ["botLevel"] = (int)bot.Level,
                ["seed"] = bot.CurrentSeed,
            },
        };
        CorvinaShell.SendCustomEvent(EventOutRequestedBotMove, map);
    }
}
