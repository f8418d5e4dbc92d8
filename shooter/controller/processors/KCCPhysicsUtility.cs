/*
 * Stateless arithmetic for ground contact and velocity change. The ground half bends vectors and
 * corrections onto a plane or an axis and decides whether a collider can hold up a capsule. The
 * velocity half returns changes, not new velocities: a caller adds a friction result to its
 * velocity, or passes acceleration and friction together to CombineAccelerationAndFriction. The
 * overloads that take a ground normal scale the rates down and hand over to the plain ones.
 */
using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// Ground functions of depenetration, and the acceleration and friction functions of the velocity model. Every peer
/// must compute the same numbers, so their arithmetic is fixed here exactly.
/// </summary>
public static class KCCPhysicsUtility
{
    static readonly Vector3 Up = Vector3.UnitY;

    // ---- Ground ------------------------------------------------------------------------------------------------

    /// <summary><paramref name="vector"/> moved vertically onto the plane through the origin with that normal.</summary>
    public static bool ProjectOnGround(Vector3 groundNormal, Vector3 vector, out Vector3 projectedVector)
    {
        // A nearly upright plane has no usable vertical projection, and dividing by its normal's Y
        // would blow up, so the call fails with a zero vector. Otherwise X and Z stay as they are
        // and the length may grow; callers that need the old speed rescale the result.
        var a = groundNormal.Y;
        if (MathF.Abs(a) < 0.001f)
        {
            projectedVector = Vector3.Zero;
            return false;
        }
        projectedVector = new Vector3(vector.X, vector.Y - Vector3.Dot(groundNormal, vector) / a, vector.Z);
        return true;
    }

    /// <summary>Turns a correction into a horizontal one with the same component along it.</summary>
    public static void ProjectVerticalPenetration(ref Vector3 direction, ref float distance)
    {
        // Direction (0.6, 0.8, 0) with distance 1 becomes (1, 0, 0) with 0.6 + 0.64 / 0.6 = 1.667,
        // and 1.667 * 0.6 gives the old distance of 1 again.
        var amount = direction * distance;
        var h = new Vector3(amount.X, 0, amount.Z);
        var e = h.Length();
        if (e < 0.000001f)
            return;
        // Must be read before direction is overwritten.
        var v = direction.Y * distance;
        direction = h / e;
        distance = e + v * v / e;
    }

    /// <summary>Turns a correction into a vertical one with the same component along it.</summary>
    public static void ProjectHorizontalPenetration(ref Vector3 direction, ref float distance)
    {
        var v = direction.Y * distance;
        // A horizontal correction has no vertical equivalent and v is a divisor below, so it
        // becomes no correction at all.
        if (MathF.Abs(v) < 0.000001f)
        {
            direction = Up;
            distance = 0;
            return;
        }
        var amount = direction * distance;
        var h = new Vector2(amount.X, amount.Z).Length();
        // Direction (0.6, 0.8, 0) with distance 1 gives 0.8 + 0.36 / 0.8 = 1.25 upwards. A
        // downward correction comes out negative here and is turned into a positive distance along
        // -Up.
        distance = v + h * h / v;
        if (distance < 0)
        {
            direction = -Up;
            distance = -distance;
        }
        else
            direction = Up;
    }

    public static bool CheckGround(
        Collider collider,
        Vector3 position,
        Collider groundCollider,
        Vector3 groundColliderPosition,
        Quaternion groundColliderRotation,
        float radius,
        float height,
        float extent,
        float minGroundDot,
        out Vector3 groundNormal,
        out float groundDistance,
        out bool isWithinExtent
    ) =>
        CheckGround(
            collider,
            position,
            groundCollider,
            groundColliderPosition,
            groundColliderRotation,
            radius,
            height,
            extent,
            minGroundDot,
            out _,
            out groundNormal,
            out groundDistance,
            out isWithinExtent
        );

