using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

public enum EHitAction
{
    None = 0,
    Damage = 1,
    Heal = 2,
    Shield = 3,
}

/// <summary>The weapon or damage kind of a hit, shown in the kill feed and the statistics.</summary>
public enum EHitType
{
    None = 0,
    Pistol = 1,
    Rifle = 2,
    Grenade = 3,
    Suicide = 4,
    Heal = 5,
    SMG = 6,
    Shotgun = 7,
    Sniper = 8,
    ShrinkingArea = 9,
    Launcher = 10,
    Pyro = 11,
    CloseCombat = 12,
    AssaultRifle = 13,
}

/// <summary>One effect on a target's health or shield, handed along the hit path by reference.</summary>
public struct HitData
{
    public EHitAction Action;

    /// <summary>Asked for; the target replaces it with what it actually applied.</summary>
    public float Amount;
    public bool IsCritical;

    /// <summary>Set by the target when this hit killed.</summary>
    public bool IsFatal;

    /// <summary>World point of the hit; zero means the hit has no position.</summary>
    public Vector3 Position;
    public Vector3 Normal;
    public Vector3 Direction;

    /// <summary>Who dealt the hit; none for the world's own damage.</summary>
    public PlayerRef InstigatorRef;
    public IHitInstigator? Instigator;
    public IHitTarget? Target;
    public EHitType HitType;
}

/// <summary>Something that hits land on: an agent's health, a practice target.</summary>
public interface IHitTarget
{
    Transform HitPivot { get; }

    void ProcessHit(ref HitData hit);
}

/// <summary>Something told about the hits it dealt.</summary>
public interface IHitInstigator
{
    void HitPerformed(HitData hit);
}
