/*
 * Holds the state of one character move and copies it between tick, frame and history records.
 * Pitch and yaw are the source of the look; rotations and directions are worked out from them on
 * first read and kept until an angle changes, so angles must go through the properties or be
 * copied together with their caches. ClearExternals and ClearTransientProperties drop spent
 * inputs, each with its own scope. CopyFromOther takes the interaction lists along, while
 * CopyValuesFromOther leaves them alone. A new field must also be added to the copy methods, or
 * the target record keeps its old value.
 */
using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// One movement record: the state of a tick (fixed), of a frame (render) or of a past tick (history). Processors
/// read and write it during a move; the networked words carry part of it between peers.
/// </summary>
public sealed class KCCData
{
    /// <summary>The agent aims in this tick.</summary>
    public bool Aim;

    /// <summary>Weapon recoil offset of the look angles (pitch, yaw), degrees.</summary>
    public Vector2 Recoil;

    public int Frame;
    public int Tick;
    public float Alpha;
    public float Time;
    public float DeltaTime;
    public float UpdateDeltaTime;
    public bool IsActive = true;
    public Vector3 BasePosition;
    public Vector3 DesiredPosition;
    public Vector3 TargetPosition;
    public Vector3 InputDirection;
    /// <summary>
    /// Lasts through render passes and is cleared by ClearExternals only in a fixed update, as are
    /// ExternalVelocity and ExternalImpulse.
    /// </summary>
    public Vector3 JumpImpulse;
    public Vector3 Gravity;
    public float MaxGroundAngle;
    public float MaxWallAngle;
    public float MaxHangAngle;
    public int MaxPenetrationSteps;
    public Vector3 ExternalVelocity;
    /// <summary>
    /// Cleared by every ClearExternals call, like ExternalForce, so it has to be supplied again for
    /// each pass.
    /// </summary>
    public Vector3 ExternalAcceleration;
    public Vector3 ExternalImpulse;
    public Vector3 ExternalForce;
    /// <summary>
    /// Neither clearing method touches this, so whoever applies the delta must also reset it, or it
    /// would be applied again.
    /// </summary>
    public Vector3 ExternalDelta;
    public float KinematicSpeed;
    public Vector3 KinematicTangent;
    public Vector3 KinematicDirection;
    public Vector3 KinematicVelocity;
    public Vector3 DynamicVelocity;
    public float RealSpeed;
    public Vector3 RealVelocity;
    /// <summary>
    /// The value 1 marks the jump itself, which HasJumped tests; 0 means no jump is being counted.
    /// </summary>
    public int JumpFrames;
    public bool HasTeleported;
    public bool IsGrounded;
    public bool WasGrounded;
    public bool IsSteppingUp;
    public bool WasSteppingUp;
    public bool IsSnappingToGround;
    public bool WasSnappingToGround;
    public Vector3 GroundNormal;
    public Vector3 GroundTangent;
    public Vector3 GroundPosition;
    public float GroundDistance;
    public float GroundAngle;
    /// <summary>
    /// The four lists are created once and stay with this record. Copies are made into them, so two
    /// records don't share a list.
    /// </summary>
    public readonly KCCCollisions Collisions = new();
    public readonly KCCModifiers Modifiers = new();
    public readonly KCCIgnores Ignores = new();
    public readonly KCCHits Hits = new();

    float _lookPitch;
    float _lookYaw;
    Quaternion _lookRotation;
    /// <summary>
    /// Each flag says whether the value above it matches the current angles. A value whose flag is
    /// false is stale and must not be read directly.
    /// </summary>
    bool _lookRotationCalculated;
    Vector3 _lookDirection;
    bool _lookDirectionCalculated;
    Quaternion _transformRotation;
    bool _transformRotationCalculated;
    Vector3 _transformDirection;
    bool _transformDirectionCalculated;

