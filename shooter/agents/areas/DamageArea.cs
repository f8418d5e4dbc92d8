using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A volume the character controller reports agents entering and leaving: everyone inside is hurt a fixed amount
/// several times a second. Leaving always takes an agent off the list, even a despawned one outside a tick, so a
/// pooled agent is never hurt for where its previous user stood.
/// </summary>
public sealed partial class DamageArea : NetworkKCCProcessor
{
    public float DamagePerSecond = 20;
    public int HitsPerSecond = 4;

    [Networked]
    partial TickTimer Cooldown { get; set; }

    readonly List<IHitTarget> _targets = [];

    public IReadOnlyList<IHitTarget> Targets => _targets;

    public override void OnEnter(KCC kcc, KCCData data)
    {
        if (!HasStateAuthority || !kcc.IsInFixedUpdate || kcc.GetComponent<IHitTarget>() is not { } target)
            return;
        if (!_targets.Contains(target))
            _targets.Add(target);
    }

    public override void OnExit(KCC kcc, KCCData data)
    {
        if (kcc.GetComponent<IHitTarget>() is { } target)
            _targets.Remove(target);
    }

    public override void Despawned(NetworkRunner runner, bool hasState) => _targets.Clear();

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority || DamagePerSecond <= 0 || HitsPerSecond <= 0 || !Cooldown.ExpiredOrNotRunning(Runner!))
            return;
        Cooldown = TickTimer.CreateFromSeconds(Runner!, 1f / HitsPerSecond);
        var centre = Transform.Position;
        for (var i = _targets.Count - 1; i >= 0; i--)
        {
            var target = _targets[i];
            if (target is Netcode.NetworkBehaviour { Object.IsValid: false })
            {
                _targets.RemoveAt(i);
                continue;
            }
            var at = target.HitPivot.Position;
            var d = at - centre;
            var hit = new HitData
            {
                Action = EHitAction.Damage,
                Amount = DamagePerSecond / HitsPerSecond,
                HitType = EHitType.Suicide,
                InstigatorRef = Object!.InputAuthority,
                Position = at,
                Normal = Vector3.UnitY,
                Direction = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero,
                Target = target,
            };
            HitUtility.ProcessHit(ref hit);
        }
    }
}
