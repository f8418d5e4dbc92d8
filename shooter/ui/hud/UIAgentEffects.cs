using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>Full-screen feedback on the observed agent: damage flashes, heal and shield pop-ups, death, low health, flash blindness.</summary>
public sealed class UIAgentEffects : UIWidget
{
    public CanvasGroup? HitGroup;
    public CanvasGroup? CriticalHitGroup;
    public Entity? DeathGroup;
    public float CriticalHitDamageThreshold = 20;
    public CanvasGroup? LowHealthGroup;
    public float HealthThreshold75 = 75;
    public float HealthThreshold50 = 50;
    public float HealthThreshold20 = 20;
    public float OpacityMin75 = 0.1f;
    public float OpacityMax75 = 0.15f;
    public float OpacityMin50 = 0.2f;
    public float OpacityMax50 = 0.25f;
    public float Opacity20 = 0.5f;
    public float LowHealthEffectDuration = 5;
    public Label? Heal;
    public Label? Shield;
    public CanvasGroup? EyesFlashOverlay;
    public float HitFadeInDuration = 0.1f;
    public float HitFadeOutDuration = 0.7f;
    public float HealAnimationDuration = 2;
    public CanvasGroup? HealObject;

    /// <summary>The heal clip: plays for the heal's duration, then the widget goes back to rest (the idle clip).</summary>
    public Tellimo.Shooter.Framework.SimpleAnimation? HealAnimation;
    public AudioClip? HitSound;
    public AudioClip? CriticalHitSound;
    public AudioClip? DeathSound;
    public UIHitDirection? HitDirection;
    public Action<AudioClip?>? PlayClip;

    /// <summary>Uniform draws for the vignette's opacity ranges; seeded in tests.</summary>
    public Random Random = new();

    float previousHealthPercentage = 100;
    readonly Queue<float> pendingLowHealthEffects = new();
    float lowHealthLeft = -1;
    float healLeft = -1;
    HudFade? hitFade;
    HudFade? criticalFade;
    IHudHealth? health;

    /// <summary>Opacities of the vignettes shown so far, oldest first (what a player saw).</summary>
    public List<float> ShownVignettes { get; } = [];
    public bool IsPlayingLowHealthEffect => lowHealthLeft >= 0;

    protected override void OnVisible() => ResetEffects();

    /// <summary>Back to rest: no flash, overlay, pop-up, vignette or hit arc, nothing queued, the health taken as full.</summary>
    void ResetEffects()
    {
        if (HitGroup is not null)
            HitGroup.Alpha = 0;
        if (CriticalHitGroup is not null)
            CriticalHitGroup.Alpha = 0;
        if (EyesFlashOverlay is not null)
            EyesFlashOverlay.Alpha = 0;
        DeathGroup.SetShown(false);
        Heal.SetShown(false);
        Shield.SetShown(false);
        if (LowHealthGroup is not null)
            LowHealthGroup.Alpha = 0;
        LowHealthGroup.SetShown(false);
        previousHealthPercentage = 100;
        pendingLowHealthEffects.Clear();
        lowHealthLeft = -1;
        healLeft = -1;
        HealAnimation?.Stop();
        HealObject.SetShown(false);
        hitFade?.Kill();
        criticalFade?.Kill();
        HitDirection?.Clear();
        effectsOf = null;
    }

    // The agent whose hits and health the effects show, and whether it lived at the last frame.
    IHudAgent? effectsOf;
    bool effectsOfAlive;

    public void UpdateEffects(IHudAgent agent, float dt)
    {
        // What one life went through is not the next one's: a vignette queued by the hits that killed the last body
        // would otherwise glow on over the new one at full health. Another body, or the same one back from the dead,
        // starts from rest.
        var alive = agent.Health is { IsAlive: true };
        if (effectsOf is not null && (!ReferenceEquals(agent, effectsOf) || (alive && !effectsOfAlive)))
            ResetEffects();
        effectsOf = agent;
        effectsOfAlive = alive;
        health = agent.Health;
        DeathGroup.SetShown(health is { IsAlive: false });
        HitDirection?.UpdateDirection(agent.Yaw);
        if (health is { IsAlive: true })
            CheckLowHealthThresholds(health);
        TickLowHealth(dt);
        if (EyesFlashOverlay is not null)
            EyesFlashOverlay.Alpha = agent.EyesFlashValue;
        hitFade?.Tick(dt);
        criticalFade?.Tick(dt);
        if (healLeft >= 0 && (healLeft -= dt) < 0)
        {
            HealObject.SetShown(false);
            HealAnimation?.Stop();
        }
    }

