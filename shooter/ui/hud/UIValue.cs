using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

public enum ValueFormat
{
    /// <summary>The value as a whole number.</summary>
    Whole,

    /// <summary>Seconds as m:ss.</summary>
    Clock,

    /// <summary>Value out of the maximum as a percentage.</summary>
    Percent,
}

/// <summary>A number with an optional fill: writes only when the value moved by at least its minimum change.</summary>
public sealed class UIValue : Component
{
    public Label? Text;
    public Image? Fill;
    public ValueFormat Format;
    public string Suffix = "";
    public float MinChange = 0.01f;

    float last = float.NaN;
    float lastMax = float.NaN;

    public float Value => last;

    public void SetValue(float value, float maxValue)
    {
        if (!float.IsNaN(last) && MathF.Abs(value - last) < MinChange && maxValue == lastMax)
            return;
        last = value;
        lastMax = maxValue;
        var text = Format switch
        {
            ValueFormat.Clock => HudNumbers.Clock(Math.Max(0, HudNumbers.SecondsLeft(value))),
            ValueFormat.Percent => string.Format(CultureInfo.InvariantCulture, "{0:F0}%", maxValue > 0 ? value / maxValue * 100 : 0),
            _ => HudNumbers.Plain((int)MathF.Ceiling(value)),
        };
        Text.SetText(text + Suffix);
        if (Fill is not null)
            Fill.FillAmount = maxValue > 0 ? Math.Clamp(value / maxValue, 0, 1) : 0;
    }

    public void SetFillColor(Color color)
    {
        if (Fill is not null)
            Fill.Color = color;
    }
}
