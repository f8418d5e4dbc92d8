using static Tellimo.Corvina.Corvina_Enums;

namespace Tellimo.Corvina;

/// <summary>What stands on a square or in a tray slot: type, colour and whether it is the local player's.</summary>
public readonly record struct PieceData(PieceType Type, PieceColor Color, bool IsPlayer)
{
    public static readonly PieceData Empty = default;

    public bool IsEmpty => Type == PieceType.None;
}

/// <summary>A board the rules can read: 4x4 squares in the local frame and the two trays of 14 slots.</summary>
public interface ICorvinaBoard
{
    PieceData At(int row, int col);

    /// <summary>Slot <paramref name="index"/> (row x 7 + column) of the local player's tray or the opponent's.</summary>
    PieceData TraySlot(bool playerTray, int index);
}

/// <summary>A plain position: the board model for tests, the bot's look-ahead and the referee.</summary>
public sealed class CorvinaPosition : ICorvinaBoard
{
    readonly PieceData[,] squares = new PieceData[CorvinaTuning.BoardSize, CorvinaTuning.BoardSize];
    readonly PieceData[] playerTray = new PieceData[CorvinaTuning.TraySlots];
    readonly PieceData[] opponentTray = new PieceData[CorvinaTuning.TraySlots];

    public PieceData At(int row, int col) => CorvinaRules.OnBoard(row, col) ? squares[row, col] : PieceData.Empty;

    public PieceData TraySlot(bool player, int index) =>
        index is >= 0 and < CorvinaTuning.TraySlots ? (player ? playerTray : opponentTray)[index] : PieceData.Empty;

    public CorvinaPosition Put(int row, int col, PieceType type, PieceColor color, bool isPlayer)
    {
        squares[row, col] = new PieceData(type, color, isPlayer);
        return this;
    }

    public CorvinaPosition Clear(int row, int col)
    {
        squares[row, col] = PieceData.Empty;
        return this;
    }

    public CorvinaPosition SetTray(bool player, int index, PieceData piece)
    {
        (player ? playerTray : opponentTray)[index] = piece;
        return this;
    }

    /// <summary>The practice opening: empty board, both trays full (back row then seven pawns).</summary>
    public static CorvinaPosition Opening(PieceColor player = PieceColor.White, PieceColor opponent = PieceColor.Black)
    {
        var p = new CorvinaPosition();
        for (var i = 0; i < CorvinaTuning.TraySlots; i++)
        {
            var type = CorvinaRules.OpeningTray[i / CorvinaTuning.TrayColumns][i % CorvinaTuning.TrayColumns];
            var t = Enum.Parse<PieceType>(type);
            p.playerTray[i] = new PieceData(t, player, true);
            p.opponentTray[i] = new PieceData(t, opponent, false);
        }
        return p;
    }
}
