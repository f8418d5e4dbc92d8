using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>The screen shown while a peer connects or leaves: it fades in and out and shows the driver's status each frame.</summary>
public sealed class LoadingScene : Component
{
    public const float FadeSeconds = 0.5f;

    public CanvasGroup? Fader;
    public Label? StatusLabel;
    public Label? DescriptionLabel;
    float target = 1;

    public bool IsFading => Fader is { } f && MathF.Abs(f.Alpha - target) > 0.001f;

    public void FadeIn() => target = 1;

    public void FadeOut() => target = 0;

    protected override void OnCreate()
    {
        if (Fader is not null)
            Fader.Alpha = 0;
    }

    protected override void OnUpdate()
    {
        if (Fader is { } f)
        {
            var step = Time.UnscaledDeltaTime / FadeSeconds;
            f.Alpha = f.Alpha < target ? MathF.Min(target, f.Alpha + step) : MathF.Max(target, f.Alpha - step);
        }
        if (Global.Networking is { } n && n.IsAlive())
        {
            if (StatusLabel is not null)
                StatusLabel.Text = n.Status.Length > 0 ? n.Status : "Loading";
            if (DescriptionLabel is not null)
                DescriptionLabel.Text = n.StatusDescription;
        }
    }
}
