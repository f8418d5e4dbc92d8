/*
 * Builds the particle systems that a car carries: each factory hangs an emitter entity under the
 * car, configures it in code and returns it. PlayOnEnable is off throughout, so the caller decides
 * when an effect starts. The explosion holds its own burst and the fire emits at a steady rate
 * with smoke as its child. The sparkle has neither rate nor burst, so its particles must come from
 * explicit Emit calls.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using P = Tellimo.Dorvane.Art.DorvanePalette;

namespace Tellimo.Dorvane.Art;

/// <summary>Particle effects: the crash's explosion, the fire with its smoke, and the sparkle of a caught disc.</summary>
public static class DorvaneEffects
{
    static Entity Emitter(string name, Entity parent, Vector3 local, bool upward)
    {
        var e = new Entity(name, parent);
        e.Transform.LocalPosition = local;
        // A pitch of -90 degrees turns the emitter's local +z to point up from the car.
        if (upward)
            e.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        return e;
    }

    public static ParticleSystem Explosion(Entity car)
    {
        var p = Emitter("Explosion", car, new Vector3(0, 0, 0), upward: true).AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = 1.2f;
        p.EmissionRate = 0;
        // All 90 particles leave at time 0; with the rate at zero, this burst is the only
        // emission.
        p.Bursts.Add(new ParticleBurst(0, 90));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 1.2f;
        p.StartLifetime = new FloatRange(0.35f, 0.9f);
        p.StartSpeed = new FloatRange(8, 24);
        p.StartSize = new FloatRange(0.8f, 2.2f);
        p.StartColor = Color.Hex("#fff1a8");
        p.StartColorMax = Color.Hex("#ff7b39");
        p.ColorOverLifetime = new ColorGradient((0, Color.White), (0.4f, Color.Hex("#ff9a3c")), (1, Color.Hex("#5a1e2a").WithAlpha(0)));
        // Particles swell to 1.8 times their start size while the gradient above fades them to
        // zero alpha, so they thin out instead of vanishing abruptly.
        p.SizeOverLifetime = t => 1 + t * 0.8f;
        p.Drag = 3;
        p.GravityModifier = 0.4f;
        p.Additive = true;
        p.CastShadows = false;
        return p;
    }

    public static ParticleSystem Fire(Entity car)
    {
        var p = Emitter("Fire", car, new Vector3(0, 0.3f, 0.5f), upward: true).AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.EmissionRate = 55;
        p.ConeAngle = 18;
        p.ShapeRadius = 1.1f;
        p.StartLifetime = new FloatRange(0.45f, 0.9f);
        p.StartSpeed = new FloatRange(3, 7);
        p.StartSize = new FloatRange(0.9f, 1.8f);
        p.StartColor = Color.Hex("#ffd36b");
        p.StartColorMax = Color.Hex("#ff5a36");
        p.ColorOverLifetime = new ColorGradient((0, Color.White), (0.5f, Color.Hex("#ff6a3a")), (1, Color.Hex("#60202a").WithAlpha(0)));
        // Flames shrink to 0.4 of their start size by the end of their life, which tapers the fire
        // toward its tip.
        p.SizeOverLifetime = t => 1 - t * 0.6f;
        p.Additive = true;
        p.CastShadows = false;

        // The parent is the fire's entity, which is already turned upward, so the local z offset
        // of 1.5 places the smoke above the flames. Turning it a second time would lay the plume
        // flat.
        var smoke = Emitter("Smoke", p.Entity, new Vector3(0, 0, 1.5f), upward: false).AddComponent<ParticleSystem>();
        smoke.PlayOnEnable = false;
        smoke.EmissionRate = 14;
        smoke.ConeAngle = 12;
        smoke.ShapeRadius = 0.8f;
        smoke.StartLifetime = new FloatRange(1.4f, 2.4f);
        smoke.StartSpeed = new FloatRange(3, 5);
        smoke.StartSize = new FloatRange(1.4f, 2.4f);
        // Additive is not set here as it is for the fire: additive blending can only brighten, so
        // smoke this dark would hardly show.
        smoke.StartColor = Color.Hex("#2b2634").WithAlpha(0.8f);
        smoke.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
        smoke.SizeOverLifetime = t => 1 + t * 2.2f;
        smoke.CastShadows = false;
        return p;
    }

    /// <summary>A ring of sparks in the car's colour, burst on every disc caught.</summary>
    public static ParticleSystem Sparkle(Entity car, ObstacleColor color)
    {
        var p = Emitter("Sparkle", car, new Vector3(0, 0.5f, 2.5f), upward: true).AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Looping = false;
        p.EmissionRate = 0;
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.6f;
        p.StartLifetime = new FloatRange(0.25f, 0.55f);
        p.StartSpeed = new FloatRange(6, 14);
        p.StartSize = new FloatRange(0.35f, 0.8f);
        p.StartColor = P.LightOf(color);
        p.StartColorMax = P.Of(color);
        p.ColorOverLifetime = new ColorGradient((0, Color.White), (0.4f, P.Of(color)), (1, P.Of(color).WithAlpha(0)));
        // Sparks reach zero size just as their life ends.
        p.SizeOverLifetime = t => 1 - t;
        p.Drag = 4;
        p.Additive = true;
        p.CastShadows = false;
        return p;
    }
}
