using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>One recorded hit in a health's networked ring: what every viewing peer replays.</summary>
public struct BodyHitData
{
    public EHitAction Action;
    public float Damage;
    public Vector3 RelativePosition;
    public Vector3 Direction;
    public PlayerRef Instigator;
}

/// <summary>
/// An agent's networked health and shield. Damage takes the shield first; the hit that takes health to zero is the
/// fatal one and is reported once; the last four hits are kept so that every peer can replay them as events.
/// </summary>
public sealed partial class Health : NetworkBehaviour, IHitTarget, IHitInstigator, IDeferredHitReport
{
    public const int HitRing = 4;

    public float MaxHealth = 100;
    public float MaxShield = 100;
    public float StartShield;
    public Transform? HitIndicatorPivot;

    /// <summary>Whether hits are refused for now (respawn protection); the agent answers it.</summary>
    public Func<bool>? IsInvulnerable;

    /// <summary>Told once, with the fatal hit, when health reaches zero (the match rules' agent death).</summary>
    public Action<Health, HitData>? Died;

    /// <summary>The player on this peer, whose own hits show at once rather than when the server's record arrives.</summary>
    public Func<PlayerRef>? LocalPlayer;

    /// <summary>The player whose view this peer shows: a replayed hit of theirs is told to them as a hit they made.</summary>
    public Func<PlayerRef>? ObservedPlayer;

    /// <summary>Who to tell of a replayed hit: the health of the instigating player's active agent, if any.</summary>
    public Func<PlayerRef, IHitInstigator?>? InstigatorOf;

    /// <summary>
    /// The hits this body takes, each once, as the frames see them. A peer that shows a match replays every body's
    /// hits, so that the player who dealt one hears of it; a dedicated server replays only while someone listens, and
    /// a new listener there hears only the hits to come.
    /// </summary>
    public event Action<HitData>? HitTaken
    {
        add
        {
            _hitTaken += value;
            if (SkipsRender && Object is { IsValid: true })
            {
                visibleHitCount = HitCount;
                SkipsRender = false;
            }
        }
        remove
        {
            _hitTaken -= value;
            if (_hitTaken is null && Object is { IsValid: true } && Runner is { Mode: GameMode.Server })
                SkipsRender = true;
        }
    }

    Action<HitData>? _hitTaken;
    public event Action<HitData>? HitPerformedEvent;

    [Networked]
    public partial float CurrentHealth { get; set; }

    [Networked]
    public partial float CurrentShield { get; set; }

    [Networked]
    partial int HitCount { get; set; }

    [Networked, Capacity(HitRing)]
    partial NetworkArray<BodyHitData> HitRecords { get; }

    int visibleHitCount;

    public bool IsAlive => CurrentHealth > 0;

    public Transform HitPivot => HitIndicatorPivot ?? Transform;

    public override void Spawned()
    {
        if (HasStateAuthority)
        {
            CurrentHealth = MaxHealth;
            CurrentShield = Math.Clamp(StartShield, 0, MaxShield);
        }
        visibleHitCount = HitCount;
        SkipsRender = _hitTaken is null && Runner!.Mode == GameMode.Server;
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        _hitTaken = null;
        HitPerformedEvent = null;
        LocalPlayer = ObservedPlayer = null;
        InstigatorOf = null;
    }

    public void ProcessHit(ref HitData hit)
    {
        if (!IsAlive || IsInvulnerable?.Invoke() == true)
        {
            hit.Amount = 0;
            return;
        }
        ApplyHit(ref hit);
        if (CurrentHealth > 0)
            return;
        hit.IsFatal = true;
        Died?.Invoke(this, hit);
    }

    void ApplyHit(ref HitData hit)
    {
        if (CurrentHealth <= 0)
            return;
        hit.Amount = hit.Action switch
        {
            EHitAction.Shield => AddShield(hit.Amount),
            EHitAction.Heal => AddHealth(hit.Amount),
            EHitAction.Damage => ApplyDamage(hit.Amount),
            _ => hit.Amount,
        };
        if (hit.Amount <= 0)
            return;
        var runner = Runner!;
        if (LocalPlayer?.Invoke() is { IsRealPlayer: true } local && hit.InstigatorRef == local && runner.IsForward)
            _hitTaken?.Invoke(hit);
        if (!HasStateAuthority)
            return;
        HitCount += 1;
        HitRecords[HitCount % HitRing] = new BodyHitData
        {
            Action = hit.Action,
            Damage = hit.Amount,
            RelativePosition = hit.Position.LengthSquared() < 1e-10f ? Vector3.Zero : hit.Position - Transform.Position,
            Direction = hit.Direction,
            Instigator = hit.InstigatorRef,
        };
    }

    float ApplyDamage(float damage)
    {
        if (damage <= 0)
            return 0;
        var s = AddShield(-damage);
        var h = AddHealth(-(damage + s));
        return -(s + h);
    }

    public float AddHealth(float x)
    {
        var old = CurrentHealth;
        CurrentHealth = Math.Clamp(old + x, 0, MaxHealth);
        return CurrentHealth - old;
    }

    public float AddShield(float x)
    {
        var old = CurrentShield;
        CurrentShield = Math.Clamp(old + x, 0, MaxShield);
        return CurrentShield - old;
    }

    public void HitPerformed(HitData hit)
    {
        if (hit.Amount <= 0 || ReferenceEquals(hit.Target, this) || Runner?.IsResimulation == true)
            return;
        HitPerformedEvent?.Invoke(hit);
    }

    /// <summary>Replays the hits recorded since the last frame: at most the four newest, oldest first.</summary>
    public override void Render()
    {
        var count = HitCount;
        if (visibleHitCount == count)
            return;
        // Only a peer told who plays here has shown that player's own hits at once; elsewhere every hit is replayed,
        // those of nobody (a zone, a pickup) too.
        PlayerRef? local = LocalPlayer?.Invoke() is { IsRealPlayer: true } me ? me : null;
        var observed = ObservedPlayer?.Invoke() ?? PlayerRef.None;
        for (var i = Math.Max(visibleHitCount + 1, count - HitRing + 1); i <= count; i++)
        {
            var record = HitRecords[i % HitRing];
            var hit = new HitData
            {
                Action = record.Action,
                Amount = record.Damage,
                Position = record.RelativePosition + Transform.Position,
                Direction = record.Direction,
                Normal = -record.Direction,
                InstigatorRef = record.Instigator,
                Target = this,
                IsFatal = i == count && CurrentHealth <= 0,
            };
            if (local is not { } shown || hit.InstigatorRef != shown)
                _hitTaken?.Invoke(hit);
            // The shown player's own hits come back to them: hit markers, damage numbers, their hit statistics.
            if (hit.InstigatorRef.IsRealPlayer && hit.InstigatorRef == observed)
                InstigatorOf?.Invoke(hit.InstigatorRef)?.HitPerformed(hit);
        }
        visibleHitCount = count;
    }
}
