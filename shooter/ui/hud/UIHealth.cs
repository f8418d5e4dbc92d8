/*
 * Shows the health and shield of whichever source is passed to UpdateHealth, which drives
 * everything here and takes the frame's dt. Labels, colours and bar targets are rewritten only
 * when a shown whole number differs from the last one drawn, while the two BarAnimation objects
 * and the critical pulse advance on each call. BarAnimation eases an image's fill from wherever it
 * stands to a new target, so quick successive changes don't make the bar jump.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>Health and shield numbers and bars, the health colour and the critical pulse.</summary>
public sealed class UIHealth : UIWidget
{
    public Label? HealthText;
    public Image? HealthProgress;
    public Label? MaxHealthText;
    public Graphic? HealthIcon;
    public Graphic? HealthIcon2;
    public float HealthAnimationDuration = 0.2f;

    /// <summary>From empty (first) to full (last) health.</summary>
    public Color[] HealthColors = [];

    /// <summary>The pulse shown while health is critical.</summary>
    public CanvasGroup? CriticalPulse;
    public float CriticalThreshold = 0.2f;
    public Graphic? ShieldIcon;
    public Label? ShieldText;
    public Color ShieldInactiveColor = new(0.5f, 0.5f, 0.5f);
    public Image? ShieldProgress;
    public Label? MaxShieldText;

    /// <summary>
    /// The last values drawn, where -1 means nothing drawn yet for the current source.
    /// </summary>
    int lastHealth = -1;
    int lastMaxHealth = -1;
    int lastShield = -1;
    int lastMaxShield = -1;
    IHudHealth? health;
    Color shieldColor = Color.White;
    readonly BarAnimation healthBar = new();
    readonly BarAnimation shieldBar = new();
    /// <summary>
    /// Seconds since the pulse began; a negative value means it is off.
    /// </summary>
    float pulseClock = -1;

    public bool IsCriticalPulsing => pulseClock >= 0;

    protected override void OnCreate()
    {
        // The icon's built colour is read before UpdateHealth can tint it, so it can be restored
        // when the shield comes back above 0.
        if (ShieldIcon is not null)
            shieldColor = ShieldIcon.Color;
    }

    protected override void OnVisible() => StopPulse();

    public void UpdateHealth(IHudHealth current, float dt)
    {
        // A different source clears the remembered numbers, so its values are drawn even where
        // they equal those of the source before it.
        if (!ReferenceEquals(current, health))
        {
            health = current;
            lastHealth = lastMaxHealth = lastShield = lastMaxShield = -1;
        }
        var h = HudNumbers.ShownHealth(current.CurrentHealth);
        if (h != lastHealth)
        {
            healthBar.Start(HealthProgress, current.MaxHealth > 0 ? h / current.MaxHealth : 0, HealthAnimationDuration);
            HealthText.SetText(HudNumbers.Plain(h));
            UpdateHealthColor(current);
            ShowCriticalAnimation(current.MaxHealth > 0 ? h / current.MaxHealth : 0);
            lastHealth = h;
        }
        var m = (int)current.MaxHealth;
        if (m != lastMaxHealth)
        {
            MaxHealthText.SetText(HudNumbers.Plain(m));
            lastMaxHealth = m;
        }
        var s = (int)current.CurrentShield;
        if (s != lastShield)
        {
            // A zero maximum would fill the bar with NaN: show it empty.
            shieldBar.Start(ShieldProgress, current.MaxShield > 0 ? s / current.MaxShield : 0, HealthAnimationDuration);
            ShieldText.SetText(HudNumbers.Plain(s));
            var tint = s > 0 ? shieldColor : ShieldInactiveColor;
            if (ShieldText is not null)
                ShieldText.Color = tint;
            if (ShieldIcon is not null)
                ShieldIcon.Color = tint;
            UpdateHealthColor(current);
            lastShield = s;
        }
        var ms = (int)current.MaxShield;
        if (ms != lastMaxShield)
        {
            MaxShieldText.SetText(HudNumbers.Plain(ms));
            lastMaxShield = ms;
        }
        // Ticked outside the change checks, because an animation has to go on through frames in
        // which no number changes.
        healthBar.Tick(dt);
        shieldBar.Tick(dt);
        TickPulse(dt);
    }

    /// <summary>
    /// Spreads the colours evenly over 0 to 1 and blends the two neighbours. With three colours,
    /// 0.75 gives x = 1.5, halfway between colours 1 and 2. At full health i is already the last
    /// index, so the second index is capped to stay inside the array.
    /// </summary>
    public Color GetHealthColor(float progress)
    {
        var n = HealthColors.Length;
        if (n == 0)
            return Color.White;
        var x =
            progress <= 0 ? 0
            : progress >= 1 ? n - 1
            : progress * (n - 1);
        var i = (int)x;
        return Color.Lerp(HealthColors[i], HealthColors[Math.Min(i + 1, n - 1)], Math.Clamp(x - i, 0, 1));
    }

    public void UpdateHealthColor(IHudHealth current)
    {
        var color = GetHealthColor(current.MaxHealth > 0 ? current.CurrentHealth / current.MaxHealth : 0);
        if (HealthIcon is not null)
            HealthIcon.Color = color;
        if (HealthIcon2 is not null)
            HealthIcon2.Color = color;
        if (HealthProgress is not null)
            HealthProgress.Color = color;
    }

    public void ShowCriticalAnimation(float progress)
    {
        // The threshold itself counts as critical, and so does 0. A pulse already running keeps
        // its clock, so further damage doesn't restart the wave.
        if (progress > CriticalThreshold && IsCriticalPulsing)
            StopPulse();
        else if (progress <= CriticalThreshold && !IsCriticalPulsing)
            pulseClock = 0;
    }

    void StopPulse()
    {
        pulseClock = -1;
        if (CriticalPulse is not null)
            CriticalPulse.Alpha = 0;
    }

    void TickPulse(float dt)
    {
        if (pulseClock < 0 || CriticalPulse is null)
            return;
        pulseClock += dt;
        // A raised cosine that starts at alpha 0, peaks after about 0.36 s and repeats 1.4 times a
        // second, so the pulse begins without a jump.
        CriticalPulse.Alpha = 0.5f - 0.5f * MathF.Cos(pulseClock * MathF.PI * 2 * 1.4f);
    }
}

/// <summary>A fill amount eased out-quad to a target; a new start replaces the running one.</summary>
public sealed class BarAnimation
{
    Image? image;
    float from;
    float to;
    float duration;
    /// <summary>
    /// Negative while idle; Start sets it to 0 and Tick returns it to -1 at the end.
    /// </summary>
    float elapsed = -1;

    public void Start(Image? target, float amount, float seconds)
    {
        image = target;
        if (image is null)
            return;
        // Starting from the fill on screen lets a new target take over in mid-animation without a
        // jump.
        from = image.FillAmount;
        to = Math.Clamp(amount, 0, 1);
        duration = seconds;
        elapsed = 0;
        // With no duration the target is applied here, without waiting for the next Tick.
        if (seconds <= 0)
            Tick(0);
    }

    public void Tick(float dt)
    {
        if (elapsed < 0 || image is null)
            return;
        elapsed += dt;
        var t = duration <= 0 ? 1 : Math.Clamp(elapsed / duration, 0, 1);
        // Fast at first, slow at the end: going from 1 to 0.4, half the time gives eased = 0.75
        // and a fill of 0.55.
        var eased = 1 - (1 - t) * (1 - t);
        image.FillAmount = from + (to - from) * eased;
        if (t >= 1)
            elapsed = -1;
    }
}
