using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Surlo;

/// <summary>
/// The ball's look: it swells a little and its trail widens while the press pushes it, the trail takes the streak's
/// colour, and the ball vanishes into its shatter when it dies.
/// </summary>
public sealed class SurloBallLook : Component
{
    public Surlo_Player? player;
    public SpriteRenderer? ball;
    public TrailRenderer? trail;
    public SpriteRenderer? halo;

    float push;
    Color? shownTint;

    protected override void OnLateUpdate()
    {
        if (player is null)
            return;
        if (player.isDead)
        {
            if (ball is not null)
                ball.Enabled = false;
            if (halo is not null)
                halo.Enabled = false;
            if (trail is not null)
                trail.Emitting = false;
            return;
        }
        var target = player.IsPressed ? 1f : 0f;
        push += (target - push) * Math.Min(1, Time.DeltaTime * 12);
        if (ball is not null)
            ball.Size = new Vector2(2 * SurloTuning.PlayerRadius * (1 + 0.12f * push));
        if (halo is not null)
            halo.Color = Color.White.WithAlpha(0.12f + 0.18f * push);
        if (trail is not null)
        {
            trail.StartWidth = 2 * SurloTuning.PlayerRadius * (0.8f + 0.25f * push);
            var m = Surlo_GameManager.instance;
            var tint = m is { StreakTier: >= 0 } ? m.gameSettings.streakTiers[m.StreakTier].color : SurloTuning.TrailStart;
            if (shownTint != tint)
            {
                shownTint = tint;
                trail.Colors = new ColorGradient(tint.WithAlpha(0.85f), tint.WithAlpha(0));
            }
        }
    }
}
