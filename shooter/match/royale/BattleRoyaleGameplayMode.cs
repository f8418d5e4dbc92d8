using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>
/// Battle royale: the match starts in the air. An airplane circles outside the paused zone and every player who
/// joins becomes a passenger. After the wait (or at once, when a moderator asks) the airplane turns across the
/// island and, for the drop window, passengers jump when they like, each landing with its jetpack on; then the zone
/// starts closing and whoever is still aboard is thrown out, one a second. Late joiners are out and watch the best
/// player. The last one standing wins.
/// </summary>
public sealed partial class BattleRoyaleGameplayMode : GameplayMode, IAirplaneJumps
{
    const byte HasStartedBit = 1;
    const byte AirplaneActiveBit = 2;

    public NetworkTemplateId _airplanePrefab;

    /// <summary>Metres above the zone's centre.</summary>
    public float _airplaneHeight = 80;

    /// <summary>Seconds the drop window stays open.</summary>
    public float _playerDropTime = 40;

    public float _airplaneJumpImpulse = 20;
    public NetworkTemplateId _airplaneAgentPrefab;

    /// <summary>Seconds from activation to the drop.</summary>
    public float _waitingForPlayersTime = 120;

    /// <summary>Seconds between two forced jumps once the window has closed.</summary>
    public float _forcedJumpDelay = 1;

    /// <summary>
    /// Seconds a jumper has to choose a gun. The choice holds the player's controls, and it starts as soon as the
    /// agent is bound, in the air, so it is kept short enough to steer the drop afterwards.
    /// </summary>
    public float _gunSelectionDuration = 3;

    /// <summary>
    /// When bots leave the airplane, as shares of the drop window: each bot draws its own moment between the two and
    /// jumps out sideways, so they come down spread along the whole crossing instead of together in the forced jumps
    /// at its end. Equal shares (the default) leave the bots aboard for the forced jumps.
    /// </summary>
    public float _botJumpFrom;

    public float _botJumpTo;

    /// <summary>How far down a bot's own jump points, against its sideways push (1 is as much down as across).</summary>
    public float _botJumpDownward = 0.4f;

    readonly Dictionary<PlayerRef, float> _botJumpTimes = [];

    /// <summary>A jumper looks at least this far down (degrees), so the way down is what it sees first.</summary>
    public float _dropLookPitch = 40;

    /// <summary>
    /// User ids whose start and wait-time requests the state authority carries out: the network settings' list
    /// (empty unless given), taken when the match starts.
    /// </summary>
    public readonly HashSet<string> Moderators = new(StringComparer.Ordinal);

    readonly Dictionary<PlayerRef, AirplaneAgent> _airplaneAgents = new(255);
    static readonly BattleRoyaleComparer Comparer = new();

    [Networked]
    partial byte _state { get; set; }

    [Networked]
    partial TickTimer _waitingForPlayersCooldown { get; set; }

    [Networked]
    partial TickTimer _dropCooldown { get; set; }

    [Networked]
    partial TickTimer _forcedJumpCooldown { get; set; }

    [Networked]
    partial Airplane? _airplane { get; set; }

    /// <summary>The drop has started.</summary>
    public bool HasStarted => (_state & HasStartedBit) != 0;

    /// <summary>The airplane takes and holds passengers.</summary>
    public bool AirplaneActive => (_state & AirplaneActiveBit) != 0;

    /// <summary>Seconds to the drop while the match waits for it; otherwise 0.</summary>
    public float WaitingCooldown => State == EState.Active && !HasStarted ? _waitingForPlayersCooldown.RemainingTime(Runner!) ?? 0 : 0;

    /// <summary>Seconds left of the drop window while the airplane takes passengers; otherwise 0.</summary>
    public float DropCooldown => AirplaneActive ? _dropCooldown.RemainingTime(Runner!) ?? 0 : 0;

    /// <summary>The airplane while it flies; none once it is gone.</summary>
    public Airplane? Airplane => _airplane;

