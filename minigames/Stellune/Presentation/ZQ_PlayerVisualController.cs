using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Stellune;

namespace Tellimo.ZQ;

/// <summary>The glider's looks on a crash: the broken body, the wreck animation and the crash sound.</summary>
public sealed class ZQ_PlayerVisualController : Component
{
    public Entity? defaultBody;
    public Entity? brokenBody;
    public ShipWreckAnimation? deathAnimator;
    public float fadeAmount = 0.5f;

    readonly List<SpriteRenderer> sprites = [];

    public void Die()
    {
        defaultBody?.SetActive(false);
        brokenBody?.SetActive(true);
        if (deathAnimator is not null)
        {
            deathAnimator.Entity.SetActive(true);
            deathAnimator.Play();
        }
        if (ZQ_AudioManager.TryGet(out var audio))
            audio.PlayAudioByType(StelluneSoundNames.Crash);
    }

    public void ResetPlayerState()
    {
        defaultBody?.SetActive(true);
        brokenBody?.SetActive(false);
        if (deathAnimator is not null)
        {
            deathAnimator.Stop();
            deathAnimator.Entity.SetActive(false);
        }
    }

    /// <summary>Halves the alpha of every active sprite of the glider (bound to an animation moment, if any).</summary>
    public void FadeOut()
    {
        sprites.Clear();
        Entity.GetComponentsInChildren(sprites);
        foreach (var s in sprites)
            FadeSpriteRenderer(s);
    }

    public void FadeSpriteRenderer(SpriteRenderer? spriteRenderer)
    {
        if (spriteRenderer is null)
            return;
        var c = spriteRenderer.Color;
        spriteRenderer.Color = c.WithAlpha(c.A * fadeAmount);
    }
}
