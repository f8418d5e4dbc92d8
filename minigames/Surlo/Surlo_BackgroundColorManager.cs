/*
 * Picks background colours and writes them into a material; SurloGradient reads them there and
 * does the easing. OnStart sets theme 0, and ApplyBackgroundColor or SetBackgroundColor draws
 * another at random, which may be the one already showing. One live instance at a time owns
 * Instance.
 */
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;

namespace Tellimo.Surlo;

/// <summary>Owns the background gradient: theme 0 at the start, a random one of the three at every star.</summary>
public sealed class Surlo_BackgroundColorManager : Component
{
    public static Surlo_BackgroundColorManager? Instance { get; private set; }

    static Surlo_BackgroundColorManager() => StaticState.Register(() => Instance = null);

    public float currentHueValue;
    public Material? gradientMaterial;

    /// <summary>Draws the theme at every star; the scene may seed it for a repeatable run.</summary>
    public Random random = Random.Shared;

    protected override void OnCreate()
    {
        // A second manager removes its whole entity, not just itself; OnDestroy's check then
        // leaves the first one's Instance intact.
        if (Instance.IsAlive() && Instance != this)
        {
            Entity.Destroy();
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void OnStart() => ApplyGradient(0);

    public void ApplyBackgroundColor()
    {
        UpdateHueValue();
        // The upper bound is exclusive, giving 0 to 2; a new entry in Themes needs it raised here
        // and in SetBackgroundColor.
        ApplyGradient(random.Next(0, 3));
    }

    public void SetBackgroundColor() => ApplyGradient(random.Next(0, 3));

    public void UpdateHueValue()
    {
        // Steps by 0.1 and wraps to 0 on reaching 1. ApplyGradient picks from Themes alone, so
        // this value doesn't affect the colours shown.
        currentHueValue += SurloTuning.HueStep;
        if (currentHueValue >= 1)
            currentHueValue = 0;
    }

    public float GetRandomHueValue() => random.Next(0, 10) / 10f;

    public void ApplyGradient(int theme)
    {
        Color top,
            bottom;
        // The cast turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends.
        if ((uint)theme < (uint)SurloTuning.Themes.Length)
        {
            var (t, b) = SurloTuning.Themes[theme];
            top = Color.FromHsv(t.H, t.S, t.V);
            bottom = Color.FromHsv(b.H, b.S, b.V);
        }
        else
        {
            Log.Warning("Invalid theme index. Defaulting to white.");
            top = bottom = Color.White;
        }
        SetGradient(top, bottom);
    }

    public void SetGradient(Color top, Color bottom)
    {
        if (gradientMaterial is null)
        {
            Log.Warning("Gradient material not assigned.");
            return;
        }
        gradientMaterial.SetColor(SurloGradient.TopColor, top);
        gradientMaterial.SetColor(SurloGradient.BottomColor, bottom);
    }
}
