using System.Numerics;

namespace Tellimo.Engine.Graphics;

public enum ParticleShape
{
    /// <summary>From the origin along +Z, spread within <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
    Sphere,
    Box,
    Point,
}

public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,

    /// <summary>Particles move with the emitter.</summary>
    Local,
}

/// <summary>A burst of <see cref="Count"/> particles <see cref="Time"/> seconds into each cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Particles simulated on the CPU in the engine's clock (so they behave the same headless) and drawn as camera-facing
/// quads. Tuning reads like a table: rate, bursts, lifetime, speed, size and colour ranges, gravity, shape.
/// </summary>
public sealed partial class ParticleSystem : Renderer
{
    struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age,
            Lifetime,
            Size,
            Rotation,
            Spin;
        public Color Color;
    }

    // Grown at the first particle: most systems wait for an event that may never come, and a process that draws no
    // frames (a dedicated server with a hundred agents, each with its muzzle, impact and jet effects) spawns none.
    Particle[] particles = [];
    int count;
    float cycleTime;
    float emitDebt;
    int nextBurst;
    Random random = new(1);

    public float Duration { get; set; } = 5;
    public bool Looping { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10;

    public List<ParticleBurst> Bursts { get; } = [];
    public FloatRange StartLifetime { get; set; } = new(1, 1);
    public FloatRange StartSpeed { get; set; } = new(2, 2);
    public FloatRange StartSize { get; set; } = new(0.2f, 0.2f);
    public FloatRange StartRotation { get; set; } = 0;

    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's colour is picked between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorMax { get; set; }

    /// <summary>Multiplies gravity (-9.81 m/s² on Y).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Added velocity in world units per second, in the simulation space.</summary>
    public Vector3 VelocityOverLifetime { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Size multiplier over normalised age; null keeps the start size. A curve's Evaluate plugs in directly.</summary>
    public Func<float, float>? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over normalised age.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ConeAngle { get; set; } = 25;
    public float ShapeRadius { get; set; } = 0.1f;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Additive glow instead of alpha blending (when no material is set).</summary>
    public bool Additive { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive => IsPlaying || count > 0;

    public int ParticleCount => count;

    /// <summary>Seed of the generator that picks the ranges: equal seeds give equal effects.</summary>
    public int Seed
    {
        set => random = new Random(value);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
            Play();
    }

    public void Play()
    {
        if (!IsPlaying)
        {
            cycleTime = 0;
            nextBurst = 0;
            emitDebt = 0;
        }
        IsPlaying = true;
        PauseUpdates(false);
    }

    /// <summary>Stops emitting; live particles finish their lives (or vanish with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
            Clear();
    }

    public void Clear() => count = 0;

    /// <summary>
    /// Emits <paramref name="n"/> particles at once, playing or not. A process that builds no frames (a dedicated
    /// server) keeps none: nobody would see them, and the effect's timing runs on all the same.
    /// </summary>
    public void Emit(int n)
    {
        if (n <= 0 || EngineHost.Current?.Options.BuildsFrames == false)
            return;
        PauseUpdates(false);
        for (var i = 0; i < n; i++)
            Spawn();
    }

    /// <summary>Stopped with no particle left, a system sleeps until it plays or emits again: most are idle most of the time.</summary>
    protected override void OnUpdate()
    {
        Simulate(Time.DeltaTime);
        if (!IsAlive)
            PauseUpdates(true);
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0)
            return;
        Age(dt);
        if (!IsPlaying)
            return;
        cycleTime += dt;
        while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= cycleTime)
            Emit(Bursts[nextBurst++].Count);
        emitDebt += EmissionRate * dt;
        var whole = (int)emitDebt;
        emitDebt -= whole;
        Emit(whole);
        if (cycleTime >= Duration)
        {
            if (Looping)
            {
                cycleTime -= Duration;
                nextBurst = 0;
                while (nextBurst < Bursts.Count && Bursts[nextBurst].Time <= cycleTime)
                    Emit(Bursts[nextBurst++].Count);
            }
            else
                IsPlaying = false;
        }
    }

    void Age(float dt)
    {
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        var dragFactor = MathF.Max(0, 1 - Drag * dt);
        for (var i = 0; i < count; )
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * dragFactor;
            p.Position += (p.Velocity + VelocityOverLifetime) * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    const int FirstCapacity = 64;

    void Spawn()
    {
        if (count >= MaxParticles)
            return;
        if (count == particles.Length)
            Array.Resize(ref particles, Math.Min(MaxParticles, Math.Max(FirstCapacity, particles.Length * 2)));
        var (offset, dir) = ShapePoint();
        ref var p = ref particles[count++];
        var speed = StartSpeed.Pick(random);
        if (SimulationSpace == SimulationSpace.World)
        {
            var m = Transform.LocalToWorld;
            p.Position = Vector3.Transform(offset, m);
            p.Velocity = Vector3.Normalize(Vector3.TransformNormal(dir, m)) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        p.Age = 0;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random));
        p.Size = StartSize.Pick(random);
        p.Rotation = StartRotation.Pick(random);
        p.Spin = AngularVelocity.Pick(random);
        p.Color = StartColorMax is { } max ? Color.Lerp(StartColor, max, (float)random.NextDouble()) : StartColor;
    }

    (Vector3 Offset, Vector3 Direction) ShapePoint()
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                var d = RandomUnit();
                return (d * ShapeRadius * MathF.Cbrt((float)random.NextDouble()), d);
            }
            case ParticleShape.Box:
            {
                var o =
                    new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f)
                    * BoxSize;
                return (o, Vector3.UnitZ);
            }
            case ParticleShape.Point:
                return (Vector3.Zero, RandomUnit());
            default:
            {
                var a = (float)random.NextDouble() * MathF.Tau;
                var spread = MathF.Tan(ConeAngle * MathF.PI / 180) * MathF.Sqrt((float)random.NextDouble());
                var radial = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                return (radial * ShapeRadius * MathF.Sqrt((float)random.NextDouble()), Vector3.Normalize(Vector3.UnitZ + radial * spread));
            }
        }
    }

    Vector3 RandomUnit()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1);
            var l = v.LengthSquared();
            if (l is > 1e-4f and <= 1)
                return v / MathF.Sqrt(l);
        }
    }

    public override Bounds LocalBounds => new(Vector3.Zero, Vector3.One);

    public override Bounds Bounds
    {
        get
        {
            if (count == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            var toWorld = SimulationSpace == SimulationSpace.Local;
            var m = Transform.LocalToWorld;
            var first = toWorld ? Vector3.Transform(particles[0].Position, m) : particles[0].Position;
            Vector3 min = first,
                max = first;
            var pad = 0f;
            for (var i = 0; i < count; i++)
            {
                var p = toWorld ? Vector3.Transform(particles[i].Position, m) : particles[i].Position;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                pad = MathF.Max(pad, particles[i].Size);
            }
            return Bounds.FromMinMax(min - new Vector3(pad), max + new Vector3(pad));
        }
    }

    internal override void EmitImmediate(CameraView view)
    {
        if (count == 0)
            return;
        var (right, up) = ImmediateGeometry.Billboard(view);
        var m = Transform.LocalToWorld;
        var local = SimulationSpace == SimulationSpace.Local;
        var material = Material ?? (Additive ? ImmediateGeometry.AdditiveMaterial : ImmediateGeometry.SpriteMaterial);
        var tint = EffectiveColor(material).ToVector4();
        var start = ImmediateGeometry.Begin(view);
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            var t = p.Age / p.Lifetime;
            var size = p.Size * (SizeOverLifetime?.Invoke(t) ?? 1) / 2;
            var color = p.Color * (ColorOverLifetime?.Evaluate(t) ?? Color.White);
            var pos = local ? Vector3.Transform(p.Position, m) : p.Position;
            var (s, c) = MathF.SinCos(p.Rotation * MathF.PI / 180);
            var r = (right * c + up * s) * size;
            var u = (up * c - right * s) * size;
            var col = color.ToVector4() * tint;
            ImmediateGeometry.Quad(
                view,
                pos - r - u,
                pos - r + u,
                pos + r + u,
                pos + r - u,
                col,
                new(0, 1),
                new(0, 0),
                new(1, 0),
                new(1, 1)
            );
        }
        ImmediateGeometry.End(view, start, material, null, SortingOrder, Transform.Position);
    }
}
