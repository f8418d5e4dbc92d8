namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// The text of one number in one place, made again only when the number changes: a label that is refreshed every
/// frame with the same value then costs no new text.
/// </summary>
public sealed class NumberText(Func<int, string> make)
{
    int shown = int.MinValue;
    string text = "";

    /// <summary>The number put into <paramref name="format"/> as a whole number.</summary>
    public NumberText(string format)
        : this(n => HudNumbers.Format(format, n)) { }

    public string For(int value)
    {
        if (value != shown)
            (shown, text) = (value, make(value));
        return text;
    }
}
