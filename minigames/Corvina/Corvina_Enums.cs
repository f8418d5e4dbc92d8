namespace Tellimo.Corvina;

/// <summary>The names the game's messages carry; parsed by name, letter case counting.</summary>
public static class Corvina_Enums
{
    public enum PieceType
    {
        None = 0,
        Pawn = 1,
        Knight = 2,
        Bishop = 3,
        Rook = 4,
        Queen = 5,
    }

    public enum PieceColor
    {
        None = 0,
        White = 1,
        Black = 2,
    }

    public enum MoveSource
    {
        Tray = 0,
        Board = 1,
        Unknown = 2,
    }

    /// <summary>Parses an enumeration member's exact name; digits and other letter cases do not count.</summary>
    public static bool TryParseName<T>(string? text, out T value)
        where T : struct, Enum
    {
        value = default;
        if (string.IsNullOrEmpty(text) || !char.IsLetter(text[0]))
            return false;
        return Enum.TryParse(text, ignoreCase: false, out value) && Enum.IsDefined(value);
    }
}
