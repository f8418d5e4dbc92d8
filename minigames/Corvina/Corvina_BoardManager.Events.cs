/*
 * Turns game states, clicks and move events into changes on the board. A click selects a cell,
 * HighlightBlocks fills eligibleBlocks from the rules, and a second click on one of those cells
 * goes through ChooseMove to the practice manager or the server. ChooseMove moves no piece itself:
 * MovePiece, HandleCapture and HandlePromotion apply the results. These paths share activeBlock,
 * eligibleBlocks and _moveInProgress, which blocks clicks from the chosen move until input is
 * unlocked. BoardEvent announces the steps by name to listeners.
 */
using Tellimo.Engine;
using Tellimo.Engine.Tweens;
using Tellimo.Game;
using Tellimo.SDK.Session;
using static Tellimo.Corvina.Corvina_Enums;
using static Tellimo.Corvina.Corvina_GameStateMessage;

namespace Tellimo.Corvina;

public sealed partial class Corvina_BoardManager
{
    /// <summary>Builds the first complete game state; later states change nothing.</summary>
    public void SetupBoard(GameStateMessage? state)
    {
        if (state?.board is null)
        {
            Log.Error("Invalid game state provided");
            return;
        }
        // Until a setup has completed, each attempt starts by emptying the cells and giving them
        // their coordinates. An early return below leaves the flag false, so a later state can try
        // again.
        if (!_boardInitialized)
        {
            for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                if (boardState[r, c] is { } cell)
                {
                    cell.piece = null;
                    cell.Init(new Square(r, c), false);
                }
            DropSelection();
        }
        GameSessionManager.TryGet(out var session);
        var localId = session?.GetPlayerId();
        if (string.IsNullOrEmpty(localId))
        {
            Log.Error("Player ID is null, cannot setup board");
            return;
        }
        // May be null when the session has no opponent; Pick then finds the other side by
        // excluding the local id.
        var opponentId = session?.Get1V1Opponent()?.platformUserId;
        if (playerTray is null || opponentTray is null)
        {
            Log.Error("Player or opponent trays not set");
            return;
        }
        var mySlots = Pick(state.traySlots, e => e.playerId, localId, null);
        var theirSlots = Pick(state.traySlots, e => e.playerId, opponentId, localId);
        var myColor = Pick(state.playerColors, e => e.playerId, localId, null);
        var theirColor = Pick(state.playerColors, e => e.playerId, opponentId, localId);
        // Trays have their own flag so that they are filled once, apart from whether the board is
        // complete.
        if (!_traysInitialized)
        {
            playerTray.SetupTray(mySlots, myColor);
            opponentTray.SetupTray(theirSlots, theirColor);
            _traysInitialized = true;
        }
        if (_boardInitialized)
            return;
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
        {
            // Rows may be null or shorter than four; whatever is missing counts as an empty
            // square.
            var entry = r < state.board.Length && state.board[r] is { } row && c < row.Length ? row[c] : null;
            if (entry is null || boardState[r, c] is not { } cell)
                continue;
            // An entry with an unreadable type or colour is skipped, and its square stays empty.
            if (!TryParseName<PieceType>(entry.t, out var type) || !TryParseName<PieceColor>(entry.c, out var color))
                continue;
            var piece = GetPiece();
            // Ownership comes from comparing colours, ignoring case. Without a known local colour,
            // no piece counts as the player's.
            var mine = !string.IsNullOrEmpty(myColor?.color) && string.Equals(myColor!.color, entry.c, StringComparison.OrdinalIgnoreCase);
            piece.Init(type, color, mine, new Square(r, c));
            cell.piece = piece;
            piece.SnapTo(cell.CanvasCenter);
            cell.UpdateBlockVisuals();
        }
        _boardInitialized = true;
    }