    public float LookPitch
    {
        get => _lookPitch;
        set
        {
            // Writing the same angle again keeps the caches, so repeated sets cost no new
            // trigonometry. The value is stored as given: the pitch limits are applied by the look
            // methods, not here.
            if (_lookPitch == value)
                return;
            _lookPitch = value;
            // Only the look caches depend on pitch. The transform rotation and direction use yaw
            // alone and stay valid.
            _lookRotationCalculated = false;
            _lookDirectionCalculated = false;
        }
    }

    public float LookYaw
    {
        get => _lookYaw;
        set
        {
            if (_lookYaw == value)
                return;
            _lookYaw = value;
            // Yaw feeds all four cached values, so all four are dropped.
            _lookRotationCalculated = false;
            _lookDirectionCalculated = false;
            _transformRotationCalculated = false;
            _transformDirectionCalculated = false;
        }
    }

    public Quaternion LookRotation
    {
        get
        {
            if (!_lookRotationCalculated)
            {
                _lookRotation = Rotations.Euler(_lookPitch, _lookYaw, 0);
                _lookRotationCalculated = true;
            }
            return _lookRotation;
        }
    }

    public Vector3 LookDirection
    {
        get
        {
            if (!_lookDirectionCalculated)
            {
                // Reads the LookRotation property, not its field, so a stale rotation is worked
                // out first and ends up cached too. With pitch 0 and yaw 90 the direction is +X.
                _lookDirection = Vector3.Transform(Vector3.UnitZ, LookRotation);
                _lookDirectionCalculated = true;
            }
            return _lookDirection;
        }
    }

    public Quaternion TransformRotation
    {
        get
        {
            if (!_transformRotationCalculated)
            {
                // Pitch is left out so the body stays upright while the player looks up or down.
                _transformRotation = Rotations.Euler(0, _lookYaw, 0);
                _transformRotationCalculated = true;
            }
            return _transformRotation;
        }
    }

    public Vector3 TransformDirection
    {
        get
        {
            if (!_transformDirectionCalculated)
            {
                // Stays level for the same reason: looking steeply down doesn't shorten or tilt
                // the facing direction.
                _transformDirection = Vector3.Transform(Vector3.UnitZ, TransformRotation);
                _transformDirectionCalculated = true;
            }
            return _transformDirection;
        }
    }

    /// <summary>For tests: whether the look-direction cache is still valid.</summary>
    internal bool IsLookDirectionCached => _lookDirectionCalculated;

    internal bool IsTransformRotationCached => _transformRotationCalculated;

    /// <summary>Spends the move's external terms: impulses and velocities once per tick, forces and accelerations every pass.</summary>
    public void ClearExternals(bool inFixedUpdate)
    {
        // An impulse set during a render pass has to survive until a tick has used it. Clearing it
        // on every pass would lose it before the simulation saw it.
        if (inFixedUpdate)
        {
            JumpImpulse = Vector3.Zero;
            ExternalVelocity = Vector3.Zero;
            ExternalImpulse = Vector3.Zero;
        }
        ExternalAcceleration = Vector3.Zero;
        ExternalForce = Vector3.Zero;
    }

    /// <summary>
    /// External velocity is not part of this sum; only the kinematic and dynamic parts are.
    /// </summary>
    public Vector3 DesiredVelocity => KinematicVelocity + DynamicVelocity;

    /// <summary>
    /// True for a single value of the counter, so CourseAgent, which checks it after each tick,
    /// counts a jump once rather than for as long as the walker is in the air.
    /// </summary>
    public bool HasJumped => JumpFrames == 1;

    /// <summary>
    /// Looks only at the two ground flags, so leaving the ground by a jump counts as well as
    /// walking off a ledge.
    /// </summary>
    public bool IsOnEdge => !IsGrounded && WasGrounded;

    /// <summary>
    /// An angle that is switched off comes back as 0, not as its current value: pitch 10 and yaw 30
    /// without pitch give (0, 30).
    /// </summary>
    public Vector2 GetLookRotation(bool pitch = true, bool yaw = true) => new(pitch ? _lookPitch : 0, yaw ? _lookYaw : 0);

