using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

public partial class Agent
{
    /// <summary>
    /// Camera placements from a pivot at head height behind the right shoulder, in the look's frame. The shoulder
    /// reach keeps the body left of the crosshair, so the gun in hand and what stands just ahead stay in sight.
    /// </summary>
    public static readonly Vector3 DefaultCameraOffset = new(1.05f, 0.4f, -3.2f);
    public static readonly Vector3 AimCameraOffset = new(0.95f, 0.3f, -1.9f);
    public static readonly Vector3 JetpackCameraOffset = new(0, 0.5f, -4.5f);
    public const float CameraPivotHeight = 1.6f;

    /// <summary>How far the camera keeps off a wall behind the pivot, along its line.</summary>
    public const float CameraRadius = 0.25f;
    public const float DefaultFieldOfView = 60;

    /// <summary>Aiming's field of view when the gun in hand names none of its own.</summary>
    public const float AimFieldOfView = 40;

    /// <summary>After a wall has pulled the camera in, it eases back out at this many placement lengths a second.</summary>
    public const float CameraRecovery = 8;

    /// <summary>How fast the field of view approaches its target, as a share per second.</summary>
    public const float FieldOfViewChangeSpeed = 20;

    /// <summary>Pulled in nearer the shoulder than this, the camera starts to rise, up to the lift at the shoulder itself.</summary>
    public const float CameraCloseDistance = 1.8f;

    public const float CameraCloseLift = 0.55f;

    /// <summary>The point of the body the camera keeps in sight past low walls and hedges.</summary>
    public const float CameraChestHeight = 1.15f;

    /// <summary>The room the camera keeps round itself, so the near edge of the view never cuts into a wall.</summary>
    public const float CameraClearRadius = 0.15f;

    /// <summary>
    /// The head anchor: the pivot rides half the head's rise and fall from where the head stands at rest, so the
    /// camera breathes with the body without bobbing with every step.
    /// </summary>
    float _cameraHeadLift;

    Transform? _headBone;
    float _headRestHeight = float.NaN;

    void RefreshCameraHead()
    {
        _headBone ??= Entity.Find(Content.Agents.AgentRig.FromRoot(Content.Agents.AgentRig.Head))?.Transform;
        if (_headBone is not { } head)
            return;
        var height = head.Position.Y - Transform.Position.Y;
        if (float.IsNaN(_headRestHeight))
            _headRestHeight = height;
        _cameraHeadLift = 0.5f * (height - _headRestHeight);
    }

    /// <summary>The local player's camera, placed each frame; other peers only keep the aim it would have.</summary>
    public Transform? CameraTransform;

    /// <summary>
    /// The lowest the camera goes, whatever the agent does: held above the sea, it never follows a body sinking
    /// through the water into the fog below, and the view stays on the place where the agent went in.
    /// </summary>
    public float CameraFloor = float.NegativeInfinity;

    /// <summary>E puts the camera over the other shoulder (the networked <see cref="LeftSide"/>).</summary>
    public bool LeftShoulder => LeftSide;

    /// <summary>Seconds a change of camera placement (aim, jetpack, shoulder) takes to blend across.</summary>
    public float CameraChangeDuration = 0.3f;

    Vector3 _cameraOffset = DefaultCameraOffset;
    float _cameraDistance = float.MaxValue;
    CameraBlend _cameraBlend = new(DefaultCameraOffset);

    /// <summary>
    /// The level round the camera's wall ray. The ray swings with the look far more than the agent travels in a
    /// frame, so the region reaches further past it than a body's own does.
    /// </summary>
    readonly Engine.Physics.NearbyColliders _cameraNearby = new(CameraNearbyMargin);

    const float CameraNearbyMargin = 3f;

    /// <summary>The tick's camera: the last frame's clearance (shoulder reach, distance back, lift) on the tick's body and look.</summary>
    Vector3 TickCameraPosition()
    {
        var data = _kcc.FixedData;
        var head = data.TargetPosition + new Vector3(0, CameraPivotHeight + _cameraHeadLift, 0);
        var back = MathF.Min(_cameraDistance, -_cameraOffset.Z);
        var local = new Vector3(_cameraOffset.X * _cameraSideReach, _cameraOffset.Y * _cameraUpReach, -back);
        return head + Vector3.Transform(local, data.LookRotation) + new Vector3(0, _cameraLift, 0);
    }

