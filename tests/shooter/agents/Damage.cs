using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

/// <summary>Harm as a hit brings it: through the hit path to the agent's health, with no one behind it.</summary>
static class Damage
{
    public static void Hurt(Agent agent, float amount)
    {
        var hit = new HitData
        {
            Action = EHitAction.Damage,
            Amount = amount,
            Target = agent.Health,
        };
        HitUtility.ProcessHit(ref hit);
    }
}
