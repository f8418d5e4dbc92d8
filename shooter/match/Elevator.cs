using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>
/// A platform that travels straight up and down between its base and a point <see cref="CurrentHeight"/> above it
/// (below, when negative), at constant speed, forever. Its position is a pure function of simulation time, so every
/// peer computes it each tick and each frame; only the base and the height travel, plus a refresh of the transform
/// record about once a second so interest management knows where it is.
/// Character controllers ride it through their platform support: touching it lists the elevator among the
/// controller's processors, and the rider's platform processor, finding an <see cref="IPlatform"/> there, carries it.
/// </summary>
[ExecutionPriority(-10000)]
public partial class Elevator : NetworkTransform, IKCCProcessorProvider, IKCCProcessor, IPlatform
{
    public float Height = -5;
    public float Speed = 1;

    [Networked]
    partial Vector3 BasePosition { get; set; }

    [Networked]
    partial float CurrentHeight { get; set; }

    Rigidbody? body;
    long lastRenderFrame;
    int syncFrames = 1;
    int syncOffset;
    static int sharedOffset;

    static Elevator() => StaticState.Register(() => sharedOffset = 0);

    protected override bool SyncsTransform => false;

    public Vector3 Base => BasePosition;

    public float TravelHeight => CurrentHeight;

    protected override void OnCreate()
    {
        body =
            GetComponent<Rigidbody>()
            ?? throw new NullReferenceException($"{Entity.Name}: an {nameof(Elevator)} needs a {nameof(Rigidbody)} on its object");
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>Sets the signed travel height (state authority; 0 stands still).</summary>
    public void OverrideHeight(float height) => CurrentHeight = height;

    /// <summary>Where the platform is <paramref name="time"/> seconds into the simulation.</summary>
    public Vector3 PositionAt(double time) => PositionAt(BasePosition, CurrentHeight, Speed, time);

    /// <summary>The platform's velocity at <paramref name="time"/>: straight up or down at <see cref="Speed"/>, or still.</summary>
    public Vector3 VelocityAt(double time)
    {
        var h = CurrentHeight;
        if (h == 0)
            return Vector3.Zero;
        var phase = time * Speed % (2 * Math.Abs(h));
        var outward = phase < Math.Abs(h);
        return Vector3.UnitY * (MathF.Sign(h) * Speed * (outward ? 1 : -1));
    }

    /// <summary>Base, then out to base + height after |height| / speed seconds, and back as long again.</summary>
    public static Vector3 PositionAt(Vector3 basePosition, float height, float speed, double time)
    {
        if (height == 0)
            return basePosition;
        var span = Math.Abs(height);
        var p = time * speed % (2 * span) / span;
        if (p > 1)
            p = 2 - p;
        return basePosition + Vector3.UnitY * (float)(p * height);
    }

    // As its own processor the elevator keeps every default: always active, priority 0, no reaction to contact.
    public IKCCProcessor GetProcessor() => this;

    NetworkObject IPlatform.Object => Object!;

    public bool TryGetPreviousTickPose(out Vector3 position, out Quaternion rotation)
    {
        var runner = Runner!;
        position = PositionAt((runner.Tick - 1) * (double)runner.DeltaTime);
        rotation = Transform.Rotation;
        return true;
    }

    public override void Spawned()
    {
        lastRenderFrame = 0;
        if (HasStateAuthority)
        {
            BasePosition = Transform.Position;
            CurrentHeight = Height;
            syncFrames = NetworkRunner.TickRate;
            syncOffset = sharedOffset++;
            base.Spawned();
            WriteRecord(Transform.Position);
        }
        else
            RestoreTransform();
        Object!.SetIsSimulated(true);
        // A headless client that only generates load has no use for lifts.
        if (ApplicationSettings.IsStrippedBatch)
            Entity.SetActive(false);
    }

    public override void FixedUpdateNetwork()
    {
        var runner = Runner!;
        var position = PositionAt(runner.Tick * (double)runner.DeltaTime);
        Place(position);
        if (HasStateAuthority && (runner.Tick + syncOffset) % syncFrames == 0)
            WriteRecord(position);
    }

    public override void Render()
    {
        var runner = Runner!;
        lastRenderFrame = Time.Frame;
        Place(PositionAt((runner.Tick + runner.LocalAlpha) * (double)runner.DeltaTime));
    }

    public override void BeforeAllTicks(bool resimulation, int tickCount)
    {
        if (!resimulation && Time.Frame == lastRenderFrame + 1)
            RestoreTransform();
    }

    public override void AfterClientPredictionReset() => RestoreTransform();

    void RestoreTransform()
    {
        var runner = Runner!;
        var w = StateWords;
        var rotation = new Quaternion(
            BitConverter.Int32BitsToSingle(w[5]),
            BitConverter.Int32BitsToSingle(w[6]),
            BitConverter.Int32BitsToSingle(w[7]),
            BitConverter.Int32BitsToSingle(w[8])
        );
        if (rotation.LengthSquared() > 0.5f)
            Transform.Rotation = rotation;
        Place(PositionAt(runner.Tick * (double)runner.DeltaTime));
    }

    void Place(Vector3 position)
    {
        Transform.Position = position;
        if (body is not null)
            body.Position = position;
    }

    void WriteRecord(Vector3 position)
    {
        var w = StateWords;
        Write3(w, 2, position);
        var q = Transform.Rotation;
        w[5] = BitConverter.SingleToInt32Bits(q.X);
        w[6] = BitConverter.SingleToInt32Bits(q.Y);
        w[7] = BitConverter.SingleToInt32Bits(q.Z);
        w[8] = BitConverter.SingleToInt32Bits(q.W);
        Write3(w, 9, Transform.LocalScale);
    }
}
