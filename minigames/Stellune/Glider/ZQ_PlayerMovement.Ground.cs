using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics2D;

namespace Tellimo.ZQ;

/// <summary>What the ground probe found: no collider and a zero normal when nothing was hit.</summary>
public readonly record struct ProbeHit(Vector2 Point, Vector2 Normal, Collider2D? Collider)
{
    public bool Found => Collider is not null;
}

public sealed partial class ZQ_PlayerMovement
{
    /// <summary>The seven fan directions, from -x through +y to +x.</summary>
    static readonly Vector2[] Fan = BuildFan();

    static Vector2[] BuildFan()
    {
        var fan = new Vector2[7];
        for (var i = 0; i < fan.Length; i++)
        {
            var c = i / 6f;
            fan[i] = Vector2.Normalize(new Vector2(2 * c - 1, MathF.Sin(MathF.PI * c)));
        }
        return fan;
    }

    float Radius => circle?.WorldRadius is > 0 and var r ? r : circle?.Radius ?? 0.5f;

    /// <summary>
    /// The ground probe: a ray straight down, then a fan over the upper half; the nearest hit wins (the down ray's
    /// result when nothing hit).
    /// </summary>
    public ProbeHit ReturnClosePoint()
    {
        var world = Entity.World?.Physics2D;
        if (world is null)
            return default;
        var p = Position2;
        var length = Radius * groundTouchFactor;
        ProbeHit best = default;
        var bestDistance = float.MaxValue;
        if (world.Raycast(p, -Vector2.UnitY, length, checklayer) is { } down)
        {
            best = new ProbeHit(down.Point, down.Normal, down.Collider);
            bestDistance = Vector2.DistanceSquared(p, down.Point);
        }
        foreach (var direction in Fan)
        {
            if (world.Raycast(p, direction, length, checklayer) is not { } hit)
                continue;
            var d = Vector2.DistanceSquared(p, hit.Point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = new ProbeHit(hit.Point, hit.Normal, hit.Collider);
            }
        }
        return best;
    }

    /// <summary>Ground overlaps a slightly larger circle; being grounded ends the flight's apex mark.</summary>
    public bool IsGrounded()
    {
        var world = Entity.World?.Physics2D;
        if (world is null)
            return false;
        var grounded = world.OverlapCircle(Position2, Radius + groundCheckRadiusExtra, checklayer) is not null;
        if (grounded)
            highestHeightReached = false;
        return grounded;
    }

    Vector2 Position2
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>
    /// Signed angle in degrees from world up to <paramref name="normal"/>: positive when the ground rises towards +x
    /// (normal leaning to -x), 0 for a normal too short to tell.
    /// </summary>
    public static float LandingAngle(Vector2 normal)
    {
        var length = normal.Length();
        if (length < 1e-15f)
            return 0;
        var magnitude = MathF.Acos(Math.Clamp(normal.Y / length, -1, 1)) * (180 / MathF.PI);
        return normal.X <= 0 ? magnitude : -magnitude;
    }

    /// <summary>Landing is judged when the contact begins, only after an armed jump and only on the ground.</summary>
    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!willLand)
        {
            // A bump or a slide onto the next stretch: the chain starts again.
            lastLandingStats = Settings.Row(LandingType.FAIL);
            return;
        }
        willLand = false;
        if (!collision.OtherEntity.CompareTag("Ground"))
            return;
        rayCastHit = ReturnClosePoint();
        CheckLandingType(LandingAngle(rayCastHit.Normal));
    }

    public void CheckLandingType(float angle)
    {
        var previous = lastLandingStats;
        var chain = previous?.multiplier ?? 0;
        var type =
            scoreManager?.OnLanding(angle, lastFrameVelocity.Length(), (LandingType)chain)
            ?? ZQ_PlayerScoreManager.Judge(angle, lastFrameVelocity.Length(), chain, 50);
        Log.Info(
            "Calculating Height Score last landing: "
                + (previous?.type.ToString() ?? "none")
                + " item landing: "
                + type
                + " Angle: "
                + angle
        );
        // A type the table lacks keeps the record it had.
        lastLandingStats = Settings.Row(type) ?? lastLandingStats;
        scoreManager?.AddLandingScore((int)type, angle > 0);
    }
}
