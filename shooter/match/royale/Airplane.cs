using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>
/// The one airplane of a battle-royale match. The state authority flies it with a simple steering model: circling
/// outside the safe zone, across the zone while the drop window is open, then away from the island, after which the
/// match rules despawn it. Its pose reaches the other peers through the transform sync its template carries.
/// </summary>
public sealed partial class Airplane : NetworkBehaviour
{
    const byte DropEnabledBit = 1;
    const byte DropFinishedBit = 2;
    const byte FlyingAwayBit = 4;
    const byte FinishedBit = 8;

    /// <summary>Shown while the drop window is open (the green lamp over the door).</summary>
    public Entity? DropEnabledObject;

    /// <summary>Shown while it is not (the red lamp).</summary>
    public Entity? DropDisabledObject;

    /// <summary>The seat: passengers sit here and jumping agents appear here.</summary>
    public Transform? AgentSeat;

    public float MaxSpeed = 8;
    public float MaxAcceleration = 8;
    public float TiltSpeed = 8;
    public float MaxTilt = 60;

    /// <summary>A target closer than this is replaced.</summary>
    public float MinDistanceToTargetChange = 60;

    /// <summary>How far outside the zone's edge the circling course lies.</summary>
    public float OutZoneDistance = 20;

    /// <summary>How far inside the zone's edge the crossing targets lie.</summary>
    public float InZoneDistance = 10;

    public AudioEffect? AudioEffect;
    public AudioSetup? PlayerJumpedSound;

    /// <summary>The zone it flies around; the scene's zone when not given.</summary>
    public ShrinkingArea? Zone;

    [Networked]
    public partial Vector3 NextTargetPosition { get; private set; }

    [Networked]
    partial byte State { get; set; }

    [Networked]
    partial Vector3 Velocity { get; set; }

    [Networked]
    partial float Tilt { get; set; }

    public bool DropEnabled => (State & DropEnabledBit) != 0;
    public bool DropFinished => (State & DropFinishedBit) != 0;
    public bool IsFlyingAway => (State & FlyingAwayBit) != 0;
    public bool IsFinished => (State & FinishedBit) != 0;

    /// <summary>Where passengers sit and jumpers appear.</summary>
    public Transform AgentPosition => AgentSeat ?? Transform;

    /// <summary>Current velocity, metres per second.</summary>
    public Vector3 CurrentVelocity => Velocity;

    public float CurrentTilt => Tilt;

