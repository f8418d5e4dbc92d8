using System.Numerics;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// What a weapon asks of whoever holds it: whether it aims, how it moves, and how much that widens the spread.
/// The agent answers from its character controller; a practice stand answers with constants.
/// </summary>
public interface IWeaponHolder
{
    bool IsAiming { get; }

    /// <summary>Factor on a gun's dispersion: higher in the air and running, lower while aiming.</summary>
    float DispersionMultiplier { get; }

    /// <summary>The holder's own velocity, which thrown and launched projectiles inherit.</summary>
    Vector3 RealVelocity { get; }

    /// <summary>The moment between two ticks the holder's player was looking at when it fired; all zero for "now".</summary>
    (int FromTick, int ToTick, float Alpha) ViewedMoment { get; }

    /// <summary>The shake of the camera that shows this holder's view on this peer; none when another body is watched.</summary>
    Framework.ShakeEffect? ViewShake => null;

    /// <summary>The scene's pool of local effects, which the gun's impacts are borrowed from; none outside a match scene.</summary>
    Framework.ObjectCache? ObjectCache => null;
}

/// <summary>Shows shots on a peer that renders: muzzle flash, sound, tracer and impact. Never touches gameplay state.</summary>
public interface IShotPresenter
{
    void ShowFire(FirearmWeapon weapon);

    void ShowProjectile(FirearmWeapon weapon, Vector3 from, Vector3 destination, Vector3 normal, bool hitSomething);

    void ShowReload(FirearmWeapon weapon);

    /// <summary>The gun has come to hand and may fire.</summary>
    void ShowReady(FirearmWeapon weapon) { }
}
