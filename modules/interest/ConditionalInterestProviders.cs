using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Modules.Interest;

/// <summary>Applies while the observing camera is within a distance band of this object (both limits inclusive).</summary>
public class InterestByDistance : InterestProvider
{
    /// <summary>Minimum distance from player camera to this object.</summary>
    public float MinDistance;

    /// <summary>Maximum distance from player camera to this object.</summary>
    public float MaxDistance;

    public override bool IsPlayerInterested(PlayerInterestView playerView)
    {
        var d2 = Vector3.DistanceSquared(Transform.Position, playerView.CameraPosition);
        return d2 <= MaxDistance * MaxDistance && d2 >= MinDistance * MinDistance;
    }

    protected override void OnDrawGizmosForPlayer(PlayerInterestView playerView, bool isSelected)
    {
        if (!isSelected)
            return;
        InterestUtility.DrawWireSphere(Transform.Position, MinDistance, new Color(1, 0, 0, 1));
        InterestUtility.DrawWireSphere(Transform.Position, MaxDistance, new Color(0, 1, 0, 1));
    }
}

/// <summary>Applies while the observing camera is within a distance band and looks at this object within an angle.</summary>
public class InterestByView : InterestProvider
{
    /// <summary>Maximum angle between player camera look direction and direction to this object (0 to 90 degrees).</summary>
    public float MaxViewAngle;

    /// <summary>Minimum distance from player camera to this object.</summary>
    public float MinViewDistance;

    /// <summary>Maximum distance from player camera to this object.</summary>
    public float MaxViewDistance;

    // Starts invalid: an angle of 0 must not meet a cosine that was never computed.
    float _cachedAngle = float.NaN;
    float _cachedAngleCos;

    public override bool IsPlayerInterested(PlayerInterestView playerView)
    {
        var toProvider = Transform.Position - playerView.CameraPosition;
        var d2 = toProvider.LengthSquared();
        if (d2 > MaxViewDistance * MaxViewDistance || d2 < MinViewDistance * MinViewDistance)
            return false;
        if (!(MaxViewAngle == _cachedAngle))
        {
            _cachedAngle = MaxViewAngle;
            _cachedAngleCos = MathF.Cos(MaxViewAngle * MathF.PI / 180);
        }
        var length = MathF.Sqrt(d2);
        var direction = length > 0.00001f ? toProvider / length : Vector3.Zero;
        return Vector3.Dot(playerView.CameraDirection, direction) >= _cachedAngleCos;
    }

    protected override void OnDrawGizmosForPlayer(PlayerInterestView playerView, bool isSelected)
    {
        if (!isSelected)
            return;
        InterestUtility.DrawAngle(
            Transform.Position - Transform.Forward * MaxViewDistance,
            Transform.Rotation,
            MaxViewAngle,
            MinViewDistance,
            MaxViewDistance,
            new Color(0, 1, 0, 1),
            16,
            4
        );
    }
}

/// <summary>Applies while the observed player stands inside a box around this object (its rotation and scale ignored).</summary>
public class ZoneInterestProvider : InterestProvider
{
    public static Color HandleColor = new(1, 0, 1, 1);

    /// <summary>Local bounds the player must stand within to get interest provided by this component.</summary>
    public Bounds Bounds = new(Vector3.Zero, new Vector3(5));

    public override bool IsPlayerInterested(PlayerInterestView playerView)
    {
        var zone = Bounds with { Center = Bounds.Center + Transform.Position };
        return zone.Contains(playerView.PlayerPosition);
    }
}