    // The entry with that id, else the first whose id differs from the other's.
    static T? Pick<T>(List<T>? list, Func<T, string?> id, string? wanted, string? notThis)
        where T : class
    {
        // With entries for "me" and "bot", wanted null and notThis "me", the exact search is
        // skipped and "bot" is returned. With notThis null, the fallback excludes wanted itself,
        // so an unmatched id yields the first entry.
        if (list is null)
            return null;
        if (!string.IsNullOrEmpty(wanted) && list.FirstOrDefault(e => id(e) == wanted) is { } exact)
            return exact;
        var other = notThis ?? wanted;
        return list.FirstOrDefault(e => id(e) != other);
    }

    /// <summary>
    /// A missing handler or turn manager counts as not the player's turn.
    /// </summary>
    bool IsLocalTurn() => Corvina_GameMessageHandler.Instance?.turnManager?.IsLocalPlayerTurn() ?? false;

    public void OnBoardClickedHandler(Corvina_Block cell)
    {
        if (_moveInProgress || Time.Now < _nextInputAllowedTime)
            return;
        if (!IsLocalTurn())
        {
            Log.Error("Not player's turn");
            return;
        }
        // An opposing piece can be clicked only as a capture target. Any other click on one is
        // ignored and keeps the current selection.
        if (cell.piece is { IsPlayerPiece: false } && !eligibleBlocks.Contains(cell))
        {
            Log.Info("Clicked on opponent's piece");
            return;
        }
        if (activeBlock is { } selected)
        {
            // A click outside the targets just deselects, even on another of the player's own
            // pieces, which then needs a second click to be selected.
            if (eligibleBlocks.Contains(cell))
                ChooseMove(selected, cell);
            else
                BoardEvent?.Invoke("deselect");
            // Runs after ChooseMove, because dropping the selection empties eligibleBlocks and
            // clears activeBlock.
            DropSelection();
            return;
        }
        if (cell.piece is not null)
            Select(cell);
    }

    public void OnPlayerTrayClickedHandler(Corvina_Block cell)
    {
        if (_moveInProgress || Time.Now < _nextInputAllowedTime)
            return;
        if (!IsLocalTurn())
        {
            Log.Error("Not player's turn");
            return;
        }
        if (cell.piece is null)
            return;
        if (!cell.piece.IsPlayerPiece)
        {
            Log.Error("Clicked on opponent's piece");
            return;
        }
        // Unlike a board click, a tray click switches the selection at once. The old piece is told
        // here, and Select clears the old cell's mark.
        if (activeBlock is { } previous && previous != cell)
            previous.piece?.OnDeselect();
        Select(cell);
    }

    void Select(Corvina_Block cell)
    {
        if (activeBlock is { } old && old != cell)
            SetSelected(old, false);
        // Must be set before HighlightBlocks, which reads the selected piece from it.
        activeBlock = cell;
        SetSelected(cell, true);
        cell.piece?.OnSelect();
        BoardEvent?.Invoke("select");
        HighlightBlocks(true);
    }

    static void SetSelected(Corvina_Block cell, bool on)
    {
        cell.isSelected = on;
        cell.UpdateBlockVisuals();
    }

    /// <summary>Drops the selection and clears every mark: a stale selection never outlives a turn change.</summary>
    public void DropSelection()
    {
        if (activeBlock is { } cell)
        {
            cell.piece?.OnDeselect();
            SetSelected(cell, false);
        }
        // Clear this before HighlightBlocks: with a piece still selected, that method would fill
        // eligibleBlocks again instead of leaving it empty.
        activeBlock = null;
        HighlightBlocks(false);
    }