    /// <summary>
    /// The default limits run from straight up to straight down: pitch 80 plus 20 stops at 90.
    /// </summary>
    public void AddLookRotation(float pitchDelta, float yawDelta) => AddLookRotation(pitchDelta, yawDelta, -90, 90);

    public void AddLookRotation(float pitchDelta, float yawDelta, float minPitch, float maxPitch)
    {
        // A zero delta skips the clamp too, so narrower limits take hold only once the pitch
        // moves. With limits of -45 and 45, a pitch of 80 stays at 80 for delta 0 and drops to 45
        // for delta 1.
        if (pitchDelta != 0)
        {
            // The limits are put in order before use, because Math.Clamp throws when the minimum
            // is above the maximum.
            KCCUtility.ClampPitchLimits(ref minPitch, ref maxPitch);
            LookPitch = Math.Clamp(_lookPitch + pitchDelta, minPitch, maxPitch);
        }
        // Yaw wraps instead of being clamped, so a player can keep turning the same way without
        // the angle growing.
        if (yawDelta != 0)
            LookYaw = KCCUtility.WrapYaw(_lookYaw + yawDelta);
    }

    public void AddLookRotation(Vector2 lookRotationDelta) => AddLookRotation(lookRotationDelta.X, lookRotationDelta.Y);

    public void AddLookRotation(Vector2 lookRotationDelta, float minPitch, float maxPitch) =>
        AddLookRotation(lookRotationDelta.X, lookRotationDelta.Y, minPitch, maxPitch);

    public void SetLookRotation(float pitch, float yaw)
    {
        // The angles are corrected in the local parameters first, so the properties compare and
        // store only the final values and a clamped repeat leaves the caches valid.
        KCCUtility.ClampLookRotationAngles(ref pitch, ref yaw);
        LookPitch = pitch;
        LookYaw = yaw;
    }

    public void SetLookRotation(float pitch, float yaw, float minPitch, float maxPitch)
    {
        KCCUtility.ClampLookRotationAngles(ref pitch, ref yaw, minPitch, maxPitch);
        LookPitch = pitch;
        LookYaw = yaw;
    }

    public void SetLookRotation(Vector2 lookRotation) => SetLookRotation(lookRotation.X, lookRotation.Y);

    public void SetLookRotation(Vector2 lookRotation, float minPitch, float maxPitch) =>
        SetLookRotation(lookRotation.X, lookRotation.Y, minPitch, maxPitch);

    public void SetLookRotation(Quaternion lookRotation, bool preservePitch = false, bool preserveYaw = false)
    {
        // Both angles are worked out in any case; a preserved one is just not stored, so its old
        // value and the caches that rest on it alone remain.
        KCCUtility.GetClampedLookRotationAngles(lookRotation, out var pitch, out var yaw);
        if (!preservePitch)
            LookPitch = pitch;
        if (!preserveYaw)
            LookYaw = yaw;
    }

    /// <summary>Clears the inputs meant for one tick; a pending <see cref="ExternalDelta"/> stays.</summary>
    public void ClearTransientProperties()
    {
        // Also makes HasJumped false until a later move counts a jump. Unlike ClearExternals, this
        // drops every term below in one go, whether in a tick or a frame.
        JumpFrames = 0;
        JumpImpulse = default;
        ExternalVelocity = default;
        ExternalAcceleration = default;
        ExternalImpulse = default;
        ExternalForce = default;
    }

    public void Clear()
    {
        // Empties the interaction lists only. Angles, positions, velocities and ground state keep
        // their values, so this is not a full reset.
        Collisions.Clear();
        Modifiers.Clear();
        Ignores.Clear();
        Hits.Clear();
    }