    /// <summary>The passengers still aboard.</summary>
    public int PassengerCount => _airplaneAgents.Count;

    void SetState(byte bit, bool on) => _state = (byte)(on ? _state | bit : _state & ~bit);

    protected override void OnActivate()
    {
        if (Global.Settings?.Network.Moderators is { } moderators)
            Moderators.UnionWith(moderators);
        PrepareAirplane();
        if (ShrinkingArea is { } zone)
        {
            zone.Players ??= Game;
            zone.Pause(true);
        }
        _waitingForPlayersCooldown = TickTimer.CreateFromSeconds(Runner!, _waitingForPlayersTime);
        SetState(HasStartedBit, false);
    }

    void PrepareAirplane()
    {
        var runner = Runner!;
        var zone = ShrinkingArea;
        var center = zone?.Center ?? Vector3.Zero;
        var radius = zone?.Radius ?? 0;
        var outZone = runner.Templates.TryGetValue(_airplanePrefab, out var template)
            ? template.Root.GetComponent<Airplane>()?.OutZoneDistance ?? 0
            : 0;
        // Two draws, both on the state authority after the island is built.
        var r1 = GlobalRandom.Value;
        var r2 = GlobalRandom.Value;
        var (position, rotation) = Match.Airplane.SpawnPose(center, radius, outZone, _airplaneHeight, r1, r2);
        if (template is null)
        {
            Log.Error("[BattleRoyaleGameplayMode] The airplane template is missing; nobody can board");
            return;
        }
        var airplane = runner.Spawn(_airplanePrefab, position, rotation).GetComponent<Airplane>();
        if (airplane is null)
            return;
        airplane.Zone = zone;
        _airplane = airplane;
        SetState(AirplaneActiveBit, true);
    }

    public override void FixedUpdateNetwork()
    {
        base.FixedUpdateNetwork();
        if (!HasStateAuthority || State != EState.Active)
            return;
        var runner = Runner!;
        if (!HasStarted && _waitingForPlayersCooldown.ExpiredOrNotRunning(runner))
            StartAirdrop();
        if (HasStarted && AirplaneActive)
            JumpBots();
        if (HasStarted && AirplaneActive && _dropCooldown.ExpiredOrNotRunning(runner))
            StopAirdrop();
        if (HasStarted && !AirplaneActive && _airplaneAgents.Count > 0 && _forcedJumpCooldown.ExpiredOrNotRunning(runner))
        {
            foreach (var player in _airplaneAgents.Keys)
            {
                RequestAirplaneJump(player, -Vector3.UnitY);
                break;
            }
            _forcedJumpCooldown = TickTimer.CreateFromSeconds(runner, _forcedJumpDelay);
            if (_airplaneAgents.Count == 0)
                _airplane?.DeactivateDropWindow();
        }
        if (_airplane is { IsFinished: true } done)
        {
            runner.Despawn(done.Object!);
            _airplane = null;
        }
    }

    /// <summary>Starts the drop now, on the state authority; elsewhere asks it to, when the local user is a moderator.</summary>
    public void StartImmediately()
    {
        if (HasStateAuthority)
            StartAirdrop();
        else if (ApplicationSettings.IsModerator)
            RPC_StartAirdrop();
    }

    /// <summary>Lengthens the wait for the drop, on the state authority; elsewhere asks it to, when the local user is a moderator.</summary>
    public void TryAddWaitTime(float time)
    {
        if (HasStateAuthority)
            AddWaitTime(time);
        else if (ApplicationSettings.IsModerator)
            RPC_AddWaitTime(time);
    }

    /// <summary>
    /// The airplane turns into the zone and the window opens. Once the window has closed the airplane takes no more
    /// passengers and may be gone, so a late request is ignored.
    /// </summary>
    void StartAirdrop()
    {
        if (!AirplaneActive)
            return;
        SetState(HasStartedBit, true);
        _airplane?.ActivateDropWindow();
        _dropCooldown = TickTimer.CreateFromSeconds(Runner!, _playerDropTime);
    }

