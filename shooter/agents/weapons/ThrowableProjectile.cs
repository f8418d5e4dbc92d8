namespace Tellimo.Shooter.Agents;

/// <summary>A grenade in flight: a kinematic projectile with no behaviour of its own.</summary>
public sealed partial class ThrowableProjectile : KinematicProjectile { }
