using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>
/// A slider of the game's screens: its value shows in a label (as a number, a percentage or remapped into another
/// range), and a drag sounds at its start and its end through the nearest widget's UI service.
/// </summary>
public class UISlider : Slider
{
    public Label? _valueText;
    public string _valueFormat = "f1";
    public bool _playValueChangedSound = true;
    public bool _showAsPercentage;
    public bool _remapTheSliderMinMaxValues;
    public SliderRemapValue? _remapTheSliderMinMaxValuesTo;
    public AudioSetup? _customValueChangedSound;

    UIElementSound _sound;

    protected override void OnCreate()
    {
        base.OnCreate();
        OnValueChanged.AddListener(OnValueChange);
        UpdateText();
    }

    protected override void OnDestroy()
    {
        OnValueChanged.RemoveListener(OnValueChange);
        base.OnDestroy();
    }

    /// <summary>Sets the value without telling the listeners, and shows it.</summary>
    public void SetValue(float value)
    {
        SetValueWithoutNotify(value);
        UpdateText();
    }

    void OnValueChange(float _) => UpdateText();

    public void UpdateText()
    {
        if (_valueText is null)
            return;
        var v = Value;
        if (_remapTheSliderMinMaxValues && _remapTheSliderMinMaxValuesTo is { } remap)
            v = remap.Remap(Value, Min, Max);
        if (_showAsPercentage)
        {
            var percent = _remapTheSliderMinMaxValues ? v : v * 100;
            _valueText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Round(percent, MidpointRounding.ToEven));
        }
        else
            _valueText.Text = v.ToString(_valueFormat, CultureInfo.InvariantCulture);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable && e.Button == MouseButton.Left)
            PlayValueChangedSound();
        base.OnPointerDown(e);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        if (e.Button == MouseButton.Left)
            PlayValueChangedSound();
        base.OnPointerUp(e);
    }

    void PlayValueChangedSound()
    {
        if (_playValueChangedSound)
            _sound.Play(Entity, _customValueChangedSound);
    }
}
