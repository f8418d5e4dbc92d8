using System.Numerics;
using Tellimo.Engine.Maths;
using Tellimo.Modules.Animation;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>Which clip set a weapon slot plays: empty hands 0, a sidearm 1, a long gun 2, and a grenade the sidearm's.</summary>
public static class CarrySets
{
    public static int Of(int slot) =>
        slot switch
        {
            < 0 => 0,
            <= 2 => slot,
            _ => 1,
        };
}

/// <summary>
/// The walk and run: one blend-tree set per way of carrying, whose node positions are ground speeds in the body's
/// frame (x right, y ahead), blended at the body's own direction and speed. Moving faster than the clips were drawn
/// for (a sprint) plays them faster, so the feet keep to the ground. Its node order is fixed: 1 ahead, 6 at 45
/// degrees, 4 at 90, 8 at 135 and 2 behind, which is how the base speed is read by angle.
/// </summary>
public sealed class MoveState : MultiBlendTreeState
{
    public float MinAnimationSpeed = 0.25f;
    public float MaxAnimationSpeed = 2;
    public float DirectionSmoothingSpeed = 16;
    public float MagnitudeSmoothingSpeed = 16;

    // The tick's direction and speed roll back with the words: a direction is kept from tick to tick while the
    // body stands, so a resimulation must start from the one the tick had.
    [AnimationProperty]
    Vector3 _fixedDirection = Vector3.UnitZ;

    [AnimationProperty]
    float _fixedMagnitude;

    Vector3 _interpolatedDirection = Vector3.UnitZ;
    float _interpolatedMagnitude;

    KCC? _kcc;
    Agent? _agent;
    Weapons? _weapons;

    public Vector3 FixedDirection => _fixedDirection;
    public float FixedMagnitude => _fixedMagnitude;
    public Vector3 InterpolatedDirection => _interpolatedDirection;
    public float InterpolatedMagnitude => _interpolatedMagnitude;

    KCC? Kcc => _kcc ??= Controller.GetComponent<KCC>();

    /// <summary>The agent whose body walks by this state.</summary>
    public Agent? Agent => _agent ??= Controller.GetComponent<Agent>();
    Weapons? Weapons => _weapons ??= Controller.GetComponent<Weapons>();

    protected override void OnSpawned()
    {
        _fixedDirection = _interpolatedDirection = Vector3.UnitZ;
        _fixedMagnitude = _interpolatedMagnitude = 0;
    }

    /// <summary>The flat direction of a vector, when either flat component is at least 0.025; else none.</summary>
    static bool Flat(Vector3 v, out Vector3 direction)
    {
        direction = default;
        if (MathF.Abs(v.X) < 0.025f && MathF.Abs(v.Z) < 0.025f)
            return false;
        direction = Vector3.Normalize(new Vector3(v.X, 0, v.Z));
        return true;
    }

    static float FlatLength(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    static float AuthoritySpeed(KCCData fixedData) =>
        MathF.Min(
            FlatLength(fixedData.RealVelocity),
            MathF.Max(FlatLength(fixedData.KinematicVelocity), FlatLength(fixedData.DesiredVelocity))
        );

    bool IsAuthority => Agent is { } a && (a.HasInputAuthority || a.HasStateAuthority);

    protected override void OnFixedUpdate()
    {
        if (Kcc is { } kcc)
        {
            var d = kcc.FixedData;
            if (IsAuthority)
            {
                if (Flat(d.InputDirection, out var dir) || Flat(d.KinematicDirection, out dir) || Flat(d.DesiredVelocity, out dir))
                    _fixedDirection = dir;
                _fixedMagnitude = AuthoritySpeed(d);
            }
            else
            {
                if (Flat(d.RealVelocity, out var dir))
                    _fixedDirection = dir;
                _fixedMagnitude = d.RealSpeed;
            }
        }
        base.OnFixedUpdate();
    }

    protected override void OnInterpolate()
    {
        if (Kcc is { } kcc)
        {
            var render = kcc.RenderData;
            var target = _interpolatedDirection;
            float speed;
            if (IsAuthority)
            {
                if (
                    Flat(render.InputDirection, out var dir)
                    || Flat(render.KinematicDirection, out dir)
                    || Flat(kcc.FixedData.DesiredVelocity, out dir)
                )
                    target = dir;
                if (Vector3.Dot(target, _interpolatedDirection) < -0.5f)
                    target = QuarterTurn(render.TransformRotation);
                speed = AuthoritySpeed(kcc.FixedData);
            }
            else
                speed = Flat(render.RealVelocity, out target) ? render.RealSpeed : 0;
            if (speed == 0 && !IsAuthority)
                target = _interpolatedDirection;
            var dt = Controller.DeltaTime;
            var t = Math.Clamp(DirectionSmoothingSpeed * dt, 0, 1);
            var blended = Vector3.Lerp(_interpolatedDirection, target, t);
            // A straight lerp through nearly opposite directions would shrink towards zero: turn along the arc instead.
            _interpolatedDirection =
                blended.LengthSquared() > 1e-8f ? Vector3.Normalize(Slerp(_interpolatedDirection, target, t)) : _interpolatedDirection;
            _interpolatedMagnitude += (speed - _interpolatedMagnitude) * Math.Clamp(MagnitudeSmoothingSpeed * dt, 0, 1);
        }
        base.OnInterpolate();
    }

    static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        var dot = Math.Clamp(Vector3.Dot(a, b), -1, 1);
        var theta = MathF.Acos(dot) * t;
        var rel = b - a * dot;
        if (rel.LengthSquared() < 1e-10f)
            return t < 0.5f ? a : b;
        rel = Vector3.Normalize(rel);
        return a * MathF.Cos(theta) + rel * MathF.Sin(theta);
    }

