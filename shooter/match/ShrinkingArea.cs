/*
 * Precomputes a chain of circles on the state authority and steps through them over time, hurting
 * agents outside the current one. SetEndCenter can fix the end point beforehand; otherwise
 * Activate draws one, and both fill the stage table through CalculateStages. FixedUpdateNetwork
 * then drives a cycle: a delay runs down, Announce publishes the next stage, StartShrinking sets a
 * tick range, and AdvanceShrinking moves the circle and rearms the delay until the last stage. The
 * table, stage index and tick range are plain fields kept on the authority, while Render draws
 * from networked state alone.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Match;

/// <summary>
/// The battle-royale safe zone: a circle that closes in stages around an end point, each stage announced before it
/// starts and closing linearly, with damage every second to every agent outside. The state authority decides;
/// the circles, timers and flags are networked, so every peer draws the zone and the map shows it.
/// </summary>
public sealed partial class ShrinkingArea : NetworkBehaviour
{
    public float MapRadius = 200;
    public float StartRadius = 100;
    public float EndRadius = 40;
    public ZoneVisual? ShrinkAreaVisual;
    public ZoneVisual? ShrinkAreaTargetVisual;
    public float ShrinkStartDelay = 30;
    public float MinShrinkDelay = 35;
    public float MaxShrinkDelay = 90;
    public int MinShrinkDelayPlayers = 2;
    public int MaxShrinkDelayPlayers = 60;
    public float ShrinkDuration = 20;
    public float ShrinkAnnounceDuration = 30;
    public int ShrinkSteps = 5;
    public float DamagePerTick = 5;
    public float DamageTickTime = 1;

    /// <summary>Who plays; set by the match's game root before the zone activates.</summary>
    public IActivePlayers? Players;

    [Networked]
    public partial float ShrinkDelay { get; private set; }

    [Networked]
    public partial Vector3 Center { get; private set; }

    [Networked]
    public partial float Radius { get; private set; }

    [Networked]
    public partial Vector3 ShrinkCenter { get; private set; }

    [Networked]
    public partial float ShrinkRadius { get; private set; }

    /// <summary>
    /// Bit masks: 1 active, 2 shrinking, 4 announced, 8 paused. SetFlag takes the mask itself, not
    /// a bit position.
    /// </summary>
    [Networked]
    partial byte Flags { get; set; }

    [Networked]
    public partial TickTimer NextShrinking { get; private set; }

    /// <summary>
    /// Index of the stage last announced, 0 being the starting circle. Announce advances it, so
    /// during a shrink the circle moves from stage currentStage - 1 to currentStage.
    /// </summary>
    int currentStage;
    AreaStage[]? calculatedStages;
    int shrinkStartTick;
    int shrinkEndTick;
    TickTimer damageTimer;
    readonly List<ActiveAgent> agents = [];

    /// <summary>Raised on the state authority when the next circle is announced.</summary>
    public event Action<Vector3, float>? ShrinkingAnnounced;

    /// <summary>
    /// Center is flat: its X is world x and its Y is world z. The height comes from this object's
    /// position when a stage is published.
    /// </summary>
    public readonly record struct AreaStage(Vector2 Center, float Radius);

    public bool IsActive => (Flags & 1) != 0;
    public bool IsShrinking => (Flags & 2) != 0;
    public bool IsAnnounced => (Flags & 4) != 0;
    public bool IsPaused => (Flags & 8) != 0;
    /// <summary>
    /// The last stage holds EndRadius itself and AdvanceShrinking ends by copying the stage radius,
    /// so the comparison holds exactly once the final circle has closed.
    /// </summary>
    public bool IsFinished => Radius <= EndRadius;

    public IReadOnlyList<AreaStage> Stages => calculatedStages ?? [];

    void SetFlag(int bit, bool on) => Flags = (byte)(on ? Flags | bit : Flags & ~bit);

    /// <summary>
    /// Call this before SetEndCenter or Activate: the stages are calculated from these values and
    /// do not follow later changes.
    /// </summary>
    public void OverrideParameters(Vector3 center, float mapRadius, float startRadius, float endRadius)
    {
        Transform.Position = center;
        MapRadius = mapRadius;
        StartRadius = startRadius;
        EndRadius = endRadius;
    }

    /// <summary>Offers where the last circle should close; out of reach it is refused, or with <paramref name="force"/> pulled within reach.</summary>
    public bool SetEndCenter(Vector2 endCenter, bool force)
    {
        if (!HasStateAuthority)
            return false;
        var own = new Vector2(Transform.Position.X, Transform.Position.Z);
        var d = Vector2.Distance(own, endCenter);
        var reach = MapRadius - EndRadius;
        if (d > reach)
        {
            if (!force)
                return false;
            var direction = d > 0.00001f ? Vector2.Normalize(endCenter - own) : Vector2.Zero;
            // Lands at a random point on the line toward the requested centre, not at the nearest
            // reachable one. With a map radius of 200 and an end radius of 40, reach is 160.
            endCenter = own + direction * GlobalRandom.Value * reach;
        }
        CalculateStages(endCenter);
        return true;
    }

    /// <summary>
    /// Works from the last circle outward, since each larger circle is placed around the smaller
    /// one it must close onto. Radii are evenly spaced: 100 to 40 in 5 steps gives 100, 88, 76, 64,
    /// 52, 40.
    /// </summary>
    void CalculateStages(Vector2 end)
    {
        var stages = new AreaStage[ShrinkSteps + 1];
        stages[ShrinkSteps] = new AreaStage(end, EndRadius);
        var own = new Vector2(Transform.Position.X, Transform.Position.Z);
        for (var n = ShrinkSteps - 1; n >= 0; n--)
        {
            var inner = stages[n + 1];
            var r = StartRadius + (EndRadius - StartRadius) * MathX.Clamp01(n / (float)ShrinkSteps);
            // A centre shifted by no more than the difference in radii keeps the inner circle
            // inside the outer one.
            var offset = r - inner.Radius;
            // Squared distance from the map centre within which a circle of radius r still fits
            // inside MapRadius.
            var limit = (MapRadius - r) * (MapRadius - r);
            var candidate = inner.Center;
            var found = false;
            for (var attempt = 0; attempt < 50; attempt++)
            {
                candidate = inner.Center + GlobalRandom.InsideUnitCircle * offset;
                if (Vector2.DistanceSquared(candidate, own) < limit)
                {
                    found = true;
                    break;
                }
            }
            if (!found)
            {
                // After 50 misses the last candidate is pulled back along its own direction until
                // its circle just touches the map's rim. The length test avoids normalizing a zero
                // vector.
                var away = candidate - own;
                var direction = away.Length() >= 0.00001f ? Vector2.Normalize(away) : Vector2.Zero;
                candidate = own + direction * (MapRadius - r);
            }
            stages[n] = new AreaStage(candidate, r);
        }
        calculatedStages = stages;
    }

    public void Activate()
    {
        if (!HasStateAuthority || IsActive)
            return;
        SetFlag(1, true);
        if (calculatedStages is null)
        {
            var own = new Vector2(Transform.Position.X, Transform.Position.Z);
            CalculateStages(own + GlobalRandom.InsideUnitCircle * (MapRadius - EndRadius));
        }
        var first = calculatedStages![0];
        Center = new Vector3(first.Center.X, Transform.Position.Y, first.Center.Y);
        Radius = first.Radius;
        damageTimer = TickTimer.CreateFromSeconds(Runner!, DamageTickTime);
        SetNextShrinkingTimer(ShrinkStartDelay);
    }

    public void Pause(bool pause)
    {
        if (!HasStateAuthority || IsPaused == pause)
            return;
        SetFlag(8, pause);
        if (!pause)
        {
            damageTimer = TickTimer.CreateFromSeconds(Runner!, DamageTickTime);
            // Resuming starts a full new delay; the time left when the pause began is not
            // restored.
            SetNextShrinkingTimer(0);
        }
    }

    public void Deactivate()
    {
        if (HasStateAuthority && IsActive)
            SetFlag(1, false);
    }

    /// <summary>
    /// More players mean a longer wait, interpolated between the two limits. With the defaults, 31
    /// players give 35 + 55 * 29 / 58 = 62.5 seconds. The outer branches also catch equal player
    /// limits, which would otherwise divide by zero.
    /// </summary>
    void SetNextShrinkingTimer(float additional)
    {
        var p = Players?.ActivePlayerCount ?? 0;
        float delay;
        if (p <= MinShrinkDelayPlayers)
            delay = MinShrinkDelay;
        else if (p >= MaxShrinkDelayPlayers)
            delay = MaxShrinkDelay;
        else
            delay =
                MinShrinkDelay
                + (MaxShrinkDelay - MinShrinkDelay) * (p - MinShrinkDelayPlayers) / (float)(MaxShrinkDelayPlayers - MinShrinkDelayPlayers);
        ShrinkDelay = delay + additional;
        NextShrinking = TickTimer.CreateFromSeconds(Runner!, ShrinkDelay);
    }

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority || !IsActive || IsPaused)
            return;
        var runner = Runner!;
        if (NextShrinking.IsRunning)
        {
            var remaining = NextShrinking.RemainingTime(runner)!.Value;
            if (remaining <= 0)
                StartShrinking();
            else if (remaining <= ShrinkAnnounceDuration)
                Announce();
        }
        // Runs after the timer check, so a shrink started this tick is advanced at once, and
        // before the damage, which therefore uses the circle as just moved.
        if (IsShrinking)
            AdvanceShrinking();
        if (damageTimer.Expired(runner))
            DealDamage();
    }

    void Announce()
    {
        // The announced bit stays set until the shrink completes, so the stage index advances once
        // per cycle although this is called every tick of the announcement window.
        if (!IsActive || IsAnnounced || Radius <= EndRadius || calculatedStages is null)
            return;
        SetFlag(4, true);
        currentStage++;
        var stage = calculatedStages[currentStage];
        ShrinkRadius = stage.Radius;
        ShrinkCenter = new Vector3(stage.Center.X, Transform.Position.Y, stage.Center.Y);
        ShrinkingAnnounced?.Invoke(ShrinkCenter, ShrinkRadius);
    }

    void StartShrinking()
    {
        if (!IsActive || IsShrinking || Radius <= EndRadius)
            return;
        var runner = Runner!;
        shrinkStartTick = runner.Tick;
        // Rounded up to whole ticks, so a shrink never takes less than ShrinkDuration.
        shrinkEndTick = runner.Tick + (int)MathF.Ceiling(ShrinkDuration / runner.DeltaTime);
        SetFlag(2, true);
        // Stops the countdown while the circle moves; AdvanceShrinking starts the next one.
        NextShrinking = TickTimer.None;
    }

    void AdvanceShrinking()
    {
        var tick = Runner!.Tick;
        if (tick < Math.Max(0, shrinkEndTick))
        {
            // Computed from the stored stage rather than the previous tick, so rounding does not
            // build up: halfway from 100 to 88 the radius is 94. A zero duration never gets here,
            // which avoids dividing by zero.
            var t = MathX.Clamp01((tick - shrinkStartTick) / (float)(shrinkEndTick - shrinkStartTick));
            var from = calculatedStages![currentStage - 1];
            Radius = from.Radius + t * (ShrinkRadius - from.Radius);
            var fromPoint = new Vector3(from.Center.X, Transform.Position.Y, from.Center.Y);
            Center = fromPoint + t * (ShrinkCenter - fromPoint);
            return;
        }
        // Clearing the announced bit lets the next stage be announced. After the last stage no
        // timer is set, so the circle stays put while damage goes on.
        SetFlag(4, false);
        SetFlag(2, false);
        Radius = ShrinkRadius;
        Center = ShrinkCenter;
        if (currentStage < ShrinkSteps)
            SetNextShrinkingTimer(0);
    }

    void DealDamage()
    {
        var r = Radius;
        // The list is reused between damage ticks and collecting only appends, so old entries must
        // go first.
        agents.Clear();
        Players?.CollectActiveAgents(agents);
        foreach (var agent in agents)
        {
            var dx = agent.Position.X - Center.X;
            var dz = agent.Position.Z - Center.Z;
            // Height is ignored, and an agent exactly on the edge counts as outside.
            if (dx * dx + dz * dz < r * r)
                continue;
            var hit = new HitData
            {
                Action = EHitAction.Damage,
                Amount = DamagePerTick,
                Position = agent.Position,
                Normal = Vector3.UnitY,
                Target = agent.Health,
                HitType = EHitType.ShrinkingArea,
            };
            HitUtility.ProcessHit(ref hit);
        }
        damageTimer = TickTimer.CreateFromSeconds(Runner!, DamageTickTime);
    }

    public override void Render()
    {
        if (!IsActive)
        {
            ShrinkAreaVisual?.Hide();
            ShrinkAreaTargetVisual?.Hide();
            return;
        }
        ShrinkAreaVisual?.Show(Center, Radius);
        // The target circle stays visible from the announcement until the shrink onto it ends.
        if (IsAnnounced)
            ShrinkAreaTargetVisual?.Show(ShrinkCenter, ShrinkRadius);
        else
            ShrinkAreaTargetVisual?.Hide();
    }
}
