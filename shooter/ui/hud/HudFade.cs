using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// Scheduled alpha fades on one canvas group: each step waits its delay, then reads the alpha it starts from and
/// eases to its target. Steps scheduled together therefore chain (fade in, then out) without a routine.
/// </summary>
public sealed class HudFade(CanvasGroup group)
{
    readonly record struct Step(float Start, float Duration, float To);

    readonly List<Step> steps = new(4);
    float clock;
    float from;
    int running = -1;

    public CanvasGroup Group => group;
    public bool IsRunning => steps.Count > 0;

    public void Kill()
    {
        steps.Clear();
        running = -1;
        clock = 0;
    }

    public HudFade To(float alpha, float duration, float delay = 0)
    {
        steps.Add(new Step(clock + delay, duration, alpha));
        return this;
    }

    public void Tick(float dt)
    {
        if (steps.Count == 0)
            return;
        clock += dt;
        while (steps.Count > 0)
        {
            var s = steps[0];
            if (clock < s.Start)
                return;
            if (running != 0)
            {
                from = group.Alpha;
                running = 0;
            }
            var t = s.Duration <= 0 ? 1 : Math.Clamp((clock - s.Start) / s.Duration, 0, 1);
            group.Alpha = from + (s.To - from) * t;
            if (t < 1)
                return;
            steps.RemoveAt(0);
            running = -1;
        }
        clock = 0;
    }
}