    /// <summary>Whether <paramref name="groundCollider"/> holds up a capsule standing at <paramref name="position"/>.</summary>
    public static bool CheckGround(
        Collider collider,
        Vector3 position,
        Collider groundCollider,
        Vector3 groundColliderPosition,
        Quaternion groundColliderRotation,
        float radius,
        float height,
        float extent,
        float minGroundDot,
        out Vector3 groundPosition,
        out Vector3 groundNormal,
        out float groundDistance,
        out bool isWithinExtent
    )
    {
        // Can end up true with a false result, when the collider is in reach but too steep or
        // beside the capsule; callers can tell that from no contact.
        isWithinExtent = false;
        if (groundCollider is MeshCollider or TerrainCollider)
        {
            // Meshes and terrain are tested by overlap: the capsule is lowered by extent, so
            // ground up to that far below penetrates it and yields a direction to use as the
            // normal.
            var probe = position - Up * extent;
            if (
                Physics3D.ComputePenetration(
                    collider,
                    probe,
                    Quaternion.Identity,
                    groundCollider,
                    groundColliderPosition,
                    groundColliderRotation,
                    out var d,
                    out var s
                )
            )
            {
                isWithinExtent = true;
                // The limit is a cosine: a largest slope of 60 degrees corresponds to 0.5.
                if (Vector3.Dot(d, Up) >= minGroundDot)
                {
                    // Copies, because the projection changes its arguments and the true direction
                    // is still needed as the normal.
                    var vd = d;
                    var vs = s;
                    ProjectHorizontalPenetration(ref vd, ref vs);
                    groundNormal = d;
                    groundPosition = probe + Up * radius - d * radius + vd * vs;
                    groundDistance = MathF.Max(0, (position - groundPosition).Length() - radius);
                    return true;
                }
            }
        }
        else
        {
            var c = position + Up * radius;
            var p = Physics3D.ClosestPoint(c, groundCollider, groundColliderPosition, groundColliderRotation);
            var horizontal = new Vector2(c.X - p.X, c.Z - p.Z).Length();
            if (horizontal <= radius + extent)
            {
                // Only a point below the bottom sphere's centre can carry the capsule. One level
                // with it or higher still counts as within extent up to the top sphere's centre:
                // less than 1.1 above for height 1.8 and radius 0.35.
                if (p.Y < c.Y)
                {
                    // Above zero, since p lies below c, so the division is defined. With radius
                    // 0.35 and r 0.36 the ground is 0.01 away.
                    var r = (c - p).Length();
                    if (r <= radius + extent)
                    {
                        isWithinExtent = true;
                        var normal = (c - p) / r;
                        if (Vector3.Dot(normal, Up) >= minGroundDot)
                        {
                            groundNormal = normal;
                            groundPosition = p;
                            groundDistance = MathF.Max(0, r - radius);
                            return true;
                        }
                    }
                }
                else if (p.Y - c.Y < height - 2 * radius)
                    isWithinExtent = true;
            }
        }
        // These values look like perfect ground, so a caller must check the result before using
        // them.
        groundNormal = Up;
        groundPosition = position;
        groundDistance = 0;
        return false;
    }

    // ---- Velocity ----------------------------------------------------------------------------------------------

    static Vector3 Normalize(Vector3 v)
    {
        // A vector too short to have a direction gives zero, where a plain division could give
        // NaN.
        var l = v.Length();
        return l > 0.00001f ? v / l : Vector3.Zero;
    }

    static bool HasComponent(Vector3 v) => v.X != 0 || v.Y != 0 || v.Z != 0;

    public static Vector3 GetAcceleration(
        Vector3 velocity,
        Vector3 direction,
        Vector3 axis,
        float maxSpeed,
        bool clampSpeed,
        float inputAcceleration,
        float constantAcceleration,
        float relativeAcceleration,
        float proportionalAcceleration,
        float deltaTime
    )
    {
        if (
            !(inputAcceleration > 0)
            || !(constantAcceleration > 0 || relativeAcceleration > 0 || proportionalAcceleration > 0)
            || !HasComponent(direction)
        )
            return Vector3.Zero;
        var speed = (velocity * axis).Length();
        var dir = Normalize(direction * axis);
        var missing = MathF.Max(0, maxSpeed - speed);
        // With maxSpeed 8, speed 6, input 1, relative 5, proportional 3 and 0.1 s this is 0.1 * (8
        // * 5 + 2 * 3) = 4.6; clamping would limit it to the missing 2.
        var amount =
            deltaTime
            * (
                inputAcceleration * MathF.Max(0, constantAcceleration)
                + maxSpeed * inputAcceleration * MathF.Max(0, relativeAcceleration)
                + missing * inputAcceleration * MathF.Max(0, proportionalAcceleration)
            );
        if (amount <= 0)
            return Vector3.Zero;
        if (clampSpeed && amount > missing)
            amount = missing;
        return Normalize(dir) * amount;
    }

