/*
 * Builds three templates around DummyProjectile: a falling shell that explodes, a spray puff that
 * widens and weakens, and a beam pulse that lasts for a single scorch. Each takes the gun's
 * ProjectileDamage from the caller, makes its visual as a child entity, then sets up the
 * projectile and hands it that visual. Burst gives each its impact particles, which stay quiet
 * until they are emitted on request. The spray and beam flags mark those two modes, and the shell
 * sets neither. No NetworkObject is added to any of them here.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>The local projectiles that guns fly to show a shot in flight: the launcher's shell and the spray's burning cloud.</summary>
public static class ProjectileTemplates
{
    static readonly Material Lit = new(ShaderKind.Lit) { Name = "shell" };
    /// <summary>
    /// Shared by the trail, the spray, the beam line and all impact bursts; unlit, so scene light
    /// does not darken them.
    /// </summary>
    static readonly Material Glow = new(ShaderKind.Unlit) { Name = "spray glow" };

    /// <summary>A shell that drops as it flies, strikes for half as much again as its base damage and bursts into a blast.</summary>
    public static Template Shell(ProjectileDamage damage) =>
        Template.Build(
            "Shell",
            root =>
            {
                var visual = new Entity("Visual", root);
                var body = visual.AddComponent<MeshRenderer>();
                // Modelled upright, with the brass nose at the top of the Y axis; the rotation
                // below lays it down.
                body.Mesh = new MeshBuilder()
                    .Color(AgentPalette.Olive)
                    .AddCylinder(Vector3.Zero, 0.045f, 0.16f, 8)
                    .Color(AgentPalette.Brass)
                    .AddSphere(new Vector3(0, 0.09f, 0), 0.045f, 1, SphereKind.Ico)
                    .Build("shell");
                body.Material = Lit;
                // A quarter turn about X carries +Y to +Z, so the nose at (0, 0.09, 0) ends up at
                // (0, 0, 0.09), pointing forward.
                visual.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                var trail = new Entity("Trail", root).AddComponent<ParticleSystem>();
                // With lifetimes of 0.3 to 0.5, some 60 × 0.4 = 24 puffs are alive at once.
                trail.EmissionRate = 60;
                trail.StartLifetime = new(0.3f, 0.5f);
                trail.StartSpeed = new(0.1f, 0.4f);
                trail.StartSize = new(0.08f, 0.16f);
                trail.StartColor = AgentPalette.Smoke;
                trail.ColorOverLifetime = new ColorGradient(AgentPalette.Smoke.WithAlpha(0.7f), AgentPalette.Smoke.WithAlpha(0));
                // A puff grows from its start size to three times that at the end of its life.
                trail.SizeOverLifetime = t => 1 + 2 * t;
                trail.CastShadows = false;
                trail.Material = Glow;
                // Moved from the root to the shell's visual, keeping its local pose, so that the
                // trail is hidden or shown together with ProjectileVisual.
                trail.Entity.Transform.SetParent(visual.Transform, worldPositionStays: false);

                var shell = root.AddComponent<DummyProjectile>();
                shell.Damage = damage;
                shell.Speed = 55;
                shell.UseGravity = true;
                shell.Gravity = 9;
                shell.ApplyDamageOnImpact = true;
                // The blast is a template of its own, named by id, and comes on top of the impact
                // damage switched on above.
                shell.ExplosionPrefab = AgentTemplates.ShellBlastId;
                shell.ProjectileVisual = visual;
                // The shift binds tighter than the bar, so this is the Shot mask plus the single
                // bit of the AgentKCC layer. The spray and the beam use the same mask.
                shell.RegularHitMask = ObjectLayerMask.Shot | 1 << ObjectLayer.AgentKCC;
                shell.SpawnImpactOnStaticHitOnly = false;
                shell.BounceObjectRadius = 0.08f;
                shell.ImpactEffect = Burst(root, AgentPalette.Signal, AgentPalette.Smoke, 0.3f, 0.8f);
                shell.ImpactParticles = 50;
                var boom = root.AddComponent<AudioSource>();
                boom.Clip = AgentSounds.Explosion;
                boom.SpatialBlend = 1;
                shell.ExplosionSound = boom;
            }
        );

    /// <summary>A gout of burning spray: it slows, sags and swells as it goes, and scalds the first thing it touches.</summary>
    public static Template Spray(ProjectileDamage damage) =>
        Template.Build(
            "SprayPuff",
            root =>
            {
                var visual = new Entity("Visual", root).AddComponent<ParticleSystem>();
                visual.EmissionRate = 40;
                // In world space, particles already shed stay behind as the puff flies on, which
                // draws the cloud out along its path.
                visual.SimulationSpace = SimulationSpace.World;
                visual.StartLifetime = new(0.2f, 0.35f);
                visual.StartSpeed = new(0.2f, 0.8f);
                visual.StartSize = new(0.15f, 0.35f);
                visual.StartColor = AgentPalette.Flash;
                visual.StartColorMax = AgentPalette.Signal;
                visual.ColorOverLifetime = new ColorGradient(Color.White, AgentPalette.Signal.WithAlpha(0));
                visual.SizeOverLifetime = t => 1 + 1.5f * t;
                visual.CastShadows = false;
                visual.Additive = true;
                visual.Material = Glow;

                var spray = root.AddComponent<DummyProjectile>();
                spray.Damage = damage;
                spray.IsSprayProjectile = true;
                spray.DisableAimImpact = true;
                spray.Speed = 20;
                spray.SprayDrag = 0.8f;
                spray.SprayGravity = 3;
                // Counted in simulation ticks, so the duration follows the tick rate: at 60 a
                // second, 75 ticks would be 1.25 seconds.
                spray.SprayLifetimeTicks = 75;
                // Here t runs from 0 to 1 over the puff's life: the radius is 0.15 at the muzzle,
                // 0.375 halfway and 0.6 at the end.
                spray.RadiusOverLifetime = t => 0.15f + 0.45f * t;
                // A factor that falls as the puff widens: full damage at first, 0.7 halfway and
                // 0.4 at the end.
                spray.DamageOverLifetime = t => 1 - 0.6f * t;
                spray.SprayHitType = EHitType.Pyro;
                spray.SprayHitMask = ObjectLayerMask.Shot | 1 << ObjectLayer.AgentKCC;
                spray.ProjectileVisual = visual.Entity;
                spray.ImpactEffect = Burst(root, AgentPalette.Flash, AgentPalette.Signal, 0.1f, 0.25f);
                spray.ImpactParticles = 8;
                spray.ImpactDespawnTime = 0.3f;
            }
        );

    /// <summary>A short-lived lit beam: it scorches what it touches ten times a second, the same damage a second as the gun's shots.</summary>
    public static Template Beam(ProjectileDamage damage) =>
        Template.Build(
            "BeamPulse",
            root =>
            {
                var line = new Entity("Line", root).AddComponent<LineRenderer>();
                line.Material = Glow;
                line.CastShadows = false;
                line.StartWidth = 0.035f;
                line.EndWidth = 0.06f;
                line.StartColor = AgentPalette.Shield;
                line.EndColor = AgentPalette.Shield.WithAlpha(0.5f);
                // Starts hidden, as no end points are set here.
                line.Enabled = false;
                var beam = root.AddComponent<DummyProjectile>();
                beam.Damage = damage;
                beam.IsBeamWeapon = true;
                beam.DisableAimImpact = true;
                // Must be set before BeamDamage and FireDespawnTime, which both read it back.
                beam.BeamDamageRate = 10;
                // One scorch per pulse: a pulse lasts just long enough for its timer to fill once.
                beam.BeamDamage = damage.GetDamage(0) * beam.BeamDamageRate;
                // One scorch interval is 1 / 10 = 0.1, and the extra 0.001 keeps rounding from
                // ending the pulse just before it. A second scorch would need 0.2. With a base
                // damage of 6, BeamDamage is 60 a second, and a tenth of that gives the 6 back.
                beam.FireDespawnTime = 1 / beam.BeamDamageRate + 0.001f;
                // The beam reaches as far as the gun's own damage does, though its strength is
                // taken at distance 0.
                beam.BeamMaxDistance = damage.MaxDistance;
                beam.BeamHitType = EHitType.Rifle;
                beam.BeamHitMask = ObjectLayerMask.Shot | 1 << ObjectLayer.AgentKCC;
                beam.BeamLineRenderer = line;
                beam.ImpactEffect = Burst(root, AgentPalette.Shield, Color.White, 0.03f, 0.08f);
                beam.ImpactParticles = 6;
            }
        );

    /// <summary>
    /// Makes the impact particle system under the projectile's root. Colours and sizes are the two
    /// ends of a range; how many particles appear is left to each template's ImpactParticles.
    /// </summary>
    static ParticleSystem Burst(Entity root, Color a, Color b, float minSize, float maxSize)
    {
        var p = new Entity("Impact", root).AddComponent<ParticleSystem>();
        p.Looping = false;
        p.PlayOnEnable = false;
        // With no looping, no start on enable and a rate of zero, nothing shows until particles
        // are emitted explicitly.
        p.EmissionRate = 0;
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.1f;
        // Keeps the sparks where the hit was, even if the root moves afterwards.
        p.SimulationSpace = SimulationSpace.World;
        p.StartLifetime = new(0.35f, 0.7f);
        p.StartSpeed = new(2, 8);
        p.StartSize = new(minSize, maxSize);
        p.StartColor = a;
        p.StartColorMax = b;
        p.Drag = 4;
        p.ColorOverLifetime = new ColorGradient(Color.White, AgentPalette.Smoke.WithAlpha(0));
        // Particles double in size by the end of their life, while the gradient above fades them
        // out.
        p.SizeOverLifetime = t => 1 + t;
        p.CastShadows = false;
        p.Material = Glow;
        return p;
    }
}
