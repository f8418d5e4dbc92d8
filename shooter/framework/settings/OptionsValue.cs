namespace Tellimo.Shooter.Framework;

/// <summary>The kind of value an option holds.</summary>
public enum EOptionsValueType : byte
{
    None = 0,
    Bool = 1,
    Float = 2,
    Int = 3,
    String = 4,
}

/// <summary>A float option with the range the settings view offers; the store never enforces the range.</summary>
public record struct OptionsValueFloat(float Value, float MinValue, float MaxValue);

/// <summary>An integer option with the range the settings view offers.</summary>
public record struct OptionsValueInt(int Value, int MinValue, int MaxValue);

/// <summary>One option: its key, its type and the field that matches the type.</summary>
public record struct OptionsValue
{
    public string Key;
    public EOptionsValueType Type;
    public bool BoolValue;
    public OptionsValueFloat FloatValue;
    public OptionsValueInt IntValue;
    public string? StringValue;

    public OptionsValue(string key, EOptionsValueType type)
    {
        Key = key;
        Type = type;
    }

    public OptionsValue(string key, bool value)
        : this(key, EOptionsValueType.Bool) => BoolValue = value;

    public OptionsValue(string key, int value)
        : this(key, EOptionsValueType.Int) => IntValue = new OptionsValueInt(value, 0, 0);

    public OptionsValue(string key, float value)
        : this(key, EOptionsValueType.Float) => FloatValue = new OptionsValueFloat(value, 0, 0);

    public OptionsValue(string key, string value)
        : this(key, EOptionsValueType.String) => StringValue = value;

    /// <summary>A float default with the range its slider offers.</summary>
    public static OptionsValue Ranged(string key, float value, float min, float max) =>
        new(key, EOptionsValueType.Float) { FloatValue = new OptionsValueFloat(value, min, max) };

    /// <summary>An integer default with the range its control offers.</summary>
    public static OptionsValue Ranged(string key, int value, int min, int max) =>
        new(key, EOptionsValueType.Int) { IntValue = new OptionsValueInt(value, min, max) };

    /// <summary>Same key, same type and the same meaningful field; ranges never count.</summary>
    public readonly bool SameAs(OptionsValue other) =>
        string.Equals(Key, other.Key, StringComparison.Ordinal)
        && Type == other.Type
        && Type switch
        {
            EOptionsValueType.Bool => BoolValue == other.BoolValue,
            // Exact equality on purpose: a slider moved back to the very same value is no change.
#pragma warning disable S1244
            EOptionsValueType.Float => FloatValue.Value == other.FloatValue.Value,
#pragma warning restore S1244
            EOptionsValueType.Int => IntValue.Value == other.IntValue.Value,
            EOptionsValueType.String => string.Equals(StringValue, other.StringValue, StringComparison.Ordinal),
            _ => true,
        };
}
