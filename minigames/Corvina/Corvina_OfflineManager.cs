/*
 * Runs a practice match as a chain of timed routines that change the board only by sending events.
 * SetUpGame sends the opening, and a routine then sends the first snapshot and starts the turn. In
 * a turn, OnPlayerMove or BotTurn announces the capture, the move and any promotion, waits for the
 * slide, sends a snapshot of the live board, and either ends the game or passes the turn.
 * _moveAccepted and the base class's timerRunning allow one move per turn, and _isGameOver closes
 * the match. Events go to the message handler synchronously, so their order in the code is the
 * order in which the board sees them.
 */
using System.Collections;
using Tellimo.Engine;
using Tellimo.Game;
using Tellimo.SDK.Session;
using static Tellimo.Corvina.Corvina_GameStateMessage;

namespace Tellimo.Corvina;

/// <summary>
/// Stands in for the game server in practice: deals the opening, runs timed turns, plays the bot, scores captures,
/// decides the end, and announces every step as the server's own events, handed to the message handler.
/// </summary>
public sealed class Corvina_OfflineManager : TurnBasedOfflineManager<string>
{
    public static Corvina_OfflineManager? Instance { get; private set; }

    static Corvina_OfflineManager() => StaticState.Register(() => Instance = null);

    public const float MoveTweenDuration = CorvinaTuning.MoveTweenDuration;
    public const float PostMoveStateBuffer = CorvinaTuning.PostMoveStateBuffer;
    public const float BotThinkDelay = CorvinaTuning.BotThinkDelay;
    public const float EndTurnPause = CorvinaTuning.EndTurnPause;
    /// <summary>
    /// The source names are compared without regard to letter case in OnPlayerMove.
    /// </summary>
    public const string SourceBoard = "Board";
    public const string SourceTray = "Tray";
    public const string BotId = "AI";

    public Corvina_BoardManager? boardManager;
    public BotLevel botLevel = BotLevel.Easy;
    public string? localPlayerId;
    public string botPlayerId = BotId;
    public CorvinaBotAI? botAI;
    bool _isGameOver;
    /// <summary>
    /// True from the moment the local player's move is taken until the next StartTurn, which covers
    /// the wait in AfterPlayerMove.
    /// </summary>
    bool _moveAccepted;
    /// <summary>
    /// Gates the ticks, the bot and the scoring here, and makes the message handler take the final
    /// score from playerScore.
    /// </summary>
    public bool isPracticeMode;
    public int playerScore;
    public int botScore;

    public bool IsGameOver => _isGameOver;

    /// <summary>Every event this manager sent, in order ("chess_move_piece {...}").</summary>
    public readonly List<string> Sent = [];

