/*
 * Turns horizontal travel lost against a low obstacle into height, a part per move step. Execute
 * runs after the move is resolved: TryStepUp compares the base, desired and target positions,
 * tests the space above and ahead, probes for the ledge, and rewrites the target and ground data
 * only once its checks have passed. ProcessStepUpResult then turns the outcome into IsSteppingUp
 * and the begin and end hooks, reading WasSteppingUp as the earlier state. The two query buffers
 * are scratch space for a single step.
 */
using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

/// <summary>Lifts the controller onto a low obstacle that blocked a horizontal move, after depenetration placed it.</summary>
public class StepUpProcessor : KCCProcessor, IAfterMoveStep
{
    public static readonly float DefaultPriority = -1000;

    public float _stepHeight = 0.5f;
    public float _stepDepth = 0.2f;
    public float _stepSpeed = 1;
    /// <summary>
    /// Compared with the share of the horizontal move that was achieved, not the share lost, and
    /// only when no slope, wall or hang is touched.
    /// </summary>
    public float _minPushBack = 0.5f;
    public float _groundCheckRadiusScale = 0.5f;
    public bool _clearDynamicVelocityOnEnd = true;
    public bool _requireGroundTarget;
    public bool _forceUpdateHits;
    readonly KCCOverlapInfo _overlapInfo = new(64);
    readonly KCCShapeCastInfo _shapeCastInfo = new(64);

    static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>How far the stepped capsule may touch what is around it: contacts the depenetration left at rest.</summary>
    const float Clearance = 0.005f;

    public override float GetPriority(KCC kcc) => DefaultPriority;

    public void Execute(AfterMoveStep stage, KCC kcc, KCCData data)
    {
        if (_stepHeight <= 0 || _stepDepth <= 0 || _stepSpeed <= 0)
            return;
        ProcessStepUpResult(kcc, data, TryStepUp(stage, kcc, data));
        // One processor serves every controller of a template: it keeps no collider past the step.
        _overlapInfo.Reset(false);
        _shapeCastInfo.Reset(false);
    }

