using System.Globalization;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>How the HUD turns values into text: one place, so every widget rounds and formats alike.</summary>
public static class HudNumbers
{
    static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>Health to the nearest whole number (halves to even); a living agent never shows 0.</summary>
    public static int ShownHealth(float current)
    {
        var h = (int)MathF.Round(current, MidpointRounding.ToEven);
        return h == 0 && current > 0 ? 1 : h;
    }

    /// <summary>A damage number: rounded half to even, except that a hit that did something never reads 0.</summary>
    public static int DamageNumber(float amount)
    {
        var n = (int)MathF.Round(amount, MidpointRounding.ToEven);
        return n == 0 && amount != 0 ? MathF.Sign(amount) : n;
    }

    public static string ClassText(int weaponSlot) =>
        weaponSlot switch
        {
            0 => "MELEE",
            1 => "PISTOL",
            2 => "PRIMARY",
            3 => "SECONDARY",
            _ => "THROWABLE",
        };

    public static string OrdinalSuffix(int n)
    {
        var hundred = Math.Abs(n) % 100;
        if (hundred is 11 or 12 or 13)
            return "th";
        return (Math.Abs(n) % 10) switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
    }

    // The numbers a HUD shows again and again (health, rounds, kills, placings) are made once each: a widget that
    // refreshes an unchanged value then builds no new text.
    static readonly string?[] plain = new string?[1000];
    static readonly string?[] ordinals = new string?[128];

    /// <summary>The placing with a raised, smaller suffix.</summary>
    public static string Ordinal(int n) => (uint)n < ordinals.Length ? ordinals[n] ??= MakeOrdinal(n) : MakeOrdinal(n);

    static string MakeOrdinal(int n) => string.Format(Invariant, "{0}<voffset=0.6em><size=60%>{1}</size></voffset>", n, OrdinalSuffix(n));

    /// <summary>part / whole as "35.0%"; "0.0%" when whole is below 1. Both are read as unsigned 16-bit counts.</summary>
    public static string Percent(int part, int whole)
    {
        var w = (ushort)whole;
        return w < 1 ? "0.0%" : string.Format(Invariant, "{0:F1}%", (ushort)part / (float)w * 100);
    }

    public static string Whole(float value) => string.Format(Invariant, "{0:F0}", value);

    public static string Grouped(int value) => value.ToString("N0", Invariant);

    public static string Plain(int value) =>
        (uint)value < plain.Length ? plain[value] ??= value.ToString(Invariant) : value.ToString(Invariant);

    public static string Format(string format, float value) => string.Format(Invariant, format, value);

    public static string Format(string format, int value) => string.Format(Invariant, format, value);

    /// <summary>Remaining match time, rounded up to whole seconds, as m:ss.</summary>
    public static string Clock(int seconds) => string.Format(Invariant, "{0}:{1:00}", seconds / 60, seconds % 60);

    public static int SecondsLeft(float remaining) => (int)MathF.Ceiling(remaining);
}
