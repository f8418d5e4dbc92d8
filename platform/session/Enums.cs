namespace Tellimo.Enums;

public enum Environment
{
    DEV = 0,
    PROD = 1,
}

public enum GameType
{
    COMPETITIVE = 0,
    FRIENDLY = 1,
    TOURNAMENT = 2,
    PRACTICE = 3,
}

public enum GameOrientation
{
    PORTRAIT = 0,
    LANDSCAPE = 1,
}

/// <summary>The games; each member's name is also the game's scene name.</summary>
public enum GameName
{
    Stellune = 0,
    Dorvane = 1,
    Fennick = 2,
    Surlo = 3,
    Corvina = 4,
    Burrowin = 5,
    Halvex = 6,
    Varnholt = 7,
}

public static class EnumText
{
    /// <summary>Matches a member name without regard to case, or a decimal value; null when nothing matches.</summary>
    public static T? Parse<T>(string? text)
        where T : struct, Enum
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        text = text.Trim();
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
            return Enum.IsDefined(typeof(T), n) ? (T)Enum.ToObject(typeof(T), n) : null;
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                return Enum.Parse<T>(name);
        return null;
    }
}
