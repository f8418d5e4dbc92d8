using System.Numerics;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>The one way a hit is delivered: to its target first, then, unless the target reports it later itself, to its instigator.</summary>
public static partial class HitUtility
{
    public static bool ProcessHit(ref HitData hit)
    {
        if (hit.Target is null)
            throw new ArgumentException("A hit needs a target", nameof(hit));
        hit.Target.ProcessHit(ref hit);
        if (hit.Instigator is not null && hit.Target is not IDeferredHitReport)
            hit.Instigator.HitPerformed(hit);
        return true;
    }

    /// <summary>Damage to whatever owns <paramref name="collider"/>, dealt by an area: false when nothing there can be hit.</summary>
    public static bool ProcessHit(NetworkBehaviour instigator, Collider collider, float damage, EHitType hitType, out HitData processedHit)
    {
        processedHit = default;
        var target = collider.Entity.GetComponentInParent<IHitTarget>();
        if (target is null)
            return false;
        var from = collider.Transform.Position;
        var to = instigator.Transform.Position;
        var normal = Vector3.Distance(from, to) > 1e-5f ? Vector3.Normalize(to - from) : Vector3.Zero;
        processedHit = new HitData
        {
            Action = EHitAction.Damage,
            Amount = damage,
            InstigatorRef = instigator.Object?.InputAuthority ?? PlayerRef.None,
            Instigator = instigator.GetComponent<IHitInstigator>(),
            Position = from,
            Normal = normal,
            Direction = -normal,
            Target = target,
            HitType = hitType,
        };
        return ProcessHit(ref processedHit);
    }
}

/// <summary>A target that tells the instigator itself, when it replays the hit (an agent's health does).</summary>
public interface IDeferredHitReport;
