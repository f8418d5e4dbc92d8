using Tellimo.Engine;

namespace Tellimo.Shooter.Agents;

/// <summary>Sits beside a hitbox and says how much a hit there counts: the head doubles and is critical, limbs take less.</summary>
public sealed class BodyPart : Component
{
    public float DamageMultiplier = 1;
    public bool IsCritical;
}