    /// <summary>The heal clip from its start; it returns to the idle pose when its time is up.</summary>
    public void PlayHealEffect() => HealAnimation?.Play(forceRestart: true);

    public void OnHitTaken(HitData hit)
    {
        if (hit.Amount <= 0)
            return;
        switch (hit.Action)
        {
            case EHitAction.Shield:
                Shield.Restart();
                Shield.SetText($"+{(int)hit.Amount} Shield");
                break;
            case EHitAction.Heal:
                var alpha = CalculateEffectAlpha(hit);
                if (HealObject is not null)
                {
                    HealObject.Alpha = alpha;
                    HealObject.Restart();
                    healLeft = HealAnimationDuration;
                }
                PlayHealEffect();
                Heal.Restart();
                Heal.SetText($"+{(int)hit.Amount} HP");
                break;
            case EHitAction.Damage:
                if (hit.IsCritical || hit.Amount > CriticalHitDamageThreshold)
                {
                    Flash(CriticalHitGroup, ref criticalFade, 1);
                    PlayClip?.Invoke(CriticalHitSound);
                }
                else
                {
                    Flash(HitGroup, ref hitFade, Math.Clamp(hit.Amount / CriticalHitDamageThreshold, 0, 1));
                    PlayClip?.Invoke(HitSound);
                }
                HitDirection?.ShowHit(hit);
                if (hit.IsFatal)
                {
                    DeathGroup.SetShown(true);
                    PlayClip?.Invoke(DeathSound);
                }
                break;
        }
    }

    void Flash(CanvasGroup? group, ref HudFade? fade, float alpha)
    {
        if (group is null)
            return;
        fade ??= new HudFade(group);
        fade.Kill();
        fade.To(alpha, HitFadeInDuration).To(0, HitFadeOutDuration, HitFadeInDuration);
    }

    /// <summary>The heal overlay's alpha: stronger the lower the health it heals.</summary>
    public float CalculateEffectAlpha(HitData hit)
    {
        var target = hit.Target as IHudHealth ?? health;
        if (target is not { IsAlive: true })
            return 0.4f;
        var p = Math.Clamp(target.CurrentHealth / MathF.Max(target.MaxHealth, 1), 0, 1);
        if (p > 0.75f)
            return Lerp(0.15f, 0.10f, (p - 0.75f) * 4);
        if (p > 0.5f)
            return Lerp(0.25f, 0.20f, (p - 0.5f) * 4);
        if (p > 0.25f)
            return Lerp(0.35f, 0.30f, (p - 0.25f) * 4);
        return 0.8f;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    public float GetOpacityForThreshold(float threshold)
    {
        if (threshold <= HealthThreshold20)
            return Opacity20;
        if (threshold <= HealthThreshold50)
            return OpacityMin50 + (float)Random.NextDouble() * (OpacityMax50 - OpacityMin50);
        if (threshold <= HealthThreshold75)
            return OpacityMin75 + (float)Random.NextDouble() * (OpacityMax75 - OpacityMin75);
        return 0;
    }

    void CheckLowHealthThresholds(IHudHealth h)
    {
        if (LowHealthGroup is null)
            return;
        var q = h.CurrentHealth / MathF.Max(h.MaxHealth, 1) * 100;
        var p = previousHealthPercentage;
        foreach (var t in (ReadOnlySpan<float>)[HealthThreshold75, HealthThreshold50, HealthThreshold20])
            if (p > t && q <= t)
                pendingLowHealthEffects.Enqueue(t);
        previousHealthPercentage = q;
    }

    // One vignette at a time: each crossed threshold shows for its full duration, in the order crossed.
    void TickLowHealth(float dt)
    {
        if (LowHealthGroup is null)
            return;
        if (lowHealthLeft >= 0)
        {
            lowHealthLeft -= dt;
            if (lowHealthLeft > 0)
                return;
            LowHealthGroup.Alpha = 0;
            LowHealthGroup.SetShown(false);
            lowHealthLeft = -1;
        }
        if (pendingLowHealthEffects.Count == 0)
            return;
        var opacity = GetOpacityForThreshold(pendingLowHealthEffects.Dequeue());
        LowHealthGroup.SetShown(true);
        LowHealthGroup.Alpha = opacity;
        ShownVignettes.Add(opacity);
        lowHealthLeft = LowHealthEffectDuration;
    }
}
