using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>
/// A number in a label and a fill bar: as a number, a percentage, a value out of its maximum or a time, inside an
/// outer text whose {0} marks the number. Changes smaller than <see cref="_minChange"/> are not shown.
/// </summary>
public class UIValue : UIBehaviour
{
    public Image? _fill;
    public Label? _text;
    public bool _showPercentage;
    public bool _showMaximum;
    public int _decimalNumbers;

    /// <summary>The outer text around the number, its {0} marking the number: "Available in {0} seconds".</summary>
    public string _textFormat = "";
    public string _infinitySymbol = "~";
    public float _minChange = 0.01f;
    public bool _displayInTimeFormat;
    public bool _showZeroHours;
    public bool _showZeroMinutes;
    public bool _showZeroSeconds;

    /// <summary>Invariant numbers with the percent sign against the number ("50%").</summary>
    static readonly NumberFormatInfo Numbers = new() { PercentPositivePattern = 1, PercentNegativePattern = 1 };

    float _value = float.MinValue;
    float _maxValue;
    bool _formatInitialized;
    string _format = "{0}";

    public bool ShowPercentage
    {
        get => _showPercentage;
        set
        {
            _showPercentage = value;
            _formatInitialized = false;
        }
    }

    public int DecimalNumbers
    {
        get => _decimalNumbers;
        set
        {
            _decimalNumbers = value;
            _formatInitialized = false;
        }
    }

    public bool ShowMaximum
    {
        get => _showMaximum;
        set
        {
            _showMaximum = value;
            _formatInitialized = false;
        }
    }

    public float Value => _value;

    public float MaxValue => _maxValue;

    public new Label? Text => _text;

    public Image? Fill => _fill;

    void InitializeFormat()
    {
        if (_displayInTimeFormat)
            _format = "{0}";
        else
        {
            var code = (_showPercentage ? "P" : "N") + _decimalNumbers.ToString(CultureInfo.InvariantCulture);
            _format = _showMaximum ? "{0:" + code + "} / {1:" + code + "}" : "{0:" + code + "}";
        }
        if (!string.IsNullOrEmpty(_textFormat))
            _format = _textFormat.Replace("{0}", _format);
        _formatInitialized = true;
    }

    public void SetValue(float value, float maxValue)
    {
        if (MathF.Abs(value - _value) < _minChange && MathF.Abs(maxValue - _maxValue) < _minChange)
            return;
        if (!_formatInitialized)
            InitializeFormat();
        _value = value;
        _maxValue = maxValue;
        if (_text is not null)
            _text.Text = _displayInTimeFormat
                ? string.Format(CultureInfo.InvariantCulture, _format, TimeText(value))
                : NumberText(value, maxValue);
        if (_fill is not null)
        {
            var fraction = value / (maxValue == 0 ? 1 : maxValue);
            if (_fill.FillMethod != FillMethod.None)
                _fill.FillAmount = fraction;
            else if (_fill.RectTransform is { } rt)
                rt.AnchorMax = rt.AnchorMax with { X = fraction };
        }
    }

    /// <summary>"1:02:05", "1:05", "5", or empty for no time at all, unless the zero fields are asked for.</summary>
    string TimeText(float value)
    {
        var seconds = (int)(value % 60);
        var hours = (int)(value / 3600);
        var minutes = (int)(value / 60) - hours * 60;
        if (hours > 0 || _showZeroHours)
            return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", hours, minutes, seconds);
        if (minutes > 0 || _showZeroMinutes)
            return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", minutes, seconds);
        if (seconds > 0 || _showZeroSeconds)
            return string.Format(CultureInfo.InvariantCulture, "{0}", seconds);
        return "";
    }

    string NumberText(float value, float maxValue)
    {
        var shown = _showPercentage ? value / maxValue : value;
        if (shown < float.MaxValue && maxValue < float.MaxValue)
            return string.Format(Numbers, _format, shown, maxValue);
        // A value or maximum without bound shows the infinity symbol, the other one as plain text.
        object first = shown < float.MaxValue ? shown.ToString(CultureInfo.InvariantCulture) : _infinitySymbol;
        object second = maxValue < float.MaxValue ? maxValue.ToString(CultureInfo.InvariantCulture) : _infinitySymbol;
        return string.Format(Numbers, _format, first, second);
    }

    public void SetFillColor(Color color)
    {
        if (_fill is not null)
            _fill.Color = color;
    }
}