    protected override void OnCreate()
    {
        if (Instance is not null && Instance != this)
        {
            Entity.Destroy();
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void OnStart()
    {
        // The values set here are only a first try: SetUpGame reads the mode again and fills in
        // the id and the bot if they are still missing.
        isPracticeMode = GameNetworkManager.IsPracticeSession;
        localPlayerId = GameSessionManager.TryGet(out var s) ? s.GetPlayerId() : null;
        botAI = new CorvinaBotAI(botLevel);
    }

    /// <summary>
    /// An assigned board takes precedence; otherwise the live instance is looked up at each use, so
    /// it may appear after this component starts.
    /// </summary>
    Corvina_BoardManager? Board => boardManager ?? Corvina_BoardManager.Instance;

    protected override string GetFirstPlayer() => localPlayerId ?? "";

    /// <summary>
    /// Whatever is not the local player's id, an unknown one included, hands the turn to the local
    /// player.
    /// </summary>
    protected override string GetNextPlayer(string? current) => current == localPlayerId ? botPlayerId : localPlayerId ?? "";

    void Send(string type, object record)
    {
        // The record is turned into text even though the handler is in the same process, so
        // practice exercises the same decoding as online play and no object is shared with the
        // receiver. The handler has finished by the time Send returns; without a handler the event
        // is only logged in Sent.
        var json = CorvinaJson.Write(record);
        Sent.Add(type + " " + json);
        Corvina_GameMessageHandler.Instance?.HandleLocalGameMessage(type, json);
    }

    public void SetUpGame()
    {
        localPlayerId ??= GameSessionManager.TryGet(out var s) ? s.GetPlayerId() : null;
        botAI ??= new CorvinaBotAI(botLevel);
        isPracticeMode = GameNetworkManager.IsPracticeSession;
        // The opening goes out first because the snapshot in InitialSync is read back from the
        // board, which has to be filled by then.
        Send(EventInGameState, Opening());
        Log.Info("[Corvina_OfflineManager] Practice mode game state sent to message handler");
        StartRoutine(InitialSync());
        StartGame();
    }

    IEnumerator InitialSync()
    {
        // Gives the board a step to take in the opening before it is read back, and lets StartGame
        // run before the first turn is started.
        yield return null;
        Send(EventInGameState, GetCurrentGameState());
        StartTurn();
    }

    public override void StartTurn()
    {
        if (_isGameOver)
            return;
        base.StartTurn();
        // Cleared only once the base class has begun the new turn, so a move cannot slip in while
        // the old one is closing.
        _moveAccepted = false;
        if (!isPracticeMode)
            return;
        // Sent at once with the full turn time, so that the turn display changes hands without
        // waiting for the clock's next tick.
        Send(EventInTurnTick, new EventTurnTimerTick { playerId = currentPlayer, remainingSec = (int)turnTime });
        // The routine is named so that EndTurn can stop it alone, leaving the others running.
        if (currentPlayer == botPlayerId)
            StartRoutine("bot", BotTurn());
    }

    public override void EndTurn()
    {
        if (_isGameOver)
            return;
        // If the clock ends the turn while the bot is thinking, its pending move must not land in
        // the player's turn. BotTurn calls EndTurn only as its last step, so stopping the routine
        // from within loses nothing.
        StopRoutine("bot");
        base.EndTurn();
    }

    /// <summary>
    /// The local player's move. Refused after the game ended, outside the player's turn, or once a move was taken
    /// this turn; an accepted move stops the turn clock, so a late move cannot end the turn twice.
    /// </summary>
    public bool OnPlayerMove(string source, int fromR, int fromC, int toR, int toC, string pieceType)
    {
        // Only the state of the turn is examined here, so the caller has to pass a move that is
        // legal for the piece.
        if (_isGameOver || _moveAccepted || currentPlayer != localPlayerId || !timerRunning)
            return false;
        _moveAccepted = true;
        timerRunning = false;
        var board = Board;
        // The victim is read and announced before the move, while it still stands on the target
        // square; after the move that square would hold the moving piece. One of the player's own
        // pieces does not count as a victim.
        if (
            (
                source.Equals(SourceBoard, StringComparison.OrdinalIgnoreCase)
                || source.Equals(SourceTray, StringComparison.OrdinalIgnoreCase)
            ) && board?.GetBlockAt(toR, toC)?.piece is { IsPlayerPiece: false } victim
        )
            Send(EventInCapture, Capture(localPlayerId!, source, toR, toC, victim));
        Send(EventInMovePiece, Move(localPlayerId!, source, fromR, fromC, toR, toC));
        // Row 0, the top row, is the far side for the local player. The promotion waits for the
        // slide to finish, so the piece changes on arrival and not on the way.
        if (toR == 0 && pieceType.Equals("Pawn", StringComparison.OrdinalIgnoreCase))
            StartRoutine(Promote(localPlayerId!, fromR, fromC, toR, toC, MoveTweenDuration, 0));
        StartRoutine(AfterPlayerMove());
        return true;
    }

    IEnumerator AfterPlayerMove()
    {
        // The snapshot is taken after the slide, not straight after the move. The clock was
        // stopped by OnPlayerMove, so currentPlayer is still the one who moved when the end is
        // evaluated.
        yield return Wait.Seconds(MoveTweenDuration);
        Send(EventInGameState, GetCurrentGameState());
        yield return Wait.Seconds(PostMoveStateBuffer);
        // A true result means the game-over event has already been sent, so the turn is not passed
        // on.
        if (!EvaluateEndConditions(currentPlayer!))
            EndTurn();
    }

    IEnumerator Promote(string playerId, int fromR, int fromC, int toR, int toC, float before, float after)
    {
        // The before wait holds the promotion back until the slide is over; an after of 0, as
        // OnPlayerMove passes, skips the second wait.
        yield return Wait.Seconds(before);
        Send(EventInPromotion, Move(playerId, SourceBoard, fromR, fromC, toR, toC));
        if (after > 0)
            yield return Wait.Seconds(after);
    }

    IEnumerator BotTurn()
    {
        var board = Board;
        // The move is chosen before the thinking delay, from the board as it stands when the turn
        // opens. The clock keeps running during the delay.
        var move = board is null ? null : botAI!.GetBotMove(board.Rules, botPlayerId);
        yield return Wait.Seconds(BotThinkDelay);
        if (_isGameOver)
            yield break;
        // With no move available the bot passes after a short pause. The clock still runs
        // meanwhile, and the game may end during the wait, hence the second check.
        if (move is null)
        {
            yield return Wait.Seconds(EndTurnPause);
            if (!_isGameOver)
                EndTurn();
            yield break;
        }
        // The bot's move, once made, stands: its turn must not also time out.
        timerRunning = false;
        var source = move.IsPlacement ? SourceTray : SourceBoard;
        // A move exists only if a board was found, so board cannot be null here. As in the
        // player's turn, the capture has to go out before the move replaces the victim on its
        // square.
        if (move.IsCapture && board!.GetBlockAt(move.ToRow, move.ToCol)?.piece is { IsPlayerPiece: true } victim)
            Send(EventInCapture, Capture(botPlayerId, source, move.ToRow, move.ToCol, victim));
        Send(EventInMovePiece, Move(botPlayerId, source, move.FromRow, move.FromCol, move.ToRow, move.ToCol));
        // Row 3, the bottom row, is the far side for the bot, which plays down the board. A bot
        // pawn going from row 2 to row 3 slides first and is then promoted.
        if (move.PieceType.Equals("Pawn", StringComparison.OrdinalIgnoreCase) && move.ToRow == 3)
        {
            yield return Wait.Seconds(MoveTweenDuration);
            Send(EventInPromotion, Move(botPlayerId, SourceBoard, move.FromRow, move.FromCol, move.ToRow, move.ToCol));
        }
        yield return Wait.Seconds(PostMoveStateBuffer);
        Send(EventInGameState, GetCurrentGameState());
        if (EvaluateEndConditions(currentPlayer!))
            yield break;
        yield return Wait.Seconds(EndTurnPause);
        // The game can end during the pause, and a finished game must not start another turn.
        if (!_isGameOver)
            EndTurn();
    }

    /// <summary>
    /// Ends the game when the player who would move next has neither a board move nor a placement;
    /// the actor then wins. If "AI" has just moved and the local player has no options, the reason
    /// is "no_moves" with 2 pieces left on the board and "no_pieces_remaining" with 0. Without a
    /// board nothing can be judged, and the game goes on.
    /// </summary>
    public bool EvaluateEndConditions(string actorId)
    {
        var board = Board;
        if (board is null)
            return false;
        var next = GetNextPlayer(actorId);
        var moves = board.GetAllLegalMoves(next).Count;
        var placements = board.GetAllLegalPlacements(next).Count;
        if (moves > 0 || placements > 0)
            return false;
        // The flag selects the side to count: true for the local player's pieces, false for the
        // bot's.
        var onBoard = board.CountPiecesOnBoard(next == localPlayerId);
        SendGameOver(actorId, onBoard > 0 ? "no_moves" : "no_pieces_remaining");
        return true;
    }

    /// <summary>The practice clock ran out: the game ends on the captures made so far.</summary>
    public void TimeUp()
    {
        if (_isGameOver)
            return;
        // The higher capture count wins: 3 to 2 names the local player, 2 to 3 the bot, and 2 to 2
        // gives an empty id, meaning no winner.
        var winner =
            playerScore > botScore ? localPlayerId
            : playerScore < botScore ? botPlayerId
            : "";
        SendGameOver(winner ?? "", "time_up");
    }

    void SendGameOver(string winnerId, string reason)
    {
        if (_isGameOver)
            return;
        // Set before the event is sent, so that anything the handler sets off in response already
        // finds the game closed. Stopping the clock and the routines keeps a waiting bot move or
        // turn change from following the result.
        _isGameOver = true;
        timerRunning = false;
        StopAllRoutines();
        Send(
            EventInGameOver,
            new WinnerData
            {
                winnerId = winnerId,
                scoresArr = Scores(),
                reason = reason,
            }
        );
    }

    /// <summary>
    /// Keeps the tally that decides TimeUp. OnPlayerMove and BotTurn only announce a capture; the
    /// count changes when this is called. Each capture is worth one point whatever the piece, as
    /// the type and colour are used only for the log.
    /// </summary>
    public void RecordCapture(string playerId, string pieceType, string pieceColor)
    {
        if (!isPracticeMode)
            return;
        if (playerId == localPlayerId)
        {
            playerScore++;
            Log.Info("[Corvina_OfflineManager] Player captured a " + pieceColor + " " + pieceType);
            // The shell keeps the running total too: its panel and any report show the real score.
            GameNetworkManager.Instance?.SendScoreUpdate(playerScore);
        }
        else if (playerId == botPlayerId)
        {
            botScore++;
            Log.Info("[Corvina_OfflineManager] Enemy captured a " + pieceColor + " " + pieceType);
        }
        // Sent even when the id matched neither side; the scores are then unchanged.
        Send(EventInScoreUpdate, new ScoreUpdate { scoresArr = Scores() });
    }

    List<ScoreEntry> Scores() =>
        [new ScoreEntry { playerId = localPlayerId, score = playerScore }, new ScoreEntry { playerId = botPlayerId, score = botScore }];

    /// <summary>
    /// Copies the victim's type and colour into names, so the event remains valid after the piece
    /// has gone back to the pool.
    /// </summary>
    static Corvina_CaptureEvent Capture(string playerId, string source, int r, int c, Corvina_Piece victim) =>
        new()
        {
            playerId = playerId,
            source = source,
            at = new BoardCoord { r = r, c = c },
            piece = new Piece { t = victim.PieceType.ToString(), c = victim.PieceColor.ToString() },
        };

    static Corvina_MovePiece.MovePieceEvent Move(string playerId, string source, int fromR, int fromC, int toR, int toC) =>
        new()
        {
            playerId = playerId,
            source = source,
            from = new Corvina_MovePiece.MoveCell { r = fromR, c = fromC },
            to = new Corvina_MovePiece.MoveCell { r = toR, c = toC },
        };

    GameStateMessage Opening()
    {
        // Copied from the rules' opening tray, and copied again for each player below, so the two
        // trays share no lists.
        var slots = CorvinaRules.OpeningTray.Select(row => row.Select(s => (string?)s).ToList()).ToList();
        // These totals are written out by hand, 14 pieces in all, and not counted from the slots,
        // so a change to the opening tray has to be repeated here.
        var counts = new Dictionary<string, int>
        {
            ["Pawn"] = 7,
            ["Rook"] = 2,
            ["Bishop"] = 2,
            ["Knight"] = 2,
            ["Queen"] = 1,
        };
        // The board starts empty: all pieces begin in the trays and enter play by placement. The
        // local player is always White and moves first.
        return new GameStateMessage
        {
            board = [new Piece?[4], new Piece?[4], new Piece?[4], new Piece?[4]],
            scoresArr = [new ScoreEntry { playerId = localPlayerId }, new ScoreEntry { playerId = botPlayerId }],
            traySlots =
            [
                new TraySlotsEntry { playerId = localPlayerId, slots = [.. slots.Select(r => (List<string?>?)r.ToList())] },
                new TraySlotsEntry { playerId = botPlayerId, slots = [.. slots.Select(r => (List<string?>?)r.ToList())] },
            ],
            trays =
            [
                new TraysEntry { playerId = localPlayerId, pieces = new(counts) },
                new TraysEntry { playerId = botPlayerId, pieces = new(counts) },
            ],
            nextPlayerId = localPlayerId,
            turnDeadlineTick = 0,
            playerColors =
            [
                new PlayerColorEntry { playerId = localPlayerId, color = "White" },
                new PlayerColorEntry { playerId = botPlayerId, color = "Black" },
            ],
        };
    }

    /// <summary>
    /// Reads the position back from the live pieces, so the snapshot reflects whatever the earlier
    /// events did to the board. Without a board it yields empty rows and empty trays.
    /// </summary>
    public GameStateMessage GetCurrentGameState()
    {
        var board = Board;
        var rows = new Piece?[4][];
        for (var r = 0; r < 4; r++)
        {
            rows[r] = new Piece?[4];
            for (var c = 0; c < 4; c++)
                if (board?.GetBlockAt(r, c)?.piece is { } p)
                    rows[r][c] = new Piece { t = p.PieceType.ToString(), c = p.PieceColor.ToString() };
        }
        // The deadline is the current time plus turnTime in milliseconds, so 30 seconds adds
        // 30000. The cast comes before the multiplication, so a fraction of a second would be
        // dropped.
        return new GameStateMessage
        {
            board = rows,
            scoresArr = [new ScoreEntry { playerId = localPlayerId }, new ScoreEntry { playerId = botPlayerId }],
            traySlots = [TrayEntry(localPlayerId, board?.PlayerTray), TrayEntry(botPlayerId, board?.OpponentTray)],
            trays = [TrayCounts(localPlayerId, board?.PlayerTray), TrayCounts(botPlayerId, board?.OpponentTray)],
            playerColors =
            [
                new PlayerColorEntry { playerId = localPlayerId, color = "White" },
                new PlayerColorEntry { playerId = botPlayerId, color = "Black" },
            ],
            nextPlayerId = currentPlayer,
            turnDeadlineTick = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + (long)turnTime * 1000,
        };
    }

    static TraySlotsEntry TrayEntry(string? id, Corvina_TrayManager? tray)
    {
        // The grid keeps its full size, with an empty string for each vacant slot, so a piece's
        // position can be told from its indexes. A missing tray gives a grid of empty strings.
        var slots = new List<List<string?>?>();
        for (var r = 0; r < CorvinaTuning.TrayRows; r++)
        {
            var row = new List<string?>();
            for (var c = 0; c < CorvinaTuning.TrayColumns; c++)
                row.Add(tray?.GetBlockAt(r, c)?.piece is { } p ? p.PieceType.ToString() : "");
            slots.Add(row);
        }
        return new TraySlotsEntry { playerId = id, slots = slots };
    }

    static TraysEntry TrayCounts(string? id, Corvina_TrayManager? tray)
    {
        // Only types still in the tray get a key: three pawns and a rook give Pawn 3 and Rook 1,
        // and a type that has run out is absent, not 0.
        var counts = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        foreach (var cell in tray?.playerTray ?? [])
            if (cell.piece is { } p)
                counts[p.PieceType.ToString()] = counts.GetValueOrDefault(p.PieceType.ToString()) + 1;
        return new TraysEntry { playerId = id, pieces = counts };
    }
}
