namespace Tellimo.Shooter.Agents;

/// <summary>What taking a health or shield pickup does to a health: the result text is shown when nothing could be taken.</summary>
public static class HealthPickupRule
{
    public static bool Consume(Health? health, EHitAction action, float amount, out string result)
    {
        result = "";
        if (health is null)
        {
            result = "Not applicable";
            return false;
        }
        // A pickup without an action would report success and give nothing: refuse it instead.
        if (action is not (EHitAction.Heal or EHitAction.Shield))
        {
            result = "Not applicable";
            return false;
        }
        var hit = new HitData
        {
            Action = action,
            Amount = amount,
            Target = health,
            HitType = EHitType.Heal,
        };
        HitUtility.ProcessHit(ref hit);
        if (hit.Amount > 0)
            return true;
        result = action == EHitAction.Heal ? "Cannot add more health" : "Cannot add more shield";
        return false;
    }
}
