/*
 * Builds two one-shot particle systems and animates the answers to swaps and scores. Both systems
 * emit a single burst instead of a steady stream, but the shatter starts when its entity is
 * activated, while the sparkle waits for Play. ColourSwapFx listens to the static Swapped and
 * Scored events, restarts a scale tween on the cube or score label, and moves its one sparkle
 * system to each swapped cube.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;
using P = Tellimo.ColourSwap.Art.ColourSwapPalette;

namespace Tellimo.ColourSwap.Art;

/// <summary>The particle effects: the shatter of a crashed group, and the sparkle thrown off by a swapped cube.</summary>
public static class ColourSwapEffects
{
    /// <summary>The shatter, inactive until the crash detaches and wakes it.</summary>
    public static Entity Explosion(Entity group)
    {
        var e = new Entity(ColourSwapScene.ExplosionName, group);
        // Deactivated before the particle system is added, because PlayOnEnable would otherwise
        // set off the burst while the group is still being built.
        e.SetActive(false);
        var p = e.AddComponent<ParticleSystem>();
        p.PlayOnEnable = true;
        p.Looping = false;
        p.Duration = 1.4f;
        p.EmissionRate = 0;
        p.Bursts.Add(new ParticleBurst(0, 110));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 1.4f;
        p.StartLifetime = new FloatRange(0.5f, 1.3f);
        p.StartSpeed = new FloatRange(5, 16);
        p.StartSize = new FloatRange(0.25f, 0.7f);
        p.StartColor = P.Solid;
        p.StartColorMax = Color.White;
        p.ColorOverLifetime = new ColorGradient((0, Color.White), (0.6f, Color.White), (1, Color.White.WithAlpha(0)));
        // Particles shrink over their lifetime from full size to 0.3 of it, while the gradient
        // above fades them out after 60 per cent.
        p.SizeOverLifetime = t => 1 - t * 0.7f;
        p.Drag = 1.5f;
        p.GravityModifier = 1.2f;
        p.CastShadows = false;
        return e;
    }

    /// <summary>A small burst of sparks, played where a cube was swapped.</summary>
    public static ParticleSystem Sparkle(Entity parent)
    {
        var p = new Entity("Swap Sparkle", parent).AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = 0.4f;
        p.EmissionRate = 0;
        p.Bursts.Add(new ParticleBurst(0, 18));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.5f;
        p.StartLifetime = new FloatRange(0.2f, 0.45f);
        p.StartSpeed = new FloatRange(2, 5);
        p.StartSize = new FloatRange(0.1f, 0.22f);
        p.StartColor = P.Spark;
        p.StartColorMax = Color.White;
        p.ColorOverLifetime = new ColorGradient((0, Color.White), (1, Color.White.WithAlpha(0)));
        p.Additive = true;
        p.CastShadows = false;
        return p;
    }
}

/// <summary>Answers each action with motion: a swapped cube pops, the score swells on each wall, sparks fly.</summary>
public sealed class ColourSwapFx : Component
{
    public ParticleSystem? sparkle;
    public Label? score;

    /// <summary>
    /// The events are static and outlive this component, so each subscription here needs its match
    /// in OnDisable; a missed one would keep calling a dead component.
    /// </summary>
    protected override void OnEnable()
    {
        ColorSwap.Swapped += OnSwapped;
        PlayerLogic.Scored += OnScored;
    }

    protected override void OnDisable()
    {
        ColorSwap.Swapped -= OnSwapped;
        PlayerLogic.Scored -= OnScored;
    }

    void OnSwapped(Entity cube)
    {
        var t = cube.Transform;
        // A second swap within 0.22 seconds stops the running pop, then starts again from 0.7.
        // SetTarget ties the new tween to the transform so that this call can find it.
        Tween.Kill(t);
        t.LocalScale = new Vector3(0.7f);
        t.TweenScale(1, 0.22f).SetEase(Ease.OutBack).SetTarget(t);
        if (sparkle.IsAlive())
        {
            // Moved before Play so that the burst starts at the cube.
            sparkle!.Transform.Position = t.Position;
            sparkle.Play();
        }
    }

    void OnScored(int value)
    {
        // The label is optional and may already be destroyed when a score arrives.
        if (!score.IsAlive())
            return;
        var t = score!.Transform;
        Tween.Kill(t);
        t.LocalScale = new Vector3(1.35f);
        t.TweenScale(1, 0.3f).SetEase(Ease.OutBack).SetTarget(t);
    }
}
