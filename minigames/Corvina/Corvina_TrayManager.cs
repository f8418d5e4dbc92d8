/*
 * Fills one side's tray cells with pieces read from a game state's slot grid, and recycles the
 * pieces through a queue. OnStart stocks the queue if a piece layer is set. SetupTray then walks
 * the cells in order, draws a piece with GetPiece where a slot names one, and hands replaced
 * pieces back through ClearBlockPiece and ReturnPiece. The cells in playerTray must be assigned
 * before SetupTray runs, or it warns and does nothing.
 */
using Tellimo.Engine;
using static Tellimo.Corvina.Corvina_Enums;

namespace Tellimo.Corvina;

/// <summary>One side's tray of 2x7 slots, filled from the first game state, with its own pool of pieces.</summary>
public sealed class Corvina_TrayManager : Component
{
    public bool isPlayerTray;
    public List<Corvina_Block> playerTray = [];
    public int preloadCount = CorvinaTuning.PreloadCount;

    /// <summary>Where this tray's pieces are drawn (the pieces layer).</summary>
    public Entity? pieceLayer;

    readonly Queue<Corvina_Piece> _pool = new();

    protected override void OnStart()
    {
        if (pieceLayer is null)
            return;
        for (var i = 0; i < preloadCount; i++)
            _pool.Enqueue(Corvina_Piece.Create(pieceLayer));
    }

    public Corvina_Block? GetBlockAt(int row, int col)
    {
        if (row is < 0 or >= CorvinaTuning.TrayRows || col is < 0 or >= CorvinaTuning.TrayColumns)
            return null;
        // Row-major index: with 7 columns, row 1 and column 2 give 1 * 7 + 2 = 9. The count check
        // covers a list shorter than the grid.
        var i = row * CorvinaTuning.TrayColumns + col;
        return i < playerTray.Count ? playerTray[i] : null;
    }

    public void SetupTray(Corvina_GameStateMessage.TraySlotsEntry? slots, Corvina_GameStateMessage.PlayerColorEntry? color)
    {
        if (playerTray.Count == 0)
        {
            Log.Warning("TrayManager has no tray blocks assigned.");
            return;
        }
        var wanted = string.IsNullOrEmpty(color?.color) ? "White" : color!.color!;
        for (var i = 0; i < playerTray.Count; i++)
        {
            var cell = playerTray[i];
            int row = i / CorvinaTuning.TrayColumns,
                col = i % CorvinaTuning.TrayColumns;
            cell.isTrayBlock = true;
            cell.Init(new Square(row, col), isPlayerTray);
            var rows = slots?.slots;
            // A missing grid, row or column gives null instead of an index error, so a short state
            // can still be laid over the whole tray.
            var text = rows is not null && row < rows.Count && rows[row] is { } r && col < r.Count ? r[col] : null;
            if (!TryParseName<PieceType>(text, out var type) || type == PieceType.None)
            {
                ClearBlockPiece(cell);
                continue;
            }
            // A piece that already matches and still counts as in the tray stays put, so applying
            // the same state again doesn't cycle it through the pool.
            if (
                cell.piece is { IsInTray: true } present
                && present.PieceType == type
                && string.Equals(present.PieceColor.ToString(), wanted, StringComparison.OrdinalIgnoreCase)
            )
                continue;
            ClearBlockPiece(cell);
            var piece = GetPiece();
            if (!TryParseName<PieceColor>(wanted, out var pc) || pc == PieceColor.None)
                pc = PieceColor.White;
            // The negative square makes IsInTray true, and Init reads that to choose the tray
            // size.
            piece.Init(type, pc, isPlayerTray, new Square(-1, -1));
            cell.piece = piece;
            piece.SnapTo(cell.CanvasCenter);
            cell.UpdateBlockVisuals();
        }
    }

    public void ClearBlockPiece(Corvina_Block cell)
    {
        if (cell.piece is { } p)
            ReturnPiece(p);
        cell.ClearPiece();
    }

    public void ReturnPiece(Corvina_Piece piece)
    {
        piece.Entity.SetActive(false);
        _pool.Enqueue(piece);
    }

    public Corvina_Piece GetPiece()
    {
        // An empty pool grows by a new piece, so preloadCount is no upper limit.
        var piece = _pool.Count > 0 ? _pool.Dequeue() : Corvina_Piece.Create(pieceLayer ?? Entity);
        piece.Entity.SetActive(true);
        return piece;
    }

    public int PooledCount => _pool.Count;
}
