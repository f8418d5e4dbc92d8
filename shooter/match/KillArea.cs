using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Match;

/// <summary>
/// Kills whatever controller enters it: one fatal hit on the state authority's tick when the contact begins, none
/// while it stays. An agent that survives the hit (still protected after a respawn) is not hit again until it
/// leaves and comes back, which is why the kill floor stands below as well. The hit is credited to the input
/// authority of the area's own networked object, and to nobody when it has none.
/// </summary>
public sealed class KillArea : KCCProcessor
{
    public override void OnEnter(KCC kcc, KCCData data)
    {
        // Render frames and the client's predicted or replayed ticks touch the area too; only the authority kills.
        if (!kcc.IsInFixedUpdate || !kcc.HasStateAuthority || kcc.GetComponent<IHitTarget>() is not { } target)
            return;
        var instigator = GetComponent<NetworkObject>() is { IsValid: true } o ? o.InputAuthority : PlayerRef.None;
        var hit = KillFloor.FatalHit(data.TargetPosition, target, instigator);
        HitUtility.ProcessHit(ref hit);
    }
}
