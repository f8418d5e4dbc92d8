/*
 * Drives an obstacle's scale and position from sine waves and its rotation from a constant spin.
 * Start records the resting scale and world position, and the waves are recomputed from those
 * values, so they do not drift. The angle fields double as starting phases, which the code that
 * builds the obstacle can preset.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>Lets one obstacle pulse, spin, swing sideways and bob on its own; each motion is off while its switch is 0.</summary>
public sealed class Surlo_ObstacleMovement : Component
{
    public float scaleSizeValue;
    public float scaleChangeSpeedX;
    public float scaleChangeSpeedY;
    public float rotationSpeed;
    public float angleForSideMove;
    public float sideMoveDistance;
    public float sideMoveSpeed;
    public float angleForUpDownMove;
    public float upDownMoveDistance;
    public float upDownMoveSpeed;
    public float scaleAngleX;
    public float scaleAngleY;
    public float originalScaleX;
    public float originalScaleY;
    public Vector2 originalPosition;

    protected override void OnStart()
    {
        var s = Transform.LocalScale;
        originalScaleX = s.X;
        originalScaleY = s.Y;
        var p = Transform.Position;
        originalPosition = new Vector2(p.X, p.Y);
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        if (scaleChangeSpeedX != 0 || scaleChangeSpeedY != 0)
        {
            // The sine bounds the pulse: a resting scale of 2 with scaleSizeValue 0.5 runs from
            // 1.5 to 2.5.
            Transform.LocalScale = new Vector3(
                originalScaleX + scaleSizeValue * MathF.Sin(scaleAngleX),
                originalScaleY + MathF.Sin(scaleAngleY) * scaleSizeValue,
                0
            );
            scaleAngleX += dt * scaleChangeSpeedX;
            scaleAngleY += dt * scaleChangeSpeedY;
        }
        if (rotationSpeed != 0)
            Transform.Rotate(new Vector3(0, 0, rotationSpeed * dt), inWorldSpace: true);
        if (sideMoveSpeed != 0)
        {
            // The height is read back from the transform, so this write leaves the bob's axis
            // alone and both motions can combine.
            var p = Transform.Position;
            Transform.Position = new Vector3(originalPosition.X + MathF.Sin(angleForSideMove) * sideMoveDistance, p.Y, 0);
            angleForSideMove += dt * sideMoveSpeed;
        }
        // Here the distance is the switch, not the speed: a distance with zero speed holds a fixed
        // offset set by the starting angle.
        if (upDownMoveDistance != 0)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, originalPosition.Y + MathF.Sin(angleForUpDownMove) * upDownMoveDistance, 0);
            angleForUpDownMove += dt * upDownMoveSpeed;
        }
    }
}