    /// <summary>
    /// Where the airplane starts: 30 m beyond its circling course, at an angle of <paramref name="r1"/> turns round
    /// the zone and <paramref name="height"/> above its centre, flying along the circle, the other way round when
    /// <paramref name="r2"/> is above one half.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) SpawnPose(
        Vector3 center,
        float radius,
        float outZoneDistance,
        float height,
        float r1,
        float r2
    )
    {
        var angle = MathF.Tau * r1;
        var distance = radius + outZoneDistance + 30;
        var position = new Vector3(center.X + MathF.Cos(angle) * distance, center.Y + height, center.Z + MathF.Sin(angle) * distance);
        var tangent = Vector3.Cross(new Vector3(center.X - position.X, 0, center.Z - position.Z), Vector3.UnitY);
        if (r2 > 0.5f)
            tangent = -tangent;
        return (position, Rotations.LookRotation(tangent, Vector3.UnitY));
    }

    void SetFlag(byte bit, bool on) => State = (byte)(on ? State | bit : State & ~bit);

    public override void Spawned()
    {
        if (HasStateAuthority)
            Velocity = Vector3.Transform(new Vector3(0, 0, MaxSpeed), Transform.Rotation);
    }

    /// <summary>Opens the drop window: the next tick steers into the zone. State authority only.</summary>
    public void ActivateDropWindow()
    {
        if (!HasStateAuthority)
            return;
        SetFlag(DropEnabledBit, true);
        NextTargetPosition = Vector3.Zero;
    }

    /// <summary>Closes it for good: the next tick heads away from the island. State authority only.</summary>
    public void DeactivateDropWindow()
    {
        if (!HasStateAuthority)
            return;
        SetFlag(DropEnabledBit, false);
        SetFlag(DropFinishedBit, true);
        NextTargetPosition = Vector3.Zero;
    }

    /// <summary>Every peer: a passenger has left the airplane.</summary>
    public void OnPlayerJumped(PlayerRef player)
    {
        if (AudioEffect is { } effect && PlayerJumpedSound is { } sound)
            effect.Play(sound, EForceBehaviour.ForceAny);
    }

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority || IsFinished)
            return;
        var position = Transform.Position;
        var target = NextTargetPosition;
        if (target.LengthSquared() < 1e-10f || Vector3.Distance(target, position) < MinDistanceToTargetChange)
        {
            if (IsFlyingAway)
            {
                SetFlag(FinishedBit, true);
                return;
            }
            if (DropEnabled)
                NextTargetPosition = InZoneTarget(position);
            else if (DropFinished)
            {
                NextTargetPosition = FlyAwayTarget(position);
                SetFlag(FlyingAwayBit, true);
            }
            else
                NextTargetPosition = OutZoneTarget(position);
        }
        Move(Runner!.DeltaTime);
    }

    (Vector3 Center, float Radius) ZoneCircle()
    {
        Zone ??= Runner?.Scene.FindFirst<ShrinkingArea>();
        return Zone is { Object.IsValid: true } z ? (z.Center, z.Radius) : (Vector3.Zero, 0);
    }

    /// <summary>y dropped and scaled to length 1; zero when there is no horizontal part.</summary>
    static Vector3 HorizontalUnit(Vector3 v)
    {
        v.Y = 0;
        var length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    static Vector3 OnCircle(Vector3 center, Vector3 direction, float radius, float height) =>
        new(center.X + direction.X * radius, height, center.Z + direction.Z * radius);

    /// <summary>A point 60 m ahead, projected onto the course around the zone: always turning towards it, the airplane circles.</summary>
    Vector3 OutZoneTarget(Vector3 position)
    {
        var (c, r) = ZoneCircle();
        var u = HorizontalUnit(position + Transform.Forward * 60 - c);
        return OnCircle(c, u, r + OutZoneDistance, position.Y);
    }

    Vector3 FlyAwayTarget(Vector3 position)
    {
        var (c, r) = ZoneCircle();
        var u = HorizontalUnit(position + Transform.Forward * 60 - c);
        return OnCircle(c, u, r + 300, position.Y + 50);
    }

    /// <summary>Across the zone from the airplane, bent towards its heading.</summary>
    Vector3 InZoneTarget(Vector3 position)
    {
        var (c, r) = ZoneCircle();
        var o = HorizontalUnit(position - c);
        var v = HorizontalUnit(Velocity);
        var w = v * 0.3f - o;
        if (w.LengthSquared() < 1e-10f)
            w = new Vector3(5, 0, 0) - o;
        var length = w.Length();
        var u = length > 0.00001f ? w / length : Vector3.Zero;
        return OnCircle(c, u, r - InZoneDistance, position.Y);
    }

    void Move(float dt)
    {
        var velocity = Velocity;
        var position = Transform.Position + velocity * dt;
        Transform.Position = position;

        var toTarget = NextTargetPosition - position;
        var distance = toTarget.Length();
        var t = distance > 0.00001f ? toTarget / distance : Vector3.Zero;
        var left = HorizontalUnit(-Transform.Right);
        var s = Vector3.Dot(t, left);
        var goal =
            s <= -1 ? -MaxTilt
            : s >= 1 ? MaxTilt
            : 2 * MaxTilt * ((s + 1) * 0.5f) - MaxTilt;
        Tilt += (goal - Tilt) * Math.Clamp(dt * TiltSpeed, 0, 1);

        var heading = Rotations.ToEuler(Rotations.LookRotation(velocity, Vector3.UnitY));
        Transform.Rotation = Rotations.Euler(heading.X, heading.Y, Tilt);

        velocity += t * MaxAcceleration * dt;
        if (velocity.Length() > MaxSpeed)
            velocity = Vector3.Normalize(velocity) * MaxSpeed;
        Velocity = velocity;
    }

    public override void Render()
    {
        var enabled = Object is { IsValid: true } && DropEnabled;
        if (DropEnabledObject is { } on && on.ActiveSelf != enabled)
            on.SetActive(enabled);
        if (DropDisabledObject is { } off && off.ActiveSelf == enabled)
            off.SetActive(!enabled);
    }
}
