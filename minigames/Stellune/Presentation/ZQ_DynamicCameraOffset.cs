/*
 * Moves and zooms an orthographic camera after a target. OnFixedUpdate stores the target's
 * horizontal speed; OnLateUpdate eases the size towards one set by the target's height, then
 * builds the desired position from that size and the stored speed and damps towards it. The size
 * has to come first because both the height and the side offset depend on it.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics2D;

namespace Tellimo.ZQ;

/// <summary>
/// The game camera: orthographic, a little ahead of the glider by its speed, zooming out as it climbs, with the
/// view's bottom edge held at <see cref="groundLevel"/> + <see cref="yOffset"/>.
/// </summary>
public sealed class ZQ_DynamicCameraOffset : Component
{
    public Transform? target;
    public float smoothSpeed = 0.125f;
    public float xOffset;
    public float yOffset = 2;
    public float lookAheadDistance = 1.5f;
    public float baseOrthoSize = 5;
    public float maxExtraSize = 3;
    public float zoomThresholdY = 5;
    public float maxHeight = 15;
    public float sizeAdjustSpeed = 3;
    public float groundLevel;

    Vector3 velocity;
    Camera? cam;
    float baseXOffset;
    float cachedVelocityX;
    Rigidbody2D? targetBody;
    Transform? bodyOf;

    public Camera? Camera => cam;

    protected override void OnCreate() => cam = GetComponent<Camera>();

    protected override void OnStart()
    {
        cam ??= GetComponent<Camera>();
        if (cam is not null)
        {
            cam.Orthographic = true;
            cam.OrthographicSize = baseOrthoSize;
        }
        // Taken once, so later changes to xOffset have no effect.
        baseXOffset = xOffset;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, groundLevel + baseOrthoSize + yOffset, p.Z);
    }

    protected override void OnFixedUpdate()
    {
        if (TargetBody() is { } body)
            cachedVelocityX = body.LinearVelocity.X;
    }

    protected override void OnLateUpdate()
    {
        if (target is null || !target.Entity.IsAlive() || cam is null)
            return;
        var dt = Time.DeltaTime;
        // With the defaults a target at height 10 gives (10 - 5) / (15 - 5) = 0.5, hence a desired
        // size of 6.5. maxHeight must stay above zoomThresholdY, as their difference is the
        // divisor.
        var t = Math.Clamp(MathF.Max(0, target.Position.Y - zoomThresholdY) / (maxHeight - zoomThresholdY), 0, 1);
        var desiredSize = baseOrthoSize + maxExtraSize * t;
        var size = cam.OrthographicSize;
        size += (desiredSize - size) * Math.Clamp(sizeAdjustSpeed * dt, 0, 1);
        cam.OrthographicSize = size;
        var position = Transform.Position;
        // The orthographic size is half the view's height, so adding it to y keeps the bottom edge
        // in place while zooming. The side offset grows with the size to keep its share of the
        // view.
        var desired = new Vector3(
            target.Position.X + baseXOffset * (size / baseOrthoSize) + cachedVelocityX * lookAheadDistance,
            groundLevel + size + yOffset,
            position.Z
        );
        Transform.Position = MathX.SmoothDamp(position, desired, ref velocity, smoothSpeed, dt);
    }

    Rigidbody2D? TargetBody()
    {
        if (target is null || !target.Entity.IsAlive())
            return null;
        // The body is looked up only when the target changes, and a missing body is remembered
        // too.
        if (bodyOf != target)
        {
            bodyOf = target;
            targetBody = target.Entity.GetComponent<Rigidbody2D>();
        }
        return targetBody;
    }
}