    /// <summary>
    /// In place of a direction straight against the current one: the current one turned a quarter, the way that
    /// keeps the legs from crossing, so a reversal passes through a sidestep rather than flipping.
    /// </summary>
    Vector3 QuarterTurn(Quaternion bodyRotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, bodyRotation);
        var e = SignedYaw(forward, _interpolatedDirection);
        float turn;
        if (MathF.Abs(e - 90) < 25)
            turn = -90;
        else if (MathF.Abs(e + 90) < 25)
            turn = 90;
        else if (MathF.Abs(e) < 25)
            turn = -90;
        else if (MathF.Abs(MathF.Abs(e) - 180) < 25)
            turn = 90;
        else
            return _interpolatedDirection;
        return Vector3.Transform(_interpolatedDirection, Rotations.AngleAxis(turn, Vector3.UnitY));
    }

    /// <summary>Degrees about the up axis from <paramref name="from"/> to <paramref name="to"/>, clockwise seen from above positive.</summary>
    static float SignedYaw(Vector3 from, Vector3 to) =>
        Rotations.Wrap180((MathF.Atan2(to.X, to.Z) - MathF.Atan2(from.X, from.Z)) * 180 / MathF.PI);

    /// <summary>The walk's own speed in a flat local direction, for the environment's velocity model.</summary>
    public float GetBaseSpeed(Vector3 localNormalizedDirection, float multiplier) =>
        (multiplier == 0 ? GetMultiplier() : multiplier) * GetMaxBaseSpeed(localNormalizedDirection);

    /// <summary>Empty hands go full pace, a long gun at 0.9, anything else at 0.95; a sprint multiplies on top.</summary>
    public float GetMultiplier()
    {
        var slot = Weapons?.CurrentWeaponSlot ?? 0;
        var m =
            slot == 0 ? 1f
            : slot == 2 ? 0.9f
            : 0.95f;
        if (Agent is { IsSprinting: true } a)
            m *= a.SprintSpeedMultiplier;
        return m;
    }

    static readonly int[] NodesByAngle = [1, 6, 4, 8, 2];

    /// <summary>The authored speed of the current set towards a direction: node speeds blended by the angle from ahead.</summary>
    public float GetMaxBaseSpeed(Vector3 d)
    {
        if (d.X * d.X + d.Z * d.Z < 1e-10f)
            return 0;
        var set = GetSetID();
        if (set < 0 || set >= Sets.Length)
            return 0;
        var speeds = NodeSpeeds(set);
        var a = MathF.Abs(MathF.Atan2(d.X, d.Z)) * 180 / MathF.PI;
        var band = Math.Min((int)(a / 45), 3);
        var t = (a - band * 45) / 45;
        return speeds[band] + (speeds[band + 1] - speeds[band]) * t;
    }

    // Per set, the node speeds in the order of the bands by angle: read by every move, and fixed once the sets are.
    float[][]? _nodeSpeeds;
    BlendTreeSet[]? _nodeSpeedsOf;

    float[] NodeSpeeds(int set)
    {
        if (_nodeSpeeds is null || !ReferenceEquals(_nodeSpeedsOf, Sets))
        {
            _nodeSpeedsOf = Sets;
            _nodeSpeeds = Array.ConvertAll(
                Sets,
                s => Array.ConvertAll(NodesByAngle, node => node < s.Nodes.Length ? s.Nodes[node].Position.Length() : 0)
            );
        }
        return _nodeSpeeds[set];
    }

    protected override int GetSetID() => CarrySets.Of(Weapons?.CurrentWeaponSlot ?? 0);

    protected override Vector2 GetBlendPosition(bool interpolated)
    {
        var direction = interpolated ? _interpolatedDirection : _fixedDirection;
        var magnitude = interpolated ? _interpolatedMagnitude : _fixedMagnitude;
        var rotation = Kcc is { } kcc ? (interpolated ? kcc.RenderData : kcc.FixedData).TransformRotation : Quaternion.Identity;
        var local = Vector3.Transform(direction, Quaternion.Inverse(rotation));
        var flat = new Vector2(local.X, local.Z);
        if (flat.LengthSquared() > 1e-10f)
            flat = Vector2.Normalize(flat);
        var position = flat * magnitude;
        if (Agent is { LeftSide: true })
            position.X = -position.X;
        return position;
    }

    protected override float GetSpeedMultiplier()
    {
        if (Kcc is not { } kcc)
            return 1;
        var data = kcc.Object?.IsInSimulation == true ? kcc.FixedData : kcc.Data;
        var local = Vector3.Transform(data.KinematicDirection, Quaternion.Inverse(data.TransformRotation));
        local.Y = 0;
        if (local.LengthSquared() > 1e-10f)
            local = Vector3.Normalize(local);
        var b = GetMaxBaseSpeed(local);
        if (b <= 0 || data.RealSpeed <= b)
            return 1;
        return Math.Clamp(data.RealSpeed / b, MinAnimationSpeed, MaxAnimationSpeed);
    }
}