    /// <summary>
    /// Each bot aboard leaves at the moment it drew for this drop, pushed out to a side it draws too. The moments are
    /// drawn once the airplane is over the island, spread evenly from then to the end of the bots' share of the window.
    /// </summary>
    void JumpBots()
    {
        if (_botJumpTo <= _botJumpFrom || _airplaneAgents.Count == 0 || !OverLand())
            return;
        var now = Time;
        var windowStart = now - (_playerDropTime - DropCooldown);
        var from = MathF.Max(now, windowStart + _playerDropTime * _botJumpFrom);
        var to = MathF.Max(from, windowStart + _playerDropTime * _botJumpTo);
        PlayerRef? due = null;
        foreach (var player in _airplaneAgents.Keys)
        {
            if (!player.IsBot)
                continue;
            // A late boarder draws on the first tick it is seen aboard.
            if (!_botJumpTimes.TryGetValue(player, out var at))
                _botJumpTimes[player] = at = from + (to - from) * GlobalRandom.Value;
            if (now >= at && due is null)
                due = player;
        }
        // One a tick: a jump takes the passenger out of the map being walked.
        if (due is not { } jumper)
            return;
        _botJumpTimes.Remove(jumper);
        var angle = GlobalRandom.Value * 2 * MathF.PI;
        RequestAirplaneJump(jumper, new Vector3(MathF.Sin(angle), -_botJumpDownward, MathF.Cos(angle)));
    }

    /// <summary>Whether the airplane flies over the inner part of the zone, where a jump comes down on the island.</summary>
    bool OverLand()
    {
        if (_airplane is not { } plane || ShrinkingArea is not { } zone)
            return true;
        var d = plane.Transform.Position - zone.Center;
        return new Vector2(d.X, d.Z).Length() <= zone.Radius * _botJumpInside;
    }

    /// <summary>How far out from the zone's centre, as a share of its radius, a bot still jumps.</summary>
    public float _botJumpInside = 0.75f;

    void StopAirdrop()
    {
        SetState(AirplaneActiveBit, false);
        if (_airplaneAgents.Count == 0)
            _airplane?.DeactivateDropWindow();
        else
            _forcedJumpCooldown = TickTimer.CreateFromSeconds(Runner!, _forcedJumpDelay);
        ShrinkingArea?.Pause(false);
    }

    void AddWaitTime(float time)
    {
        if (!float.IsFinite(time) || time < 0)
            return;
        var runner = Runner!;
        if (!_waitingForPlayersCooldown.IsRunning || _waitingForPlayersCooldown.Expired(runner))
            return;
        var remaining = _waitingForPlayersCooldown.RemainingTime(runner) ?? 0;
        _waitingForPlayersCooldown = TickTimer.CreateFromSeconds(runner, remaining + time);
    }

    /// <summary>Whether a request from <paramref name="sender"/> comes from a user the server knows as a moderator.</summary>
    bool IsModerator(PlayerRef sender) => Game?.GetPlayer(sender) is { UserID: { Length: > 0 } id } && Moderators.Contains(id);

    [Rpc(RpcSources.Proxies, RpcTargets.StateAuthority)]
    public partial void RPC_StartAirdrop(RpcInfo info = default);

    void OnRPC_StartAirdrop(RpcInfo info)
    {
        if (IsModerator(info.Source))
            StartAirdrop();
    }

    [Rpc(RpcSources.StateAuthority, RpcTargets.All)]
    public partial void RPC_PlayerJumped(PlayerRef player);

    void OnRPC_PlayerJumped(PlayerRef player) => _airplane?.OnPlayerJumped(player);

    [Rpc(RpcSources.Proxies, RpcTargets.StateAuthority)]
    public partial void RPC_AddWaitTime(float time, RpcInfo info = default);

    void OnRPC_AddWaitTime(float time, RpcInfo info)
    {
        if (IsModerator(info.Source))
            AddWaitTime(time);
    }

