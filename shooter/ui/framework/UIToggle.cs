using Tellimo.Engine.UI;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>A toggle of the game's screens: a change of value sounds through the nearest widget's UI service.</summary>
public class UIToggle : Toggle
{
    public bool _playValueChangedSound = true;

    public AudioSetup? _customValueChangedSound;

    UIElementSound _sound;

    protected override void OnCreate()
    {
        base.OnCreate();
        OnValueChanged.AddListener(OnToggled);
    }

    protected override void OnDestroy()
    {
        OnValueChanged.RemoveListener(OnToggled);
        base.OnDestroy();
    }

    void OnToggled(bool on)
    {
        if (!_playValueChangedSound)
            return;
        // In a group that keeps one on, the toggle that turns on in the same change sounds for both.
        if (!on && Group is { AllowSwitchOff: false })
            return;
        _sound.Play(Entity, _customValueChangedSound);
    }

    protected override void PlayToolkitClick() { }
}
