/*
 * Holds one value tagged by Kind: the Of overloads fill the matching member and leave the others
 * at zero or null, so read Kind first.
 */
namespace Tellimo.Engine.Storage;

public enum PreferenceKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One stored preference: an integer, a float or a text.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, value, 0, null);

    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, 0, value, null);

    public static PreferenceValue Of(string value) => new(PreferenceKind.String, 0, 0, value);

    /// <summary>
    /// Invariant culture keeps the decimal point a point everywhere. A default value has Kind Int
    /// and gives "0".
    /// </summary>
    public override string ToString() =>
        Kind switch
        {
            PreferenceKind.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
            PreferenceKind.Float => Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            _ => String ?? "",
        };
}
