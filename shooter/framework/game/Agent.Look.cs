using System.Numerics;

namespace Tellimo.Shooter.Framework;

public partial class Agent
{
    /// <summary>
    /// Turns the look by the player's <paramref name="delta"/> (pitch, yaw in degrees) on top of the gun's kick,
    /// <paramref name="recoil"/>, which rides above the player's own look. A turn against the kick first takes the
    /// kick back, so pulling down through a climb settles the sights where they were instead of below them.
    /// </summary>
    /// <returns>The kick that is left.</returns>
    Vector2 SetLookRotation(Vector2 delta, Vector2 recoil)
    {
        var data = _kcc.FixedData;
        if (delta == Vector2.Zero && recoil == Vector2.Zero && data.Recoil.LengthSquared() < 1e-10f)
            return recoil;
        var (look, left) = LookWithRecoil(new Vector2(data.LookPitch, data.LookYaw), data.Recoil, delta, recoil, MinPitch, MaxPitch);
        _kcc.SetLookRotation(look.X, look.Y);
        _kcc.SetRecoil(left);
        return left;
    }

    /// <summary>
    /// The look after a turn with a kick on top: the player's own look (<paramref name="look"/> less the kick it
    /// carried, <paramref name="carried"/>) turns by the delta less what it took back of the kick, within the pitch
    /// limits, and the kick left rides on it.
    /// </summary>
    public static (Vector2 Look, Vector2 Recoil) LookWithRecoil(
        Vector2 look,
        Vector2 carried,
        Vector2 delta,
        Vector2 recoil,
        float minPitch,
        float maxPitch
    )
    {
        var k = new Vector2(TakenBack(recoil.X, delta.X), TakenBack(recoil.Y, delta.Y));
        var own = look - carried;
        var pitch = Math.Clamp(own.X + delta.X - k.X, minPitch, maxPitch);
        var yaw = own.Y + delta.Y - k.Y;
        var left = recoil + k;
        return (new Vector2(pitch, yaw) + left, left);
    }

    /// <summary>How much of a kick <paramref name="r"/> a turn <paramref name="d"/> against it takes back (of the turn's sign).</summary>
    static float TakenBack(float r, float d) =>
        r > 0 && d < 0 ? MathF.Max(d, -r)
        : r < 0 && d > 0 ? MathF.Min(d, -r)
        : 0;
}
