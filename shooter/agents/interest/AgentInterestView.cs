using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Modules.Interest;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// An agent's point of view for the server's interest cells. Besides the player's surroundings it makes the player
/// receive the agents it can see (look interest), and makes the players in a shooter's line of fire receive the
/// shooter (shoot interest), each for a short while.
/// </summary>
public sealed class AgentInterestView : PlayerInterestView
{
    /// <summary>Who is matched, and for how long the matched agent's provider is registered.</summary>
    public sealed class PlayerInterestConfig
    {
        public AgentInterestProvider? Provider;
        public float Duration = 1;
        public float MaxViewAngle = 25;
        public float MinViewDistance = 10;
        public float MaxViewDistance = 100;
        public Color GizmoColor = Color.White;

        internal float SqrMin => MinViewDistance * MinViewDistance;
        internal float SqrMax => MaxViewDistance * MaxViewDistance;
        internal float AngleCos => MathF.Cos(Math.Clamp(MaxViewAngle, 0, 90) * (MathF.PI / 180));
    }

    /// <summary>
    /// The reach of a view given no shapes: as far as anything is drawn, so that a view left unconfigured sends what
    /// the player could see rather than nothing at all.
    /// </summary>
    public float FallbackRadius = 250;

    public PlayerInterestConfig LookInterest = new();
    public PlayerInterestConfig ShootInterest = new();

    KCC? _kcc;
    readonly KCCShapeCastInfo _shapeCastInfo = new();
    readonly List<AgentInterestView> _otherPlayerViews = [];
    InterestSphere? _fallback;

    static readonly Func<AgentInterestView, AgentInterestView, float, float, float, bool, bool> _filterPlayersByView = FilterPlayersByView;

    protected override void OnViewSpawned()
    {
        _kcc = GetComponent<KCC>();
        // A copied agent keeps its configurations but not their links: they take the agent's own first and second
        // providers, for look and for shoot interest.
        var own = Entity.GetComponents<AgentInterestProvider>();
        if (LookInterest.Provider?.Entity != Entity)
            LookInterest.Provider = own.ElementAtOrDefault(0);
        if (ShootInterest.Provider?.Entity != Entity)
            ShootInterest.Provider = own.ElementAtOrDefault(1);
        if (Shapes.Count == 0 || _fallback is not null && Shapes.Count == 1 && Shapes[0] == _fallback)
        {
            _fallback ??= Entity.AddComponent<InterestSphere>();
            _fallback.Radius = FallbackRadius;
            if (Shapes.Count == 0)
                Shapes.Add(_fallback);
        }
        if (Runner.TryGetPlayerInterestManager(Object!.InputAuthority, out var manager))
            manager!.InterestView = this;
    }

    protected override void OnViewDespawned(NetworkRunner runner, bool hasState)
    {
        LookInterest.Provider?.Release();
        ShootInterest.Provider?.Release();
        if (runner.TryGetPlayerInterestManager(Player, out var manager) && manager!.InterestView == this)
            manager.InterestView = null;
    }

    protected override void OnViewFixedUpdateNetwork()
    {
        var runner = Runner!;
        // A bot has no connection: what it looks at is never sent to it, so its look interest is not worked out.
        if (!runner.IsServer || !runner.IsForward || Player.IsBot)
            return;
        const int rate = NetworkRunner.TickRate;
        var index = Math.Max(0, Player.PlayerId);
        if (runner.Tick % rate != index % rate)
            return;
        UpdateLookInterest();
    }

    /// <summary>The player receives, for a while, the agents it sees within its cone.</summary>
    public void UpdateLookInterest()
    {
        if (Runner.GetGlobalInterestManager() is not { } global)
            return;
        var c = LookInterest;
        global.GetPlayerViews(_otherPlayerViews, _filterPlayersByView, this, c.SqrMin, c.SqrMax, c.AngleCos, true);
        var added = false;
        foreach (var other in _otherPlayerViews)
            if (other.LookInterest is { Duration: > 0, Provider: { } provider })
                added |= RegisterProvider(provider, other.LookInterest.Duration);
        _otherPlayerViews.Clear();
        if (added)
            RequestUpdate(this);
    }

    /// <summary>After a shot on the server: the players before the shooter's camera receive the shooter for a while.</summary>
    public void UpdateShootInterestTargets()
    {
        if (Runner.GetGlobalInterestManager() is not { } global || ShootInterest is not { Provider: { } provider } c)
            return;
        global.GetPlayerViews(_otherPlayerViews, _filterPlayersByView, this, c.SqrMin, c.SqrMax, c.AngleCos, false);
        foreach (var other in _otherPlayerViews)
            if (other.RegisterProvider(provider, c.Duration))
                RequestUpdate(other);
        _otherPlayerViews.Clear();
    }

    /// <summary>A player whose view just took another's interest gets it at once, not at its next turn.</summary>
    void RequestUpdate(AgentInterestView view)
    {
        if (Runner.TryGetPlayerInterestManager(view.Player, out var manager))
            manager!.RequestInterestUpdate();
    }

    static bool FilterPlayersByView(
        AgentInterestView other,
        AgentInterestView local,
        float sqrMinDistance,
        float sqrMaxDistance,
        float maxAngleCos,
        bool raycast
    )
    {
        if (other == local)
            return false;
        var v = other.PlayerPosition - local.CameraPosition;
        var sqr = v.LengthSquared();
        if (sqr > sqrMaxDistance || sqr < sqrMinDistance)
            return false;
        var length = MathF.Sqrt(sqr);
        var unit = length > 0.00001f ? v / length : Vector3.Zero;
        if (Vector3.Dot(local.CameraDirection, unit) < maxAngleCos)
            return false;
        if (!raycast)
            return true;
        return local.CanSee(other);
    }

    /// <summary>The nearest thing on the line from the camera to a metre above the other player belongs to that player.</summary>
    bool CanSee(AgentInterestView other)
    {
        if ((_kcc ??= GetComponent<KCC>()) is not { } kcc)
            return false;
        var to = other.PlayerPosition + Vector3.UnitY - CameraPosition;
        var distance = to.Length();
        if (distance < 1e-5f || !kcc.RayCast(_shapeCastInfo, CameraPosition, to / distance, distance, QueryTriggerInteraction.Ignore))
            return false;
        Collider? nearest = null;
        var best = float.MaxValue;
        for (var i = 0; i < _shapeCastInfo.ColliderHitCount; i++)
        {
            var hit = _shapeCastInfo.ColliderHits[i];
            if (hit.Collider is { } c && hit.RaycastHit.Distance < best)
                (best, nearest) = (hit.RaycastHit.Distance, c);
        }
        return nearest is not null && nearest.Transform.IsChildOf(other.Transform);
    }
}
