using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>The screen shown while a peer connects or leaves: it fades in and out and shows the driver's status each frame.</summary>
public sealed class LoadingScene : Component
{
    public const float FadeSeconds = 0.5f;

    /// <summary>Enabled to fade the screen in, and to fade it out; the one enabled last is the fade in progress.</summary>
    public UIFader? FadeInFader;
    public UIFader? FadeOutFader;
    public Label? StatusLabel;
    public Label? DescriptionLabel;

    /// <summary>The leave dialog: Escape opens it, yes stops the session.</summary>
    public Entity? Dialog;

    UIFader? activeFader;

    public bool IsFading => activeFader is { IsFinished: false };

    /// <summary>Shown, or fading in: from the first fade in until the fade out starts.</summary>
    public bool IsShown => activeFader is not null && activeFader == FadeInFader;

    /// <summary>Starts the fade in; a fade in already running goes on.</summary>
    public void FadeIn()
    {
        SetEnabled(FadeInFader, true);
        SetEnabled(FadeOutFader, false);
        activeFader = FadeInFader;
    }

    /// <summary>Closes the leave dialog as a no and starts the fade out.</summary>
    public void FadeOut()
    {
        CloseDialog(leave: false);
        SetEnabled(FadeInFader, false);
        SetEnabled(FadeOutFader, true);
        activeFader = FadeOutFader;
    }

    static void SetEnabled(UIFader? fader, bool enabled)
    {
        if (fader is not null)
            fader.Enabled = enabled;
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
        if (activeFader is null)
        {
            SetEnabled(FadeInFader, false);
            SetEnabled(FadeOutFader, false);
        }
        Dialog?.SetActive(false);
    }

    protected override void OnUpdate()
    {
        // Only over the screen itself: once it has faded out, Escape belongs to the match or the menu beneath.
        if (Input.GetKeyDown(Key.Escape) && Dialog is not null && IsShown)
        {
            Dialog.SetActive(true);
            Input.CursorLocked = false;
            Input.CursorVisible = true;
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