    public static Vector3 GetAcceleration(
        Vector3 velocity,
        Vector3 direction,
        Vector3 axis,
        Vector3 normal,
        float targetSpeed,
        bool clampSpeed,
        float inputAcceleration,
        float constantAcceleration,
        float relativeAcceleration,
        float proportionalAcceleration,
        float deltaTime
    )
    {
        // Movement away from the surface weakens the rates, down to none straight along the
        // normal; a dot product of 0.25 leaves 0.75 of them. Movement along or into the surface
        // keeps them whole.
        var factor = 1 - Math.Clamp(Vector3.Dot(normal, Normalize(direction)), 0, 1);
        return GetAcceleration(
            velocity,
            direction,
            axis,
            targetSpeed,
            clampSpeed,
            inputAcceleration,
            constantAcceleration * factor,
            relativeAcceleration * factor,
            proportionalAcceleration * factor,
            deltaTime
        );
    }

    public static Vector3 GetFriction(
        Vector3 velocity,
        Vector3 direction,
        Vector3 axis,
        float maxSpeed,
        bool clampSpeed,
        float constantFriction,
        float relativeFriction,
        float proportionalFriction,
        float deltaTime
    )
    {
        if (!(constantFriction > 0 || relativeFriction > 0 || proportionalFriction > 0) || !HasComponent(direction))
            return Vector3.Zero;
        var speed = (velocity * axis).Length();
        var dir = Normalize(direction * axis);
        var amount =
            deltaTime
            * (MathF.Max(0, constantFriction) + maxSpeed * MathF.Max(0, relativeFriction) + speed * MathF.Max(0, proportionalFriction));
        if (amount <= 0)
            return Vector3.Zero;
        // Ends at rest and not in reverse when direction is the velocity itself: a proportional
        // rate of 35 over 0.05 s would take 1.75 times the speed.
        if (clampSpeed && amount > speed)
            amount = speed;
        return -dir * amount;
    }

    public static Vector3 GetFriction(
        Vector3 velocity,
        Vector3 direction,
        Vector3 axis,
        Vector3 normal,
        float maxSpeed,
        bool clampSpeed,
        float constantFriction,
        float relativeFriction,
        float proportionalFriction,
        float deltaTime
    )
    {
        // Speed straight up off flat ground gets a factor of 0 and so meets no friction, which
        // leaves a standing jump its full speed.
        var factor = 1 - Math.Clamp(Vector3.Dot(normal, Normalize(direction)), 0, 1);
        return GetFriction(
            velocity,
            direction,
            axis,
            maxSpeed,
            clampSpeed,
            constantFriction * factor,
            relativeFriction * factor,
            proportionalFriction * factor,
            deltaTime
        );
    }

    /// <summary>Per axis: friction may stop the velocity but never reverse it.</summary>
    public static Vector3 CombineAccelerationAndFriction(Vector3 velocity, Vector3 acceleration, Vector3 friction) =>
        new(
            Combine(velocity.X, acceleration.X, friction.X),
            Combine(velocity.Y, acceleration.Y, friction.Y),
            Combine(velocity.Z, acceleration.Z, friction.Z)
        );

    static float Combine(float v, float a, float f)
    {
        var r = v + a + f;
        // An acceleration at least as strong as the friction may turn the axis round: v 1, a -3, f
        // -0.5 gives -2.5. With a weaker one the result stops at zero: v 1, a 0.5, f -2 gives 0
        // and not -0.5.
        if (MathF.Abs(a) >= MathF.Abs(f))
            return r;
        if (v > 0)
            return MathF.Max(0, r);
        if (v < 0)
            return MathF.Min(0, r);
        // From rest, friction stronger than the acceleration keeps the axis at rest.
        return 0;
    }
}
