/*
 * Assembles the two area effects that a flashbang or a smoke grenade leaves, each a networked root
 * with a gameplay component, a particle system and a sound. The factories only configure:
 * Flashbang is handed its visual as an inactive child, and Smoke is handed a particle system that
 * doesn't play on enable, so in both cases the visual waits for the component while the sound
 * starts at once. AgentTemplates.All registers the results under the ids that thrown grenades
 * refer to.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>What the flashbang and the smoke grenade leave where they go off: a white flash with a bang, and a grey cloud.</summary>
public static class AreaTemplates
{
    static readonly Material Glow = new(ShaderKind.Unlit) { Name = "flash glow" };
    static readonly Material Haze = new(ShaderKind.Unlit) { Name = "smoke haze" };

    /// <summary>The flash: blinding out to 25 m, gone after 3 s.</summary>
    public static Template Flash() =>
        Template.Build(
            "Flash",
            root =>
            {
                root.AddComponent<NetworkObject>();
                var effect = new Entity("Effect", root);
                var burst = effect.AddComponent<ParticleSystem>();
                burst.Looping = false;
                burst.Duration = 0.3f;
                burst.EmissionRate = 0;
                burst.Bursts.Add(new ParticleBurst(0, 40));
                burst.Shape = ParticleShape.Sphere;
                burst.ShapeRadius = 0.2f;
                burst.StartLifetime = new(0.15f, 0.35f);
                burst.StartSpeed = new(6, 14);
                burst.StartSize = new(0.4f, 1.2f);
                burst.StartColor = Color.White;
                burst.StartColorMax = AgentPalette.Flash;
                burst.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
                // Each sprite grows to three times its starting size while the gradient fades it
                // out.
                burst.SizeOverLifetime = t => 1 + 2 * t;
                burst.CastShadows = false;
                burst.Additive = true;
                burst.Material = Glow;
                // Switched off so that the burst doesn't run as soon as the template is spawned;
                // Flashbang gets the entity as its EffectRoot below.
                effect.SetActive(false);
                var flash = root.AddComponent<Flashbang>();
                flash.EffectRoot = effect;
                var bang = root.AddComponent<AudioSource>();
                bang.Clip = AgentSounds.Explosion;
                // Reuses the frag's explosion clip. The raised pitch makes it shorter and sharper,
                // so the two can be told apart by ear.
                bang.Pitch = 1.6f;
                bang.PlayOnEnable = true;
                bang.SpatialBlend = 1;
            }
        );

    /// <summary>The cloud: 5 m across for 12 s, thinning out over 3 more.</summary>
    public static Template SmokeCloud() =>
        Template.Build(
            "SmokeCloud",
            root =>
            {
                root.AddComponent<NetworkObject>();
                var cloud = new Entity("Cloud", root).AddComponent<ParticleSystem>();
                cloud.Transform.LocalPosition = new Vector3(0, 1, 0);
                cloud.Looping = true;
                cloud.PlayOnEnable = false;
                cloud.EmissionRate = 18;
                // At 18 particles a second living 5 s at most, about 90 are alive at once, so this
                // cap leaves plenty of room.
                cloud.MaxParticles = 260;
                cloud.Shape = ParticleShape.Sphere;
                cloud.StartLifetime = new(3.5f, 5);
                cloud.StartSpeed = new(0.1f, 0.5f);
                cloud.StartSize = new(1.8f, 3.2f);
                cloud.StartRotation = new(0, 360);
                cloud.AngularVelocity = new(-20, 20);
                cloud.StartColor = AgentPalette.Smoke;
                cloud.StartColorMax = AgentPalette.Shade(AgentPalette.Smoke, 0.8f);
                // Alpha is zero at both ends of a particle's life, so sprites fade in and out
                // instead of popping while the loop keeps replacing them.
                cloud.ColorOverLifetime = new ColorGradient(
                    (0, AgentPalette.Smoke.WithAlpha(0)),
                    (0.2f, AgentPalette.Smoke.WithAlpha(0.85f)),
                    (1, AgentPalette.Smoke.WithAlpha(0))
                );
                cloud.SizeOverLifetime = t => 0.7f + 0.6f * t;
                cloud.VelocityOverLifetime = new Vector3(0, 0.15f, 0);
                cloud.CastShadows = false;
                cloud.Material = Haze;
                var smoke = root.AddComponent<Smoke>();
                smoke.Radius = 5;
                smoke.Duration = 12;
                smoke.DespawnDelay = 3;
                // Smoke needs this reference to start the cloud, since the system is set not to
                // play by itself.
                smoke.Effect = cloud;
                var hiss = root.AddComponent<AudioSource>();
                hiss.Clip = AgentSounds.Bounce;
                hiss.PlayOnEnable = true;
                hiss.SpatialBlend = 1;
            }
        );
}