    /// <summary>
    /// The signed share of the shoulder offset the last frame reached (below zero when a wall at the shoulder sent the
    /// camera over the other one), and how far it lifted the camera over the pivot in all.
    /// </summary>
    float _cameraSideReach = 1,
        _cameraUpReach = 1;
    float _cameraLift;

    /// <summary>
    /// Where the camera is heading when boxed in: the side of the shoulder (1 its own, -1 the other) and the rise
    /// over the head that leaves it the most room behind, and where it has got to on the way there.
    /// </summary>
    float _cameraSideTarget = 1,
        _cameraSide = 1,
        _cameraRiseTarget,
        _cameraRise;

    /// <summary>Rises over the head the camera may take to see past what stands behind the player.</summary>
    static readonly float[] CameraRises = [0, 0.5f, 1.0f];

    /// <summary>How fast the camera moves to another side or rise, in side shares and metres a second.</summary>
    public const float CameraSideSpeed = 4,
        CameraRiseSpeed = 3;

    /// <summary>The least a room is worth when the camera cannot see the chest from there.</summary>
    const float HiddenChestCost = 1.5f;

    /// <summary>The camera's place each tick and each frame, so a tick can look from where the player saw it.</summary>
    readonly TransformSampler _cameraSampler = new();

    /// <summary>Where the last frame placed the camera (before any shake).</summary>
    TransformData _frameCamera = new(Vector3.Zero, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// The camera of the moment: inside a tick, the tick's body and look with the placement of the last frame (a
    /// frame's camera belongs to the moment it drew, on a headless server the tick before); outside, the frame's.
    /// The local position is the camera's offset from its pivot over the head, in world axes. With
    /// <paramref name="resolveRenderHistory"/>, on the peers that drive or own the agent, the position and rotation
    /// come from the history at the moment between ticks that the tick's input was gathered at, when it has them.
    /// </summary>
    public TransformData GetCameraTransform(bool resolveRenderHistory)
    {
        TransformData camera;
        if (_kcc.IsInFixedUpdate)
        {
            var data = _kcc.FixedData;
            var position = TickCameraPosition();
            camera = new(
                position,
                position - data.TargetPosition - new Vector3(0, CameraPivotHeight + _cameraHeadLift, 0),
                data.LookRotation
            );
        }
        else
            camera = _frameCamera;
        if (
            resolveRenderHistory
            && ResolvesRenderHistory
            && _cameraSampler.ResolveRenderPositionAndRotation(_kcc, _input.FixedInput.LocalAlpha, out var seen, out var look)
        )
            camera = camera with { Position = seen, Rotation = look };
        return camera;
    }

    /// <summary>Files the tick's camera where a tick looks up what the player saw; nobody looks for a bot's or a proxy's.</summary>
    void SampleTickCamera()
    {
        if (!ResolvesRenderHistory)
            return;
        var camera = GetCameraTransform(false);
        _cameraSampler.Sample(_kcc, camera.Position, camera.Rotation);
    }

    /// <summary>
    /// Where the camera was and looked. Inside a tick, on the peers that drive or own the agent, it is taken from the
    /// camera's history at the moment between ticks that the tick's input was gathered at (what the player had on
    /// screen); without the samples for that, or in a frame, it is the camera of the moment.
    /// </summary>
    public (Vector3 Position, Vector3 Forward) ViewedCamera()
    {
        if (!_kcc.IsInFixedUpdate)
            return (AimOrigin, AimDirection);
        var camera = GetCameraTransform(true);
        return (camera.Position, camera.Forward);
    }

    /// <summary>
    /// Blends the camera to the placement of the moment and keeps the player and the aim in view: the placement is
    /// reached from the head anchor first sideways to the shoulder, then back along the look, each leg held a camera
    /// radius off whatever it meets. Pulled in close, the camera rises over the shoulder, and when something low
    /// (a hedge, a rail) hides the body from it, it comes in until the body shows.
    /// </summary>
    void PlaceCamera(float deltaTime)
    {
        var data = _kcc.RenderData;
        var flying = _jetpack?.IsActive ?? false;
        var target =
            flying ? JetpackCameraOffset
            : data.Aim ? AimCameraOffset
            : DefaultCameraOffset;
        if (LeftShoulder)
            target.X = -target.X;
        // A change lets the camera out to the new placement's length at once; the clamp below holds it to that length.
        if (_cameraBlend.Set(target))
            _cameraDistance = MathF.Max(_cameraDistance, -target.Z);
        _cameraOffset = _cameraBlend.Advance(deltaTime, CameraChangeDuration);

        var look = data.LookRotation;
        RefreshCameraHead();
        var head = data.TargetPosition + new Vector3(0, CameraPivotHeight + _cameraHeadLift, 0);
        var side = Vector3.Transform(_cameraOffset with { Z = 0 }, look);
        var across = Vector3.Transform(new Vector3(_cameraOffset.X, 0, 0), look);
        var back = -_cameraOffset.Z;
        var backward = Vector3.Transform(-Vector3.UnitZ, look);
        _cameraDistance = Math.Clamp(_cameraDistance + back * CameraRecovery * deltaTime, 0, back);
        var position = head + side + backward * back;
        if (Entity.World?.Physics is { } physics)
        {
            var mask = Controller.Settings.CollisionLayerMask & ~(1 << Controller.Settings.ColliderLayer);
            // Rays, not balls: a ball that starts against a wall (the agent's shoulder to it) would pass through it.
            float Free(Vector3 from, Vector3 direction, float length)
            {
                if (length <= 1e-4f)
                    return 0;
                return physics.Raycast(
                    from,
                    direction,
                    out var hit,
                    length + CameraRadius,
                    _cameraNearby,
                    mask,
                    Engine.Physics.QueryTriggerInteraction.Ignore
                )
                    ? Math.Clamp(hit.Distance - CameraRadius, 0, length)
                    : length;
            }
            bool Sees(Vector3 from, Vector3 point)
            {
                var toward = point - from;
                var length = toward.Length();
                return length < 0.05f || Free(from, toward / length, length) >= length - 0.05f;
            }
            var chest = data.TargetPosition + new Vector3(0, CameraChestHeight, 0);
            float? headroomCast = null;
            float Headroom() => headroomCast ??= Free(head, Vector3.UnitY, CameraRises[^1]);

            // One placement the camera may take: from a pivot risen over the head, out to a shoulder and back along
            // the look, each leg as far as it is free. Each step away from the usual placement costs a little, so the
            // camera only moves for a gain.
            (float Worth, float Reach, Vector3 Shoulder, float Room, bool Seen) Placement(float sign, float rise)
            {
                var pivot = head + new Vector3(0, rise, 0);
                var offset = side + across * (sign - 1);
                var length = offset.Length();
                var reach = length > 1e-4f ? Free(pivot, offset / length, length) / length : 1;
                var shoulder = pivot + offset * reach;
                var room = Free(shoulder, backward, back);
                var seen = Sees(shoulder + backward * room, chest);
                var worth = room + 0.5f * reach - 0.8f * rise - (sign < 0 ? 0.6f : 0) - (seen ? 0 : HiddenChestCost);
                return (worth, reach, shoulder, room, seen);
            }

            // The usual placement (own shoulder, no rise) with both legs free and the chest in sight is worth the most
            // any placement can be, so only a camera boxed in (a hedge or a wall behind, a wall at the shoulder, a
            // closed alley) looks further: over the other shoulder, or higher over the head, whichever leaves it
            // furthest back with the chest in sight. In the open that spares every ray of the search.
            var usual = Placement(1, 0);
            var open = usual.Reach == 1 && usual.Room == back && usual.Seen;
            if (open)
                (_cameraSideTarget, _cameraRiseTarget) = (1, 0);
            else
            {
                var headroom = Headroom();
                var best = float.NegativeInfinity;
                foreach (var sign in (ReadOnlySpan<float>)[1, -1])
                foreach (var wanted in CameraRises)
                {
                    var rise = MathF.Min(wanted, headroom);
                    var worth = Placement(sign, rise).Worth;
                    if (worth > best + 0.01f)
                        (best, _cameraSideTarget, _cameraRiseTarget) = (worth, sign, rise);
                }
            }
            // Rises are never below zero, so a zero goal or rise needs no look at the headroom.
            var riseGoal = _cameraRiseTarget <= 0 ? _cameraRiseTarget : MathF.Min(_cameraRiseTarget, Headroom());
            _cameraSide = Engine.Maths.MathX.MoveTowards(_cameraSide, _cameraSideTarget, CameraSideSpeed * deltaTime);
            _cameraRise = Engine.Maths.MathX.MoveTowards(_cameraRise, riseGoal, CameraRiseSpeed * deltaTime);

            var risen = _cameraRise <= 0 ? _cameraRise : MathF.Min(_cameraRise, Headroom());
            var from = head + new Vector3(0, risen, 0);
            var reachOffset = side + across * (_cameraSide - 1);
            // Settled on the usual placement in the open, its legs are the ones just cast.
            var settled = open && _cameraSide == 1 && risen == 0;
            float sideReach,
                room;
            Vector3 shoulderPoint;
            if (settled)
                (sideReach, shoulderPoint, room) = (usual.Reach, usual.Shoulder, usual.Room);
            else
            {
                var reachLength = reachOffset.Length();
                sideReach = reachLength > 1e-4f ? Free(from, reachOffset / reachLength, reachLength) / reachLength : 1;
                shoulderPoint = from + reachOffset * sideReach;
                room = Free(shoulderPoint, backward, back);
            }
            (_cameraSideReach, _cameraUpReach) = (_cameraSide * sideReach, sideReach);
            _cameraDistance = MathF.Min(_cameraDistance, room);
            // Something low between the camera and the body: come in until the chest shows, or as far as the shoulder.
            for (var tries = 0; tries < 3 && _cameraDistance > 0.3f; tries++)
            {
                if (tries == 0 && settled && _cameraDistance == room)
                    break;
                if (Sees(shoulderPoint + backward * _cameraDistance, chest))
                    break;
                _cameraDistance *= 0.55f;
            }
            // Close to the head the body would fill the screen: the camera rises over the shoulder instead.
            var closeness = back > 1e-4f ? 1 - Math.Clamp(_cameraDistance / MathF.Min(back, CameraCloseDistance), 0, 1) : 0;
            var lift = Free(shoulderPoint, Vector3.UnitY, closeness * CameraCloseLift);
            position = shoulderPoint + backward * _cameraDistance + new Vector3(0, lift, 0);
            _cameraLift = (from.Y - head.Y) + lift;
            // A thin, tilted solid (a ramp's deck) can hold the camera though no ray met it: come in until it is clear.
            for (
                var tries = 0;
                tries < 4 && physics.CheckSphere(position, CameraClearRadius, mask, Engine.Physics.QueryTriggerInteraction.Ignore);
                tries++
            )
            {
                _cameraDistance *= 0.5f;
                position = shoulderPoint + backward * _cameraDistance + new Vector3(0, lift, 0);
            }
        }
        AimOrigin = position;
        AimDirection = Vector3.Transform(Vector3.UnitZ, look);
        _frameCamera = new(position, position - head, look);
        _cameraSampler.Sample(_kcc, position, look);
        // A frame's fire transform is only ever asked for where frames are drawn; a dedicated server draws none.
        if (Runner!.Mode != GameMode.Server)
            SampleFireTransform();

        if (CameraTransform is not { } camera || !HasInputAuthority)
            return;
        // Held at the floor, the camera looks level, out over the water, rather than down into it.
        if (position.Y < CameraFloor)
            (position.Y, look) = (CameraFloor, data.TransformRotation);
        if (camera.Entity.GetComponent<ShakeEffect>() is { IsPlaying: true } shake)
            camera.SetPositionAndRotation(position + Vector3.Transform(shake.PositionOffset, look), look * shake.RotationOffset);
        else
            camera.SetPositionAndRotation(position, look);
        if (camera.Entity.GetComponent<Camera>() is { } c)
        {
            var fov =
                !data.Aim ? DefaultFieldOfView
                : CurrentWeapon is { AimFOV: > 1 } w ? w.AimFOV
                : AimFieldOfView;
            c.FieldOfView += (fov - c.FieldOfView) * MathF.Min(1, deltaTime * FieldOfViewChangeSpeed);
        }
    }
}

/// <summary>
/// A camera placement's timed blend: a change starts a straight, even move from the placement that was current
/// to the new one, over a fixed time. A change during a blend starts over from the placement that was current at
/// that moment, not from the pose halfway.
/// </summary>
public struct CameraBlend(Vector3 placement)
{
    Vector3 _from = placement;
    Vector3 _to = placement;
    float _time = float.PositiveInfinity;

    public readonly bool IsBlending => !float.IsPositiveInfinity(_time);

    /// <summary>Aims the blend at a placement; true when it is a change, which restarts the blend.</summary>
    public bool Set(Vector3 placement)
    {
        if (placement == _to)
            return false;
        _from = _to;
        _to = placement;
        _time = 0;
        return true;
    }

    /// <summary>Moves the blend on by a frame and gives the placement of this frame.</summary>
    public Vector3 Advance(float deltaTime, float duration)
    {
        if (!IsBlending)
            return _to;
        _time += deltaTime;
        if (_time >= duration)
        {
            _time = float.PositiveInfinity;
            return _to;
        }
        return Vector3.Lerp(_from, _to, Math.Clamp(_time / duration, 0, 1));
    }
}
