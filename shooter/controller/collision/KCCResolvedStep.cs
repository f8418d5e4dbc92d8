using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// What a move step's depenetration last read and wrote. A controller standing still resolves the same contacts at
/// the same place tick after tick (over a third of a crowd's move steps); when everything the resolution reads is as
/// it was, bit for bit, its results are taken back instead of worked out again.
/// </summary>
/// <remarks>
/// The resolution reads the step's base and target, the record's contact angles and depth budget, whether it falls,
/// the settings' capsule, the controller's own collider, and the overlap's hits with the pose, scale and dimensions
/// of each; it writes the target, the ground (all but its tangent, which the caller works out from the normal) and
/// each hit's contact fields.
/// </remarks>
internal sealed class KCCResolvedStep
{
    /// <summary>Steps with more hits than this are always worked out: they are rare, and seldom stand still.</summary>
    const int MaxHits = 8;

    /// <summary>A hit as the resolution left it, with the scale and dimensions its collider had.</summary>
    struct Contact
    {
        public KCCOverlapHit Hit;
        public Vector3 Scale;
        public int DimensionChanges;
    }

    bool _valid;

    // Read.
    Vector3 _base;
    Vector3 _target;
    Vector3 _angles;
    Vector3 _capsuleShape;
    Vector3 _capsuleScale;
    Collider? _capsule;
    int _capsuleChanges;
    int _maxSteps;
    bool _probeGrounding;
    bool _falling;
    int _colliderHits;
    int _triggerHits;
    readonly Contact[] _contacts = new Contact[MaxHits];

    public KCCResolvedStep()
    {
        for (var i = 0; i < MaxHits; i++)
            _contacts[i].Hit = new KCCOverlapHit();
    }

    // Written.
    Vector3 _resolved;
    bool _isGrounded;
    Vector3 _groundNormal;
    Vector3 _groundPosition;
    float _groundDistance;
    float _groundAngle;

    /// <summary>True when the step about to be resolved reads exactly what the remembered one read.</summary>
    public bool Matches(KCCOverlapInfo overlap, KCCData data, KCCSettings settings, Collider capsule, bool probeGrounding)
    {
        if (
            !_valid
            || settings.SuppressConvexMeshColliders
            || overlap.ColliderHitCount != _colliderHits
            || overlap.TriggerHitCount != _triggerHits
            || !ReferenceEquals(capsule, _capsule)
            || capsule.DimensionChanges != _capsuleChanges
            || probeGrounding != _probeGrounding
            || data.MaxPenetrationSteps != _maxSteps
            || (data.DynamicVelocity.Y <= 0) != _falling
            || !Same(data.BasePosition, _base)
            || !Same(data.TargetPosition, _target)
            || !Same(Angles(data), _angles)
            || !Same(CapsuleShape(settings), _capsuleShape)
            || !Same(capsule.Transform.LossyScale, _capsuleScale)
        )
            return false;
        for (var i = 0; i < _colliderHits; i++)
            if (!Reads(overlap.ColliderHits[i], _contacts[i]))
                return false;
        for (var i = 0; i < _triggerHits; i++)
            if (!Reads(overlap.TriggerHits[i], _contacts[_colliderHits + i]))
                return false;
        return true;
    }

    /// <summary>Writes back what the remembered resolution wrote.</summary>
    public void Restore(KCCOverlapInfo overlap, KCCData data)
    {
        data.TargetPosition = _resolved;
        data.IsGrounded = _isGrounded;
        data.GroundNormal = _groundNormal;
        data.GroundPosition = _groundPosition;
        data.GroundDistance = _groundDistance;
        data.GroundAngle = _groundAngle;
        for (var i = 0; i < _colliderHits; i++)
            Write(overlap.ColliderHits[i], _contacts[i]);
        for (var i = 0; i < _triggerHits; i++)
            Write(overlap.TriggerHits[i], _contacts[_colliderHits + i]);
    }

    /// <summary>
    /// Remembers a resolution just made: <paramref name="baseline"/> and <paramref name="target"/> are the step's
    /// positions before it, the rest as it left them.
    /// </summary>
    public void Store(
        KCCOverlapInfo overlap,
        KCCData data,
        KCCSettings settings,
        Collider capsule,
        bool probeGrounding,
        Vector3 baseline,
        Vector3 target
    )
    {
        _valid = overlap.ColliderHitCount + overlap.TriggerHitCount <= MaxHits && !settings.SuppressConvexMeshColliders;
        if (!_valid)
            return;
        _base = baseline;
        _target = target;
        _angles = Angles(data);
        _capsuleShape = CapsuleShape(settings);
        _capsule = capsule;
        _capsuleChanges = capsule.DimensionChanges;
        _capsuleScale = capsule.Transform.LossyScale;
        _maxSteps = data.MaxPenetrationSteps;
        _probeGrounding = probeGrounding;
        _falling = data.DynamicVelocity.Y <= 0;
        _colliderHits = overlap.ColliderHitCount;
        _triggerHits = overlap.TriggerHitCount;
        for (var i = 0; i < _colliderHits; i++)
            Take(overlap.ColliderHits[i], ref _contacts[i]);
        for (var i = 0; i < _triggerHits; i++)
            Take(overlap.TriggerHits[i], ref _contacts[_colliderHits + i]);
        _resolved = data.TargetPosition;
        _isGrounded = data.IsGrounded;
        _groundNormal = data.GroundNormal;
        _groundPosition = data.GroundPosition;
        _groundDistance = data.GroundDistance;
        _groundAngle = data.GroundAngle;
    }

    /// <summary>Forgets the remembered resolution and lets go of its colliders.</summary>
    public void Clear()
    {
        _valid = false;
        _capsule = null;
        for (var i = 0; i < MaxHits; i++)
            _contacts[i].Hit.Reset();
    }

    static Vector3 Angles(KCCData data) => new(data.MaxGroundAngle, data.MaxWallAngle, data.MaxHangAngle);

    static Vector3 CapsuleShape(KCCSettings settings) => new(settings.Radius, settings.Height, settings.Extent);

    /// <summary>Whether a hit stands as it stood: the same collider at the same pose, scale and dimensions.</summary>
    static bool Reads(KCCOverlapHit hit, in Contact c)
    {
        if (!ReferenceEquals(hit.Collider, c.Hit.Collider) || hit.Collider!.DimensionChanges != c.DimensionChanges)
            return false;
        var t = hit.Transform!;
        return Same(t.Position, c.Hit.CachedPosition) && Same(t.Rotation, c.Hit.CachedRotation) && Same(t.LossyScale, c.Scale);
    }

    static void Take(KCCOverlapHit hit, ref Contact c)
    {
        Copy(hit, c.Hit);
        c.Scale = hit.Transform!.LossyScale;
        c.DimensionChanges = hit.Collider!.DimensionChanges;
    }

    static void Write(KCCOverlapHit hit, in Contact c) => Copy(c.Hit, hit);

    static void Copy(KCCOverlapHit from, KCCOverlapHit to)
    {
        to.CopyFromOther(from);
        to.CachedPosition = from.CachedPosition;
        to.CachedRotation = from.CachedRotation;
    }

    // Bit for bit: 0 and -0, or two NaNs, are not taken for one another.
    static bool Same(Vector3 a, Vector3 b) => Bits(a.X, b.X) && Bits(a.Y, b.Y) && Bits(a.Z, b.Z);

    static bool Same(Quaternion a, Quaternion b) => Bits(a.X, b.X) && Bits(a.Y, b.Y) && Bits(a.Z, b.Z) && Bits(a.W, b.W);

    static bool Bits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
