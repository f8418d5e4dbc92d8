using Tellimo.Engine.UI;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>A button of the game's screens: each click sounds through the nearest widget's UI service.</summary>
public class UIButton : Button
{
    public bool _playClickSound = true;

    /// <summary>Played instead of the common click when it has clips.</summary>
    public AudioSetup? _customClickSound;

    UIElementSound _sound;

    public void PlayClickSound() => _sound.Play(Entity, _customClickSound);

    protected override void OnCreate()
    {
        base.OnCreate();
        OnClick.AddListener(OnClicked);
    }

    protected override void OnDestroy()
    {
        OnClick.RemoveListener(OnClicked);
        base.OnDestroy();
    }

    // The click sounds from its own listener, so Enter on a selected button sounds as a click does.
    void OnClicked()
    {
        if (_playClickSound)
            PlayClickSound();
    }

    /// <summary>Silences the toolkit's own click: this button plays through its widget instead.</summary>
    protected override void PlayToolkitClick() { }
}
