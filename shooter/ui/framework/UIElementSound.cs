using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>
/// How the UI's controls sound: through the nearest widget on them or above them, found once; a custom sound with
/// clips, or else the scene's common click. With no widget above, no sound.
/// </summary>
internal struct UIElementSound
{
    UIWidget? _parent;
    bool _looked;

    public void Play(Entity on, AudioSetup? custom)
    {
        if (!_looked)
        {
            _parent = UIWidget.Nearest(on);
            _looked = true;
        }
        if (_parent is null)
            return;
        if (custom is { Clips.Length: > 0 })
            _parent.PlaySound(custom, EForceBehaviour.None);
        else
            _parent.PlayClickSound();
    }
}
