/*
 * Builds an overlay canvas and animates its hint. Build creates the widgets and attaches the
 * component; the scene then passes the streak bar and label to the game manager, while OnUpdate
 * here touches only the hint. Current holds the instance created last and is cleared when that one
 * is destroyed.
 */
using System.Globalization;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Surlo;

/// <summary>
/// Surlo's own overlay over the shell's: the streak bar with its tier label, and the "hold" hint that fades at
/// the first press.
/// </summary>
public sealed class SurloHud : Component
{
    public static SurloHud? Current { get; private set; }

    static SurloHud() => StaticState.Register(() => Current = null);

    public Image? streakFill;
    public Label? streakText;
    public Label? hint;
    /// <summary>
    /// Optional: Build leaves it null, and ShowScore then does nothing.
    /// </summary>
    public Label? score;

    float hintAlpha = 1;
    bool pressedOnce;

    protected override void OnCreate() => Current = this;

    protected override void OnDestroy()
    {
        // A newer HUD may have taken over Current already; the check keeps an older one from
        // clearing it.
        if (Current == this)
            Current = null;
    }

    /// <summary>Shows the running total (the shell's panel shows it as well when the shell is there).</summary>
    public void ShowScore(int total)
    {
        if (score is not null)
            score.Text = total.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowResult(int finalScore) => ShowScore(finalScore);

    protected override void OnUpdate()
    {
        if (hint is null)
            return;
        // Presses before the game has started don't count, so the hint stays up until the first
        // one in play.
        if (Surlo_GameManager.instance is { IsGameStarted: true } && SurloInput.Pressed)
            pressedOnce = true;
        var target = pressedOnce || Surlo_GameManager.instance is { isGameOver: true } ? 0f : 1f;
        // Closes a tenth of the gap per frame at 60 frames a second; the cap at 1 stops a frame
        // longer than 1/6 s from overshooting.
        hintAlpha += (target - hintAlpha) * Math.Min(1, Time.UnscaledDeltaTime * 6);
        // Swings between 0.5 and 1 until the first press, then holds at 1 so the fade runs evenly.
        var pulse = pressedOnce ? 1 : 0.75f + 0.25f * MathF.Sin(Time.UnscaledTime * 4);
        hint.Color = hint.Color.WithAlpha(hintAlpha * pulse);
        if (hintAlpha < 0.01f && pressedOnce)
            hint.Entity.SetActive(false);
    }

    public static SurloHud Build()
    {
        var canvas = UiBuilder.Canvas("Surlo HUD", sortOrder: 5, referenceResolution: new Vector2(540, 960), matchWidthOrHeight: 0.5f);
        var ui = new UiBuilder(canvas.Entity);
        var bar = ui.Panel("StreakBar", Place.Top(250, 22, 0, -128), new Color(0.06f, 0.07f, 0.16f, 0.45f), shadow: false, radius: 11);
        var fill = ui.Under(bar).Image("StreakFill", Place.Stretch(3), Color.White);
        fill.CornerRadius = 8;
        fill.FillMethod = FillMethod.Horizontal;
        var text = ui.Label("StreakText", "", Place.Top(120, 40, 0, -154), TextRole.Heading, Alignment.MiddleCenter, Color.White);
        var hint = ui.Label("Hint", "Hold to rise", Place.Bottom(400, 48, 0, 120), TextRole.Heading, Alignment.MiddleCenter, Color.White);
        var hud = canvas.Entity.Attach(
            new SurloHud
            {
                streakFill = fill,
                streakText = text,
                hint = hint,
            }
        );
        return (SurloHud)hud;
    }
}
