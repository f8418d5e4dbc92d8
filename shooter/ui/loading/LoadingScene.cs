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

    /// <summary>The leave dialog: Escape opens it, yes stops the session.</summary>
    public Entity? Dialog;

    float target = 1;

    public bool IsFading => Fader is { } f && MathF.Abs(f.Alpha - target) > 0.001f;

    public void FadeIn() => target = 1;

    public void FadeOut()
    {
        CloseDialog(leave: false);
        target = 0;
    }

    public bool IsDialogOpen => Dialog is { ActiveSelf: true };

    /// <summary>Closes the leave dialog; with yes, the session stops and the menu follows.</summary>
    public void CloseDialog(bool leave)
    {
        if (!IsDialogOpen)
            return;
        Dialog!.SetActive(false);
        if (leave)
            Global.Networking?.StopGame();
    }

    // References are wired after the component is made, so the first state is set when it starts.
    protected override void OnStart()
    {
        if (Fader is not null && target > 0 && Fader.Alpha >= 1)
            Fader.Alpha = 0;
        Dialog?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape) && Dialog is not null)
        {
            Dialog.SetActive(true);
            Input.CursorLocked = false;
            Input.CursorVisible = true;
        }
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
