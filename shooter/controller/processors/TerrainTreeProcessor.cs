/*
 * Sweeps a slimmed capsule from the base position to the target after a move, shortens the move to
 * the nearest terrain hit and pushes the result out along the combined hit normals.
 */
using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

/// <summary>Stops a move at the trees of a terrain by casting a slightly slimmer capsule along the move.</summary>
public class TerrainTreeProcessor : KCCProcessor, IAfterMoveStep
{
    public static readonly float DefaultPriority = -500;

    public bool _requireTerrainCollider = true;
    public float _minMoveDistance = 0.001f;
    public float _capsuleScale = 0.9f;
    readonly KCCShapeCastInfo _shapeCastInfo = new(64);

    public override float GetPriority(KCC kcc) => DefaultPriority;

    public void Execute(AfterMoveStep stage, KCC kcc, KCCData data)
    {
        var b = data.BasePosition;
        var move = data.TargetPosition - b;
        var l = move.Length();
        // The length check also keeps a zero move from being normalized below.
        if (l < _minMoveDistance || (_requireTerrainCollider && !stage.OverlapInfo.HasCollider(EColliderType.Terrain)))
            return;
        var s = kcc.Settings;
        var dir = move.Normalized();
        // The margin taken off the capsule on each side: radius 0.35 at scale 0.9 gives 0.035 and
        // a cast radius of 0.315. The cast runs longer by the same margin.
        var r = s.Radius * (1 - _capsuleScale);
        kcc.CapsuleCast(
            _shapeCastInfo,
            data,
            b + Vector3.UnitY * r,
            s.Radius - r,
            s.Height - 2 * r,
            0,
            dir,
            r + l,
            s.CollisionLayerMask,
            QueryTriggerInteraction.Ignore,
            trackInitialOverlaps: false
        );
        var normalSum = Vector3.Zero;
        for (var i = 0; i < _shapeCastInfo.ColliderHitCount; i++)
        {
            var hit = _shapeCastInfo.ColliderHits[i];
            if (hit.Type != EColliderType.Terrain)
                continue;
            normalSum += hit.RaycastHit.Normal;
            // Hits within the extra margin add their normal but don't shorten the move.
            if (hit.RaycastHit.Distance < l)
                l = hit.RaycastHit.Distance;
        }
        // One processor serves every controller of a template: it keeps no collider past the step.
        _shapeCastInfo.Reset(false);
        // Without terrain hits, or with normals that cancel out, there is no direction to push in
        // and the target stays.
        if (normalSum.LengthSquared() < 1e-10f)
            return;
        data.TargetPosition = b + dir * l + normalSum.Normalized() * r;
    }
}
