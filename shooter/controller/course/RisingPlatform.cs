using System.Numerics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller.Course;

/// <summary>
/// A lift: rises at <see cref="Speed"/> for <see cref="RiseSeconds"/>, waits, comes down, waits. Its pose is a pure
/// function of the tick, so every peer simulates it alike, resimulated ticks included; the controllers standing on it
/// are carried by their platform processors.
/// </summary>
public sealed class RisingPlatform : KCCProcessor, IPlatform
{
    public Vector3 Bottom;
    public float Speed = 1;
    public float RiseSeconds = 5;
    public float WaitSeconds = 2;

    /// <summary>How fast the platform turns about its vertical axis, in degrees a second (0: it only rises).</summary>
    public float TurnSpeed;

    public NetworkObject Object => GetComponent<NetworkObject>()!;

    /// <summary>Height above <see cref="Bottom"/> at a time of the cycle (seconds since the session began).</summary>
    public float HeightAt(float time)
    {
        var cycle = 2 * (RiseSeconds + WaitSeconds);
        var t = time % cycle;
        if (t < WaitSeconds)
            return 0;
        t -= WaitSeconds;
        if (t < RiseSeconds)
            return t * Speed;
        t -= RiseSeconds;
        if (t < WaitSeconds)
            return RiseSeconds * Speed;
        t -= WaitSeconds;
        return (RiseSeconds - t) * Speed;
    }
}

/// <summary>Moves its <see cref="RisingPlatform"/> every tick, before anything else ticks, and draws it between ticks.</summary>
[ExecutionPriority(-10000)]
public sealed class PlatformDriver : NetworkBehaviour
{
    RisingPlatform _platform = null!;

    public override void Spawned()
    {
        _platform = GetComponent<RisingPlatform>()!;
        // Everyone simulates the lift: its motion is known in advance, and predicted riders need it at every tick.
        Object!.SetIsSimulated(true);
        Place(Runner!.SimulationTime);
    }

    public override void FixedUpdateNetwork() => Place(Runner!.SimulationTime);

    public override void Render()
    {
        var r = Runner!;
        Place(r.SimulationTime + r.LocalAlpha * r.DeltaTime);
    }

    public override void AfterRender() => Place(Runner!.SimulationTime);

    void Place(float time) =>
        Transform.SetPositionAndRotation(
            _platform.Bottom + new Vector3(0, _platform.HeightAt(time), 0),
            Engine.Maths.Rotations.Euler(0, _platform.TurnSpeed * time % 360, 0)
        );
}
