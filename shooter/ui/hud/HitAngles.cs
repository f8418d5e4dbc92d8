using System.Numerics;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>Angles of the hit-direction ring, in degrees about world up.</summary>
public static class HitAngles
{
    /// <summary>
    /// The unsigned angle between the vectors (0 when either is near zero), negative when the axis points against
    /// their cross product.
    /// </summary>
    public static float Signed(Vector3 from, Vector3 to, Vector3 axis)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
            return 0;
        var cos = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        var angle = MathF.Acos(cos) * (180f / MathF.PI);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0 ? -angle : angle;
    }

    /// <summary>The difference wrapped into (-180, 180].</summary>
    public static float Wrap(float degrees)
    {
        var d = degrees - 360 * MathF.Floor(degrees / 360);
        d = Math.Clamp(d, 0, 360);
        return d > 180 ? d - 360 : d;
    }

    /// <summary>
    /// Whether an indicator at <paramref name="itemAngle"/> shows the same side as a hit at <paramref name="angle"/>.
    /// The magnitude is compared: a signed test would take every hit from the other half-turn as the same side.
    /// </summary>
    public static bool SameSide(float itemAngle, float angle, float minDifference) => MathF.Abs(Wrap(itemAngle - angle)) < minDifference;
}