    void ChooseMove(Corvina_Block from, Corvina_Block to)
    {
        // Locks input before the move is handed over. A refused practice move unlocks it below; an
        // accepted one stays locked until the slide in MovePiece completes.
        _moveInProgress = true;
        var fromTray = from.isPlayerTray;
        var type = from.piece?.PieceType.ToString() ?? "Unknown";
        if (GameNetworkManager.IsPracticeSession)
        {
            var accepted =
                Corvina_OfflineManager.Instance?.OnPlayerMove(
                    fromTray ? "Tray" : "Board",
                    from.BoardPosition.Row,
                    from.BoardPosition.Col,
                    to.BoardPosition.Row,
                    to.BoardPosition.Col,
                    type
                ) ?? false;
            if (!accepted)
                _moveInProgress = false;
            return;
        }
        // The source key tells the server where the piece comes from: "tray_from" for a tray slot,
        // "from" for a square. Both hold r and c, as "to" does.
        var map = new Dictionary<string, object?>
        {
            [fromTray ? "tray_from" : "from"] = new Dictionary<string, object?>
            {
                ["r"] = from.BoardPosition.Row,
                ["c"] = from.BoardPosition.Col,
            },
            ["to"] = new Dictionary<string, object?> { ["r"] = to.BoardPosition.Row, ["c"] = to.BoardPosition.Col },
        };
        CorvinaShell.SendCustomEvent(EventOutMovePiece, map);
    }

    /// <summary>Recomputes the target marks of the selected piece (or clears them when none is selected).</summary>
    public void HighlightBlocks(bool highlight)
    {
        // Wipes the old marks first, so squares that are no longer targets don't keep theirs.
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
            if (boardState[r, c] is { } cell)
            {
                cell.isHighlighted = false;
                cell.isCaptured = false;
                cell.UpdateBlockVisuals();
            }
        eligibleBlocks.Clear();
        if (activeBlock?.piece is not { } piece)
            return;
        List<Square> moves,
            captures;
        // A tray piece is placed rather than moved, so it has target squares but no captures.
        if (piece.IsInTray || activeBlock.isPlayerTray)
        {
            moves = CorvinaRules.GetValidPlacementSquares(this, piece.Data);
            captures = [];
        }
        else
            (moves, captures) = CorvinaRules.ShowValidMoves(this, piece.Data, activeBlock.BoardPosition);
        foreach (var s in moves)
            if (GetBlockAt(s.Row, s.Col) is { } cell)
            {
                cell.isHighlighted = highlight;
                cell.isCaptured = false;
                cell.UpdateBlockVisuals();
                if (!eligibleBlocks.Contains(cell))
                    eligibleBlocks.Add(cell);
            }
        // Runs after the moves, so a square in both lists ends up marked as a capture, and the
        // Contains check keeps it in eligibleBlocks once.
        foreach (var s in captures)
            if (GetBlockAt(s.Row, s.Col) is { } cell)
            {
                cell.isHighlighted = highlight;
                cell.isCaptured = true;
                cell.UpdateBlockVisuals();
                if (!eligibleBlocks.Contains(cell))
                    eligibleBlocks.Add(cell);
            }
    }

