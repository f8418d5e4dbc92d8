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
}

/// <summary>A grenade in flight: a kinematic projectile with no behaviour of its own.</summary>
public sealed partial class ThrowableProjectile : KinematicProjectile { }
