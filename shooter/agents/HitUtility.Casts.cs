/*
 * Turns lag-compensated hits on hitboxes into damage. Both public overloads end in Deliver, which
 * looks for an IHitTarget on the hitbox root's entity, fills a HitData and passes it by reference
 * to ProcessHit, so the caller gets back what the target wrote into it. When the result is false,
 * processedHit is left at default.
 */
using System.Numerics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

public static partial class HitUtility
{
    /// <summary>
    /// Damage from a lag-compensated hit dealt by <paramref name="instigator"/>'s object: false for a miss of every
    /// hitbox, for a root that cannot be hit, and for the instigator's own hitboxes.
    /// </summary>
    public static bool ProcessHit(
        NetworkObject? instigator,
        Vector3 direction,
        in LagCompensatedHit hit,
        float baseDamage,
        EHitType hitType,
        out HitData processedHit
    )
    {
        processedHit = default;
        if (instigator is null)
            return false;
        var root = hit.Hitbox?.Root;
        if (root is null || root.NetworkObject == instigator)
            return false;
        // Credit goes to the player with input authority over the instigator's object.
        return Deliver(
            instigator.InputAuthority,
            instigator.Entity.GetComponent<IHitInstigator>(),
            direction,
            hit,
            baseDamage,
            hitType,
            out processedHit
        );
    }

    /// <summary>Damage from a lag-compensated hit credited to a player alone (networked projectiles).</summary>
    public static bool ProcessHit(
        PlayerRef instigatorRef,
        Vector3 direction,
        in LagCompensatedHit hit,
        float baseDamage,
        EHitType hitType,
        out HitData processedHit
    ) => Deliver(instigatorRef, null, direction, hit, baseDamage, hitType, out processedHit);

    /// <summary>
    /// A null instigator still leaves the player's credit in InstigatorRef, but no HitPerformed
    /// call follows. Self-hits are not checked here.
    /// </summary>
    static bool Deliver(
        PlayerRef instigatorRef,
        IHitInstigator? instigator,
        Vector3 direction,
        in LagCompensatedHit hit,
        float baseDamage,
        EHitType hitType,
        out HitData processedHit
    )
    {
        processedHit = default;
        var target = hit.Hitbox?.Root?.Entity.GetComponent<IHitTarget>();
        if (target is null)
            return false;
        processedHit = new HitData
        {
            Action = EHitAction.Damage,
            Amount = baseDamage,
            Position = hit.Point,
            Normal = hit.Normal,
            Direction = direction,
            InstigatorRef = instigatorRef,
            Instigator = instigator,
            Target = target,
            HitType = hitType,
        };
        // The body part is read from the struck hitbox's own entity, not the root's. A base damage
        // of 20 with a multiplier of 2 asks for 40; without a BodyPart it stays 20 and not
        // critical. This must come before delivery, as the target works from Amount.
        if (hit.Hitbox!.Entity.GetComponent<BodyPart>() is { } part)
        {
            processedHit.IsCritical = part.IsCritical;
            processedHit.Amount = baseDamage * part.DamageMultiplier;
        }
        return ProcessHit(ref processedHit);
    }
}
