using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

public partial class Agent
{
    /// <summary>Camera placements from a pivot at head height behind the right shoulder, in the look's frame.</summary>
    public static readonly Vector3 DefaultCameraOffset = new(0.7f, 0.3f, -3.6f);
    public static readonly Vector3 AimCameraOffset = new(0.8f, 0.25f, -2.1f);
    public static readonly Vector3 JetpackCameraOffset = new(0, 0.5f, -4.5f);
    public const float CameraPivotHeight = 1.6f;

    /// <summary>How far the camera keeps off a wall behind the pivot, along its line.</summary>
    public const float CameraRadius = 0.25f;
    public const float DefaultFieldOfView = 60;

    /// <summary>Aiming's field of view when the gun in hand names none of its own.</summary>
    public const float AimFieldOfView = 40;

    /// <summary>After a wall has pulled the camera in, it eases back out at this many placement lengths a second.</summary>
    public const float CameraRecovery = 8;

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

    Vector3 TickCameraPosition()
    {
        var data = _kcc.FixedData;
        var pivot = data.TargetPosition + new Vector3(0, CameraPivotHeight, 0);
        var offset = Vector3.Transform(_cameraOffset, data.LookRotation);
        var distance = offset.Length();
        return distance > 1e-4f ? pivot + offset * (MathF.Min(_cameraDistance, distance) / distance) : pivot;
    }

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
            camera = new(position, position - data.TargetPosition - new Vector3(0, CameraPivotHeight, 0), data.LookRotation);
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

    /// <summary>Blends the camera to the placement of the moment and holds it in front of walls behind the pivot.</summary>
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
            _cameraDistance = MathF.Max(_cameraDistance, target.Length());
        _cameraOffset = _cameraBlend.Advance(deltaTime, CameraChangeDuration);

        var look = data.LookRotation;
        var head = data.TargetPosition + new Vector3(0, CameraPivotHeight, 0);
        var offset = Vector3.Transform(target, look);
        var distance = offset.Length();
        // The wall check runs along the new placement's line, from a pivot that travels with the blend.
        var pivot = head + Vector3.Transform(_cameraOffset, look) - offset;
        var position = pivot + offset;
        _cameraDistance = Math.Clamp(_cameraDistance + distance * CameraRecovery * deltaTime, 0, distance);
        if (distance > 1e-4f && Entity.World?.Physics is { } physics)
        {
            var dir = offset / distance;
            var mask = Controller.Settings.CollisionLayerMask & ~(1 << Controller.Settings.ColliderLayer);
            // A ray, not a ball: a ball that starts against a wall (the agent's shoulder to it) would pass through it.
            if (
                physics.Raycast(
                    pivot,
                    dir,
                    out var hit,
                    distance + CameraRadius,
                    _cameraNearby,
                    mask,
                    Engine.Physics.QueryTriggerInteraction.Ignore
                )
            )
                _cameraDistance = MathF.Min(_cameraDistance, Math.Clamp(hit.Distance - CameraRadius, 0, distance));
            position = pivot + dir * _cameraDistance;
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
            c.FieldOfView += (fov - c.FieldOfView) * MathF.Min(1, deltaTime * 12);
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
