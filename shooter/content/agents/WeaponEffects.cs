using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>
/// Shows a gun's shots where it is rendered: a muzzle flash with a puff, a tracer that streaks and fades, sparks
/// and dust at the impact, a blast for the launcher, a cloud for the spray and a lit line for the beam; and each
/// gun's own voice. It reads nothing but what the weapon replays.
/// </summary>
public sealed class WeaponEffects : Component, IShotPresenter
{
    public GunKind Kind;
    public Entity? Flash;
    public ParticleSystem? MuzzlePuff;
    public AudioSource? Voice;

    const int TracerCount = 8;
    readonly (LineRenderer? Line, float Age)[] tracers = new (LineRenderer?, float)[TracerCount];
    int nextTracer;
    float flashLeft;
    ParticleSystem? sparks;
    ParticleSystem? blast;

    static readonly Material Glow = new(ShaderKind.Unlit) { Name = "weapon glow" };

    // The tracers and the impact's burst are made at the gun's first shot that needs them, not with the gun: most guns
    // on an island lie unfired, and a dedicated server's never show a shot, so they would only hold memory.
    LineRenderer Tracer(int index)
    {
        if (tracers[index].Line is { } made)
            return made;
        var line = InGunsScene(new Entity("Tracer")).AddComponent<LineRenderer>();
        line.Material = Glow;
        line.CastShadows = false;
        line.Enabled = false;
        tracers[index] = (line, 1);
        return line;
    }

    ParticleSystem Impact() =>
        Kind == GunKind.Launcher
            ? blast ??= Burst("Launcher Blast", 60, AgentPalette.Signal, AgentPalette.Smoke, 3, 10, 0.25f, 0.7f, 0.8f)
            : sparks ??= Burst("Impact Sparks", 14, AgentPalette.Flash, AgentPalette.Smoke, 2, 6, 0.04f, 0.1f, 0.35f);

    /// <summary>Made at a shot, while another scene may be the active one: kept in the gun's own.</summary>
    Entity InGunsScene(Entity made)
    {
        if (Entity.World is { } world && made.World != world)
            made.MoveToWorld(world);
        return made;
    }

    ParticleSystem Burst(string name, int count, Color a, Color b, float minSpeed, float maxSpeed, float minSize, float maxSize, float life)
    {
        var p = InGunsScene(new Entity(name)).AddComponent<ParticleSystem>();
        p.Looping = false;
        p.PlayOnEnable = false;
        p.EmissionRate = 0;
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.05f;
        p.StartLifetime = new FloatRange(life * 0.6f, life);
        p.StartSpeed = new FloatRange(minSpeed, maxSpeed);
        p.StartSize = new FloatRange(minSize, maxSize);
        p.StartColor = a;
        p.StartColorMax = b;
        p.Drag = 4;
        p.GravityModifier = 0.4f;
        p.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
        p.SizeOverLifetime = t => 1 - 0.5f * t;
        p.CastShadows = false;
        p.Material = Glow;
        p.MaxParticles = count * 6;
        _ = count;
        return p;
    }

    AudioClip Sound => AgentSounds.Shot(Kind);

    public void ShowFire(FirearmWeapon weapon)
    {
        Enabled = true;
        flashLeft = Kind is GunKind.Beam or GunKind.Spray ? 0.1f : 0.05f;
        if (Flash is not null)
        {
            Flash.SetActive(true);
            Flash.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, GlobalRandom.Range(0, MathF.Tau));
            Flash.Transform.LocalScale = new Vector3(GlobalRandom.Range(0.8f, 1.25f));
        }
        MuzzlePuff?.Emit(Kind == GunKind.Shotgun ? 10 : 4);
        Voice?.PlayOneShot(Sound, GlobalRandom.Range(0.85f, 1));
    }

    public void ShowProjectile(FirearmWeapon weapon, Vector3 from, Vector3 destination, Vector3 normal, bool hitSomething)
    {
        var line = Tracer(nextTracer);
        tracers[nextTracer] = (line, 0);
        nextTracer = (nextTracer + 1) % TracerCount;
        line.Positions.Clear();
        line.Positions.Add(from);
        line.Positions.Add(destination);
        var (width, colour) = Kind switch
        {
            GunKind.Beam => (0.07f, AgentPalette.Shield),
            GunKind.Spray => (0.22f, AgentPalette.Signal.WithAlpha(0.6f)),
            GunKind.Sniper => (0.06f, AgentPalette.Bone),
            GunKind.Launcher => (0.09f, AgentPalette.Smoke),
            _ => (0.045f, AgentPalette.Tracer),
        };
        line.StartWidth = width * 0.5f;
        line.EndWidth = width;
        line.StartColor = colour;
        line.EndColor = colour.WithAlpha(0.25f);
        line.Enabled = true;
        Enabled = true;
        if (!hitSomething)
            return;
        var burst = Impact();
        burst.Transform.Position = destination + normal * 0.05f;
        burst.Emit(Kind == GunKind.Launcher ? 60 : 12);
        if (Kind == GunKind.Launcher)
            Voice?.PlayOneShot(AgentSounds.Explosion, 0.8f);
    }

    public void ShowReload(FirearmWeapon weapon) => Voice?.PlayOneShot(AgentSounds.Reload, 0.8f);

    public void ShowReady(FirearmWeapon weapon) => Voice?.PlayOneShot(AgentSounds.Ready, 0.6f);

    /// <summary>
    /// Fades what is showing, then leaves the frame's update list until the next shot: most guns are idle most
    /// of the time, and a server's never show anything.
    /// </summary>
    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (flashLeft > 0 && (flashLeft -= dt) <= 0)
            Flash?.SetActive(false);
        var life = Kind is GunKind.Beam or GunKind.Spray ? 0.12f : 0.1f;
        var showing = flashLeft > 0;
        for (var i = 0; i < TracerCount; i++)
        {
            var (line, age) = tracers[i];
            if (line is null || !line.Enabled)
                continue;
            age += dt;
            tracers[i] = (line, age);
            if (age >= life)
            {
                line.Enabled = false;
                continue;
            }
            showing = true;
            var fade = 1 - age / life;
            line.StartColor = line.StartColor.WithAlpha(fade);
            line.EndColor = line.EndColor.WithAlpha(0.4f * fade);
            // The streak runs on toward the target while it fades, as a bullet would.
            if (line.Positions.Count == 2 && Kind is not (GunKind.Beam or GunKind.Spray))
                line.Positions[0] = Vector3.Lerp(line.Positions[0], line.Positions[1], Math.Min(1, dt * 18));
        }
        if (!showing)
            Enabled = false;
    }

    protected override void OnDestroy()
    {
        foreach (var (line, _) in tracers)
            line?.Entity.Destroy();
        sparks?.Entity.Destroy();
        blast?.Entity.Destroy();
    }
}
