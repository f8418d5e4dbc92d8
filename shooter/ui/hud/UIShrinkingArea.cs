using Tellimo.Engine;
using Tellimo.Engine.Audio;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The safe-zone timer: time to the next shrink with its bar, the announced next zone, and the shrink with its sound.</summary>
public sealed class UIShrinkingArea : UIWidget
{
    public Entity? RemainingProgressGroup;
    public Entity? RemainingTimeGroup;
    public Entity? AreaShrinkingGroup;
    public UIValue? RemainingProgressValue;
    public UIValue? RemainingProgressTimeValue;
    public UIValue? RemainingTimeValue;
    public AudioSource? ShrinkingSound;

    public void UpdateArea(IHudZone area)
    {
        var t = area.NextShrinkingRemaining;
        if (area.IsShrinking)
        {
            AreaShrinkingGroup.SetShown(true);
            RemainingProgressGroup.SetShown(false);
            RemainingTimeGroup.SetShown(false);
            // Started when silent, never restarted while it plays.
            if (ShrinkingSound is { IsPlaying: false })
                ShrinkingSound.Play();
            return;
        }
        ShrinkingSound?.Stop();
        AreaShrinkingGroup.SetShown(false);
        if (area.IsAnnounced)
        {
            RemainingProgressGroup.SetShown(true);
            RemainingTimeGroup.SetShown(true);
            RemainingTimeValue?.SetValue(t, 0);
        }
        else
        {
            RemainingTimeGroup.SetShown(false);
            RemainingProgressGroup.SetShown(t > 0);
        }
        RemainingProgressValue?.SetValue(area.ShrinkDelay - t, area.ShrinkDelay);
        RemainingProgressTimeValue?.SetValue(t, 0);
    }
}
