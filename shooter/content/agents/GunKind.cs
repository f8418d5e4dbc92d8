/*
 * Kinds of gun and grenade; gun names also form pickup template ids.
 */
namespace Tellimo.Shooter.Content.Agents;

public enum GunKind
{
    Pistol,
    Rifle,
    Smg,
    Shotgun,
    Sniper,
    Launcher,
    Spray,
    Beam,
}

public enum GrenadeKind
{
    Frag,
    Flashbang,
    Smoke,
}
