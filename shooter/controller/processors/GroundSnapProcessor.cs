/*
 * After a move step that lost the ground without a jump, a rise or a step up, searches downwards
 * for ground on a scratch copy of the data. Snap lowers the copy in small steps until it is
 * grounded, then moves the real target towards that place at a limited speed and takes over the
 * ground values found. Execute clears the scratch objects after each call.
 */
using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

/// <summary>Pulls a controller that has just lost the ground (off an edge, down a slope) back onto it.</summary>
public class GroundSnapProcessor : KCCProcessor, IAfterMoveStep
{
    public static readonly float DefaultPriority = -2000;

    public float _snapDistance = 0.25f;
    public float _snapSpeed = 4;
    public bool _forceUpdateHits;
    readonly KCCData _overlapData = new();
    readonly KCCOverlapInfo _overlapInfo = new(64);

    public override float GetPriority(KCC kcc) => DefaultPriority;

    public virtual void Execute(AfterMoveStep stage, KCC kcc, KCCData data)
    {
        Snap(stage, kcc, data);
        // One processor serves every controller of a template: it keeps no collider past the step.
        _overlapInfo.Reset(false);
        _overlapData.Clear();
    }

    void Snap(AfterMoveStep stage, KCC kcc, KCCData data)
    {
        if (
            !(_snapDistance > 0)
            || data.IsGrounded
            || !data.WasGrounded
            || data.JumpFrames > 0
            || data.IsSteppingUp
            || data.WasSteppingUp
            || data.DynamicVelocity.Y > 0
        )
            return;
        var s = kcc.Settings;
        // Keeps each step within a quarter of the radius: 0.25 with a radius of 0.35 gives 2.86,
        // rounded up to 3 steps.
        var n = (int)MathF.Ceiling(_snapDistance / (s.Radius * 0.25f));
        var t = data.TargetPosition;
        // One query covers the whole way down, from the lowered foot to the present head, so the
        // resolve steps below can share its hits.
        if (
            !kcc.CapsuleOverlap(
                _overlapInfo,
                data,
                new Vector3(t.X, t.Y - _snapDistance, t.Z),
                1.5f * s.Radius,
                _snapDistance + s.Height,
                0,
                s.CollisionLayerMask,
                QueryTriggerInteraction.Ignore
            )
            || _overlapInfo.ColliderHitCount == 0
        )
            return;
        _overlapData.CopyFromOther(data);
        if (n < 1)
            return;
        var grounded = false;
        for (var i = 0; i < n && !grounded; i++)
        {
            _overlapData.TargetPosition -= new Vector3(0, _snapDistance / n, 0);
            kcc.ResolvePenetration(_overlapInfo, _overlapData, data.MaxPenetrationSteps, false, false);
            grounded = _overlapData.IsGrounded;
        }
        if (!grounded)
            return;

        var g = _overlapData.TargetPosition;
        // At speed 4 and 1/60 s the target moves at most 0.067, and half of that when the snap has
        // just begun.
        var m = _snapSpeed * data.UpdateDeltaTime;
        if (!data.WasSnappingToGround)
            m *= 0.5f;
        var toGround = g - t;
        t = toGround.Length() > m ? t + toGround.Normalized() * m : g;
        data.TargetPosition = t;
        data.IsGrounded = _overlapData.IsGrounded;
        data.GroundNormal = _overlapData.GroundNormal;
        data.GroundTangent = _overlapData.GroundTangent;
        data.GroundPosition = _overlapData.GroundPosition;
        data.GroundAngle = _overlapData.GroundAngle;
        data.GroundDistance = MathF.Max(0, (t - g).Length() - s.Radius);
        // The environment processor reads this flag to keep gravity on and vertical friction off
        // while the snap lasts.
        data.IsSnappingToGround = true;
        kcc.Debug.DrawGroundSnapping(t, g, data.TargetPosition, kcc.IsInFixedUpdate);
        if (_forceUpdateHits)
            stage.RequestUpdateHits(true);
    }
}