    /// <summary>A joiner boards while the airplane takes passengers; afterwards it is out and watches the best player.</summary>
    public override void TrySpawnAgent(Player player)
    {
        if (player.Object is not { } o)
            return;
        var reference = o.InputAuthority;
        var statistics = player.Statistics;
        if (AirplaneActive)
        {
            if (_airplaneAgents.ContainsKey(reference))
                return;
            var runner = Runner!;
            if (!runner.Templates.ContainsKey(_airplaneAgentPrefab))
            {
                Log.Error("[BattleRoyaleGameplayMode] The passenger template is missing; the player stays on the ground");
                return;
            }
            var spawned = runner.Spawn(_airplaneAgentPrefab, inputAuthority: reference);
            if (spawned.GetComponent<AirplaneAgent>() is not { } passenger)
            {
                runner.Despawn(spawned);
                return;
            }
            runner.SetPlayerAlwaysInterested(reference, spawned, true);
            passenger.Airplane = _airplane;
            _airplaneAgents[reference] = passenger;
            statistics.IsAlive = true;
            player.UpdateStatistics(statistics);
            return;
        }
        statistics.IsEliminated = true;
        statistics.IsAlive = false;
        player.UpdateStatistics(statistics);
        SetSpectatorTargetToBestPlayer(player);
    }

    /// <summary>
    /// A passenger leaves the airplane: its agent appears at the seat facing the jump's heading, with the jetpack on
    /// and a push along the jump. Only the state authority decides, and only once the drop has started.
    /// </summary>
    public bool RequestAirplaneJump(PlayerRef player, Vector3 direction)
    {
        if (!HasStateAuthority || !HasStarted || !_airplaneAgents.Remove(player, out var passenger))
            return false;
        var runner = Runner!;
        var position = _airplane?.AgentPosition.Position ?? passenger.Transform.Position;
        if (passenger.Object is { } po && runner.Exists(po))
            runner.Despawn(po);
        var heading = new Vector3(direction.X, 0, direction.Z);
        var rotation = heading.LengthSquared() > 1e-10f ? Rotations.LookRotation(heading, Vector3.UnitY) : Quaternion.Identity;
        // The choice of gun starts as the agent spawns, so its short length in the air is set before that.
        if (SpawnAgent(player, position, rotation, a => a.GunSelectionDuration = _gunSelectionDuration) is not { } agent)
            return false;
        var look = heading.LengthSquared() > 1e-10f ? Controller.KCCUtility.GetClampedEulerLookRotation(direction) : Vector2.UnitX * 90;
        agent.Controller.SetLookRotation(MathF.Max(look.X, _dropLookPitch), look.Y, agent.MinPitch, agent.MaxPitch);
        if (agent.Jetpack is { } pack && pack.Activate())
            pack.IgnoreHeldThrust();
        var push = direction.Length() >= 0.00001f ? Vector3.Normalize(direction) : Vector3.Zero;
        agent.Controller.AddExternalImpulse(push * _airplaneJumpImpulse);
        RPC_PlayerJumped(player);
        return true;
    }

    protected override void SortPlayers(List<PlayerStatistics> allStatistics) => allStatistics.Sort(Comparer);

    protected override void CheckWinCondition() => CheckLastStanding();

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        _airplaneAgents.Clear();
        _botJumpTimes.Clear();
        base.Despawned(runner, hasState);
    }
}

/// <summary>Players still in before the eliminated, then more kills, then fewer deaths.</summary>
public sealed class BattleRoyaleComparer : IComparer<PlayerStatistics>
{
    public int Compare(PlayerStatistics x, PlayerStatistics y)
    {
        var c = x.IsEliminated.CompareTo(y.IsEliminated);
        if (c == 0)
            c = y.Kills.CompareTo(x.Kills);
        return c != 0 ? c : x.Deaths.CompareTo(y.Deaths);
    }
}