    /// <summary>Applies a move or placement event: the piece slides to its square, then input unlocks.</summary>
    public void MovePiece(Corvina_MovePiece.MovePieceEvent? move, bool isPlayerMove)
    {
        if (move?.from is null || move.to is null)
            return;
        if (!TryParseName<MoveSource>(move.source, out var source) || source == MoveSource.Unknown)
            return;
        var fromTray = source == MoveSource.Tray;
        // Tray coordinates mean nothing without a side: isPlayerMove decides which tray they refer
        // to.
        var tray = isPlayerMove ? playerTray : opponentTray;
        var fromCell = fromTray ? tray?.GetBlockAt(move.from.r, move.from.c) : GetBlockAt(move.from.r, move.from.c);
        if (fromCell?.piece is not { } piece)
        {
            Log.Error(fromTray ? "Invalid move: tray source empty" : "Invalid move: from block empty");
            return;
        }
        if (!CorvinaRules.OnBoard(move.to.r, move.to.c))
        {
            Log.Error("Invalid move: target OOB");
            return;
        }
        var target = GetBlockAt(move.to.r, move.to.c);
        if (target is null)
        {
            Log.Error(fromTray ? "Invalid move: target null" : "Invalid move: target block null");
            return;
        }
        // An opposing piece still on the target is returned here without burst or score, which
        // belong to HandleCapture. A piece of the same side cancels the move before anything has
        // changed.
        if (target.piece is { } there)
        {
            if (there.IsPlayerPiece == piece.IsPlayerPiece)
            {
                Log.Warning("Cannot capture own piece");
                DropSelection();
                return;
            }
            ReturnPiece(there);
            target.piece = null;
        }
        // The cells and the piece's position change at once, so rule checks see the new layout
        // while the slide is still running.
        fromCell.ClearPiece();
        piece.BoardPosition = new Square(move.to.r, move.to.c);
        target.piece = piece;
        target.UpdateBlockVisuals();
        DropSelection();
        // Undoes the selection growth: a selected size of 120 becomes 120 / 1.2 = 100.
        piece.RectTransform.SizeDelta = piece.selectedSizeDelta / CorvinaTuning.SelectScale;
        sliding.Add(piece);
        // Kill running tweens before starting the slide. Both use the RectTransform as target, so
        // the reverse order would stop the slide itself.
        Tween.Kill(piece.RectTransform);
        piece
            .RectTransform.TweenAnchoredPosition(target.CanvasCenter, CorvinaTuning.SlideSeconds)
            .SetEase(Ease.OutSine)
            .SetTarget(piece.RectTransform)
            .OnComplete(() =>
            {
                sliding.Remove(piece);
                UnlockInput();
                BoardEvent?.Invoke("landed");
            });
        // Fires as the slide starts; "landed" follows about half a second later.
        BoardEvent?.Invoke(fromTray ? "place" : "move");
    }

    /// <summary>Removes a captured piece with the burst, and scores it in practice.</summary>
    public void HandleCapture(int row, int col, string? pieceType, string? pieceColor, string? playerId, string? source)
    {
        if (string.IsNullOrEmpty(playerId) || string.IsNullOrEmpty(source) || !CorvinaRules.OnBoard(row, col))
            return;
        if (GetBlockAt(row, col) is not { piece: { } piece } cell)
            return;
        // playerId names the capturing side, so a match means the piece belongs to the capturer
        // and is left standing.
        if (IsLocal(playerId) == piece.IsPlayerPiece)
        {
            DropSelection();
            return;
        }
        // Type and colour must match the enum names exactly, including case. On a mismatch the
        // piece stays and only the selection is dropped.
        if (piece.PieceType.ToString() == pieceType && piece.PieceColor.ToString() == pieceColor)
        {
            Corvina_OfflineManager.Instance?.RecordCapture(playerId, pieceType!, pieceColor!);
            // Burst, return, clear, in this order: the burst hides the piece through the cell, so
            // the cell must still hold it.
            cell.ShowKillEffect();
            ReturnPiece(piece);
            cell.ClearPiece();
            BoardEvent?.Invoke("capture");
        }
        DropSelection();
    }

    public void HandlePromotion(int row, int col, string? playerId)
    {
        if (string.IsNullOrEmpty(playerId))
        {
            Log.Error("Invalid promotion: playerId is null or empty");
            return;
        }
        if (!CorvinaRules.OnBoard(row, col))
        {
            Log.Error("Invalid promotion: position is out of bounds");
            return;
        }
        if (GetBlockAt(row, col) is not { } cell)
        {
            Log.Error("Invalid promotion: to block does not exist");
            return;
        }
        if (cell.piece is not { } piece)
        {
            Log.Error("Invalid promotion: no piece found at target block");
            return;
        }
        // The new type is Queen whatever the piece was before, and the piece keeps its cell and
        // owner.
        piece.PromoteTo(PieceType.Queen);
        BoardEvent?.Invoke("promote");
    }
}
