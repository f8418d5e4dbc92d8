/*
 * Equips an agent's entity tree with feedback, building particle systems and audio sources in code
 * and handing them to the components that own them: AgentVFX, AgentFootsteps and the Jetpack
 * passed in. Add covers hits, spawning, healing and footsteps, while Jetpack separately wires up
 * the pack. Both look up body parts by path under root, so the rig has to be in place first; a
 * missing part leaves its reference null or, for the pack model, ends the wiring early. The
 * particle systems are created with PlayOnEnable off, so enabling the agent does not set them
 * going.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>An agent's feedback: a spray of sparks where it is hit (hotter for the head), and a step sound from each foot.</summary>
public static class AgentEffects
{
    /// <summary>
    /// One instance is given to every particle system built here, so a tint for a single effect
    /// belongs in its start colours, not on this material.
    /// </summary>
    static readonly Material Glow = new(ShaderKind.Unlit) { Name = "hit glow" };

    public static void Add(Entity root)
    {
        var vfx = root.AddComponent<AgentVFX>();
        vfx.Hit = Burst(root, "Hit", AgentPalette.Medic, AgentPalette.Shade(AgentPalette.Medic, 0.6f), 0.05f);
        vfx.CriticalHit = Burst(root, "Critical Hit", AgentPalette.Flash, AgentPalette.Medic, 0.08f);
        vfx.SpawnEffect = Shimmer(root, "Spawn Effect", AgentPalette.Shield, Color.White, 0.55f);
        vfx.HealthEffect = Shimmer(root, "Health Effect", AgentPalette.Heal, Color.White, 0.4f);
        var feet = root.AddComponent<AgentFootsteps>();
        feet.LeftFootEffect = Foot(root, AgentRig.LeftFoot);
        feet.RightFootEffect = Foot(root, AgentRig.RightFoot);
        var walk = new AudioSetup
        {
            Clips = [AgentSounds.Footstep],
            Volume = 0.35f,
            MaxPitchChange = 0.08f,
        };
        // Running reuses the walking clip and is told apart by numbers alone: volume 0.55 against
        // 0.35, a pitch shifted down by 0.05 and a wider pitch change.
        var run = new AudioSetup
        {
            Clips = [AgentSounds.Footstep],
            Volume = 0.55f,
            MaxPitchChange = 0.1f,
            PitchShift = -0.05f,
        };
        feet.FootstepSetup = new FootstepSetup { FallbackWalkSound = walk, FallbackRunSound = run };
    }

    /// <summary>
    /// Returns null when the rig has no bone at this path, which leaves that foot without an effect
    /// but does not affect the other. Source and effect share one child entity of the foot, so the
    /// sound's position follows the step.
    /// </summary>
    static AudioEffect? Foot(Entity root, string path)
    {
        if (root.Find(AgentRig.FromRoot(path)) is not { } foot)
            return null;
        var voice = new Entity("Step", foot).AddComponent<AudioSource>();
        voice.SpatialBlend = 1;
        return voice.Entity.AddComponent<AudioEffect>();
    }

    /// <summary>The jetpack's hum and the flames under its two nozzles, on the pack the model shows while flying.</summary>
    public static void Jetpack(Entity root, Jetpack pack)
    {
        // Assigned before the model check, so a rig without the pack model still gets its visuals
        // root, though no engine sound, flames, mounts or shakes.
        pack.VisualsRoot = root.Find(AgentRig.VisualsRoot)?.Transform;
        if (root.Find(AgentRig.FromRoot(AgentRig.Chest + "/Jetpack")) is not { } model)
            return;
        var engine = new Entity("Engine", model).AddComponent<AudioSource>();
        engine.Clip = AgentSounds.Jetpack;
        engine.SpatialBlend = 1;
        pack.EngineSound = engine;
        pack.Exhausts = [Flame(model, -0.1f), Flame(model, 0.1f)];
        // Mount and propeller paths are relative to the pack model, and a part that is not found
        // gives null without stopping the rest.
        pack.RightMount = model.Find("RightMount")?.Transform;
        pack.LeftMount = model.Find("LeftMount")?.Transform;
        pack.RightPropeller = model.Find("RightMount/Propeller")?.Transform;
        pack.LeftPropeller = model.Find("LeftMount/Propeller")?.Transform;
        // A steady buzz while flying rather than a jolt: small, quick and long, stopped with the engine.
        pack.CameraPositionShake = Buzz(EShakeTarget.Position, 0.012f, 14);
        pack.CameraRotationShake = Buzz(EShakeTarget.Rotation, 0.25f, 9);
    }

    /// <summary>
    /// The duration of 3600 far outlasts the fades of 0.3 and 0.4, so the shake holds its level
    /// until it is stopped.
    /// </summary>
    static ShakeSetup Buzz(EShakeTarget target, float magnitude, float frequency) =>
        new()
        {
            Duration = 3600,
            Magnitude = magnitude,
            Frequency = frequency,
            FadeIn = 0.3f,
            FadeOut = 0.4f,
            Target = target,
        };

    static ParticleSystem Flame(Entity model, float x)
    {
        var p = new Entity("Flame", model).AddComponent<ParticleSystem>();
        p.Transform.LocalPosition = new Vector3(x, -0.33f, -0.1f);
        // Turned 90 degrees about X to fire downwards; Shimmer uses -90 to send its sparks up.
        p.Transform.LocalRotation = Engine.Maths.Rotations.Euler(90, 0, 0);
        p.Looping = true;
        p.PlayOnEnable = false;
        p.SimulationSpace = SimulationSpace.World;
        p.ConeAngle = 10;
        p.ShapeRadius = 0.03f;
        p.StartLifetime = new(0.1f, 0.22f);
        p.StartSpeed = new(3, 5);
        p.StartSize = new(0.05f, 0.11f);
        p.StartColor = AgentPalette.Flash;
        p.StartColorMax = AgentPalette.Signal;
        // Shrinks each flame particle to 0.3 of its starting size at t = 1, so one of 0.11 ends at
        // 0.033.
        p.SizeOverLifetime = t => 1 - 0.7f * t;
        p.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
        p.CastShadows = false;
        p.Material = Glow;
        p.MaxParticles = 64;
        return p;
    }

    /// <summary>Sparks that rise round the body from its feet while the effect lasts.</summary>
    static ParticleSystem Shimmer(Entity root, string name, Color a, Color b, float radius)
    {
        var p = new Entity(name, root).AddComponent<ParticleSystem>();
        p.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        p.Transform.LocalRotation = Engine.Maths.Rotations.Euler(-90, 0, 0);
        p.Looping = true;
        p.PlayOnEnable = false;
        p.EmissionRate = 36;
        // Simulated in world space, so sparks already released stay where they are when the agent
        // moves on.
        p.SimulationSpace = SimulationSpace.World;
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 8;
        p.ShapeRadius = radius;
        p.StartLifetime = new(0.6f, 1.1f);
        p.StartSpeed = new(1.2f, 2.2f);
        p.StartSize = new(0.04f, 0.08f);
        p.StartColor = a;
        p.StartColorMax = b;
        p.Drag = 0.5f;
        p.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
        p.CastShadows = false;
        p.Material = Glow;
        p.MaxParticles = 96;
        return p;
    }

    static ParticleSystem Burst(Entity root, string name, Color a, Color b, float size)
    {
        var p = new Entity(name, root).AddComponent<ParticleSystem>();
        p.Looping = false;
        p.PlayOnEnable = false;
        // With no steady emission and no looping, the sparks have to be emitted explicitly for
        // each hit.
        p.EmissionRate = 0;
        p.SimulationSpace = SimulationSpace.World;
        p.ConeAngle = 35;
        p.StartLifetime = new(0.2f, 0.45f);
        p.StartSpeed = new(1.5f, 4);
        // Sizes spread from 60 to 100 percent of the given one: 0.03 to 0.05 for a plain hit,
        // 0.048 to 0.08 for a critical one.
        p.StartSize = new(size * 0.6f, size);
        p.StartColor = a;
        p.StartColorMax = b;
        p.GravityModifier = 0.8f;
        p.Drag = 2;
        p.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
        p.CastShadows = false;
        p.Material = Glow;
        p.MaxParticles = 96;
        return p;
    }
}