    bool TryStepUp(AfterMoveStep stage, KCC kcc, KCCData data)
    {
        if (data.JumpFrames > 0 || data.HasTeleported)
            return false;
        var s = kcc.Settings;
        var b = data.BasePosition;
        var d = data.DesiredPosition;
        var t = data.TargetPosition;
        var move = d - b;
        var w = new Vector2(move.X, move.Z).Length();
        if (w < 0.001f)
            return false;
        if (!HasCollisionsWithinExtent(stage.OverlapInfo, ECollisionType.Slope | ECollisionType.Wall | ECollisionType.Hang))
        {
            var progress = t - b;
            // Achieving 0.04 of a wanted 0.10 gives 0.4, below the default 0.5, so the step goes
            // on. The negated comparison also turns a NaN ratio into a refusal.
            if (!(new Vector2(progress.X, progress.Z).Length() / w < _minPushBack))
                return false;
        }
        var dir = move.Normalized();
        if (dir == Vector3.Zero || MathF.Abs(dir.Y) >= 0.9f)
            return false;
        var back = t - d;
        // The direction in which depenetration moved the controller stands in for the obstacle's
        // normal. A correction of 1 mm or less is too short to give a direction, so a head-on
        // block is assumed.
        var push = back.Length() > 0.001f ? back.Normalized() : -dir;
        if (Vector3.Dot(dir, push) >= 0)
            return false;
        var a = new Vector3(dir.X, 0, dir.Z).Normalized();
        var bb = new Vector3(-push.X, 0, -push.Z).Normalized();
        // Halfway between the horizontal move and the horizontal direction into the obstacle. The
        // check below drops glancing contacts, where the two are more than about 84 degrees apart.
        var c = (a + bb).Normalized();
        if (Vector3.Dot(a, bb) < 0.1f)
            return false;

        var p = t;
        if (!HasCollisionsWithinExtent(stage.OverlapInfo, ECollisionType.Slope))
        {
            // Where the move meets the obstacle's plane: the controller climbs from there.
            var origin = b - 2 * (d - b);
            // Cuts the line of the move with the plane through t whose normal is push, which takes
            // out any sideways slide. The origin lies two move lengths behind b, so a plane a
            // little behind the start still gives a positive distance. Head-on with b at 0, d at
            // 0.3 and t at 0.1, the origin is -0.6, the distance 0.7 and p 0.1.
            var denominator = Vector3.Dot(dir, push);
            if (MathF.Abs(denominator) > 1e-6f)
            {
                var distance = Vector3.Dot(t - origin, push) / denominator;
                if (distance > 0)
                    p = origin + dir * distance;
            }
        }

        var r = s.Radius - s.Extent;
        // The capsule must fit at full step height twice, straight above p and then _stepDepth
        // further on, or the rise would lead into a ceiling or a taller wall.
        var raised = p + Up * _stepHeight;
        if (kcc.CapsuleOverlap(_overlapInfo, data, raised, r, s.Height, 0, s.CollisionLayerMask, QueryTriggerInteraction.Ignore))
            return false;
        if (
            kcc.CapsuleOverlap(
                _overlapInfo,
                data,
                raised + c * _stepDepth,
                r,
                s.Height,
                0,
                s.CollisionLayerMask,
                QueryTriggerInteraction.Ignore
            )
        )
            return false;

        var q = raised + c * _stepDepth;
        var probeRadius = r;
        if (_groundCheckRadiusScale < 1)
        {
            probeRadius = _groundCheckRadiusScale * s.Radius;
            // Moves the smaller probe forward until its front edge matches the capsule's. With
            // radius 0.35, extent 0.035 and scale 0.5, the probe is 0.175 and the shift 0.14,
            // together the capsule's 0.315.
            q += c * (s.Radius - s.Extent - probeRadius);
        }
        // Stays at the full step height when the probe finds no surface above p.
        float climb = _stepHeight;
        var groundNormal = Vector3.Zero;
        var hasGround = false;
        if (
            kcc.SphereCast(
                _shapeCastInfo,
                data,
                q + Up * s.Radius,
                probeRadius,
                0,
                -Up,
                _stepHeight + s.Radius,
                s.CollisionLayerMask,
                QueryTriggerInteraction.Ignore,
                trackInitialOverlaps: false
            )
        )
        {
            var best = float.MinValue;
            for (var i = 0; i < _shapeCastInfo.ColliderHitCount; i++)
            {
                var hit = _shapeCastInfo.ColliderHits[i].RaycastHit;
                // Surfaces at or below p are no ledge to climb. The highest of the others sets the
                // limit, so a ledge 0.2 above p caps the climb at 0.2.
                if (hit.Point.Y > p.Y && hit.Point.Y > best)
                {
                    best = hit.Point.Y;
                    groundNormal = hit.Normal;
                    hasGround = true;
                }
            }
            if (hasGround)
                climb = Math.Clamp(best - p.Y, 0, _stepHeight);
        }

        // Tested only when a climb starts, so one already under way isn't broken off by the normal
        // of an edge. For a 60 degree limit the normal's Y must be at least 0.5.
        if (_requireGroundTarget && !data.IsSteppingUp && !data.WasSteppingUp && hasGround)
        {
            var cos = MathF.Cos(Math.Clamp(data.MaxGroundAngle, 0, 90) * MathF.PI / 180);
            if (groundNormal.Y < cos)
                return false;
        }

        // The travel that the obstacle took away becomes height: wanting 0.10 and reaching 0.04 at
        // speed 1 lifts by 0.06, never past the ledge.
        var lift = Math.Clamp(_stepSpeed * ((d - b).Length() - (p - b).Length()), 0, climb);
        // Scales the lift by how squarely the obstacle is met: 1 head-on, about 0.71 at 45
        // degrees.
        var k = Math.Clamp(-Vector3.Dot(dir, push), 0, 1);
        var stepped = new Vector3(p.X, p.Y + k * lift, p.Z);
        // The free-space checks look only at the full step height. The step point can still lie behind the move's
        // start when the move rises (a jump against a ledge), and a partial lift can rise into the underside of an
        // overhang: a step that would leave the capsule inside something is not taken.
        if (
            kcc.CapsuleOverlap(
                _overlapInfo,
                data,
                stepped + Up * Clearance,
                s.Radius - Clearance,
                s.Height - 2 * Clearance,
                0,
                s.CollisionLayerMask,
                QueryTriggerInteraction.Ignore
            )
        )
            return false;
        // Nothing in data is written before this point, so a refused step leaves the resolved move
        // as it was. The ground is reported as flat under the new target, whatever normal the
        // probe found.
        data.TargetPosition = stepped;
        data.IsGrounded = true;
        data.GroundNormal = Up;
        data.GroundDistance = s.Extent;
        data.GroundPosition = data.TargetPosition;
        data.GroundTangent = data.TransformDirection;
        if (_forceUpdateHits)
            stage.RequestUpdateHits(true);
        return true;
    }

    void ProcessStepUpResult(KCC kcc, KCCData data, bool isSteppingUp)
    {
        if (isSteppingUp)
        {
            data.IsSteppingUp = true;
            if (!data.WasSteppingUp)
                OnStepUpBegin(kcc, data);
            return;
        }
        data.IsSteppingUp = false;
        if (!data.WasSteppingUp)
            return;
        // Cleared before the hook runs, so a velocity set by an OnStepUpEnd override is kept.
        if (_clearDynamicVelocityOnEnd)
            data.DynamicVelocity = Vector3.Zero;
        OnStepUpEnd(kcc, data);
    }

    static bool HasCollisionsWithinExtent(KCCOverlapInfo overlapInfo, ECollisionType collisionTypes)
    {
        for (var i = 0; i < overlapInfo.ColliderHitCount; i++)
        {
            var hit = overlapInfo.ColliderHits[i];
            if (hit.IsWithinExtent && (hit.CollisionType & collisionTypes) != 0)
                return true;
        }
        return false;
    }

    protected virtual void OnStepUpBegin(KCC kcc, KCCData data) { }

    protected virtual void OnStepUpEnd(KCC kcc, KCCData data) { }
}
