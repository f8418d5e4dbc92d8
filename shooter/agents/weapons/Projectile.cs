using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>A networked object a weapon launches instead of resolving its shot at once.</summary>
public abstract class Projectile : NetworkBehaviour, UI.IContextBehaviour
{
    public SceneContext? Context { get; set; }

    /// <summary>Sends it off from <paramref name="firePosition"/>; run on the state authority that spawned it.</summary>
    public abstract void Fire(NetworkObject? owner, Vector3 firePosition, Vector3 initialVelocity, int hitMask, EHitType hitType);

    /// <summary>Tumbles a flying model forward over its path, by <paramref name="degrees"/> about up × its velocity.</summary>
    public static void Tumble(Engine.Transform spun, Vector3 velocity, float degrees)
    {
        var axis = Vector3.Cross(Vector3.UnitY, velocity);
        if (axis.LengthSquared() > 1e-10f)
            spun.Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180) * spun.Rotation;
    }
}