    public void CopyFromOther(KCCData other)
    {
        // After this the record has the same content as the other but its own lists, so later
        // changes to either list set don't show in the other.
        CopyValuesFromOther(other);
        Collisions.CopyFromOther(other.Collisions);
        Modifiers.CopyFromOther(other.Modifiers);
        Ignores.CopyFromOther(other.Ignores);
        Hits.CopyFromOther(other.Hits);
    }

    /// <summary>Copies everything but the interaction lists (collisions, modifiers, ignores and hits).</summary>
    public void CopyValuesFromOther(KCCData other)
    {
        Frame = other.Frame;
        Tick = other.Tick;
        Alpha = other.Alpha;
        Time = other.Time;
        DeltaTime = other.DeltaTime;
        UpdateDeltaTime = other.UpdateDeltaTime;
        IsActive = other.IsActive;
        BasePosition = other.BasePosition;
        DesiredPosition = other.DesiredPosition;
        TargetPosition = other.TargetPosition;
        // Goes around the LookPitch and LookYaw setters, which would drop the caches that can be
        // taken over here.
        TakeLook(other);
        InputDirection = other.InputDirection;
        JumpImpulse = other.JumpImpulse;
        Gravity = other.Gravity;
        MaxGroundAngle = other.MaxGroundAngle;
        MaxWallAngle = other.MaxWallAngle;
        MaxHangAngle = other.MaxHangAngle;
        MaxPenetrationSteps = other.MaxPenetrationSteps;
        ExternalVelocity = other.ExternalVelocity;
        ExternalAcceleration = other.ExternalAcceleration;
        ExternalImpulse = other.ExternalImpulse;
        ExternalForce = other.ExternalForce;
        ExternalDelta = other.ExternalDelta;
        KinematicSpeed = other.KinematicSpeed;
        KinematicTangent = other.KinematicTangent;
        KinematicDirection = other.KinematicDirection;
        KinematicVelocity = other.KinematicVelocity;
        DynamicVelocity = other.DynamicVelocity;
        RealSpeed = other.RealSpeed;
        RealVelocity = other.RealVelocity;
        JumpFrames = other.JumpFrames;
        HasTeleported = other.HasTeleported;
        IsGrounded = other.IsGrounded;
        WasGrounded = other.WasGrounded;
        IsSteppingUp = other.IsSteppingUp;
        WasSteppingUp = other.WasSteppingUp;
        IsSnappingToGround = other.IsSnappingToGround;
        WasSnappingToGround = other.WasSnappingToGround;
        GroundNormal = other.GroundNormal;
        GroundTangent = other.GroundTangent;
        GroundPosition = other.GroundPosition;
        GroundDistance = other.GroundDistance;
        GroundAngle = other.GroundAngle;
        // Kept as a separate step so these fields can also be copied alone, without the movement
        // state.
        CopyUserDataFromOther(other);
    }

    /// <summary>
    /// Takes the other's look angles with the rotations it has worked out from them: they are the same function of the
    /// same angles, so none is worked out twice. Nothing of this record is read first, since a record copied into
    /// (a history slot, the frame's record) is seldom in the cache, and a read of it would wait for memory.
    /// </summary>
    void TakeLook(KCCData other)
    {
        _lookPitch = other._lookPitch;
        _lookYaw = other._lookYaw;
        _lookRotation = other._lookRotation;
        // Each flag must travel with its value. A flag left true from before would pass off the
        // copied value as valid even when the other record had not worked it out for these angles.
        _lookRotationCalculated = other._lookRotationCalculated;
        _lookDirection = other._lookDirection;
        _lookDirectionCalculated = other._lookDirectionCalculated;
        _transformRotation = other._transformRotation;
        _transformRotationCalculated = other._transformRotationCalculated;
        _transformDirection = other._transformDirection;
        _transformDirectionCalculated = other._transformDirectionCalculated;
    }

    public void CopyUserDataFromOther(KCCData other)
    {
        // CopyValuesFromOther ends with this method, so a field added here is also carried by the
        // full copies.
        Aim = other.Aim;
        Recoil = other.Recoil;
    }
}
