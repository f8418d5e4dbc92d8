using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The networked root of a match: it chooses the level seed, spawns the match rules and one player object per
/// connected player, and is the one way to find a player's object.
/// </summary>
public sealed partial class NetworkGame : NetworkBehaviour, IActivePlayers
{
    readonly Dictionary<PlayerRef, Player> players = [];
    readonly Dictionary<PlayerRef, Player> _pendingPlayers = [];
    readonly Dictionary<string, Player> _disconnectedPlayers = new(StringComparer.Ordinal);
    readonly List<Player> activePlayers = [];
    readonly List<PlayerRef> movedIn = [];
    bool activated;

    [Networked]
    public partial int LevelSeed { get; set; }

    [Networked]
    public partial int GameplayTypeValue { get; set; }

    /// <summary>Blocks per side of the island, chosen by the state authority with the seed.</summary>
    [Networked]
    public partial int LevelSize { get; set; }

    /// <summary>The scene's island, when it has one.</summary>
    public MatchLevel? Level => Runner?.Scene.FindFirst<MatchLevel>(includeInactive: true);

    public ReadOnlyListView<Player> ActivePlayers => new(activePlayers);

    /// <summary>Players in the match who are still in it: valid records not eliminated.</summary>
    public int ActivePlayerCount
    {
        get
        {
            var n = 0;
            foreach (var p in activePlayers)
                if (p.IsAlive() && p.Statistics is { IsValid: true, IsEliminated: false })
                    n++;
            return n;
        }
    }

    public int PlayerCount => activePlayers.Count;

    int _countedTick = -1;
    int _countedPlayers;

    /// <summary>
    /// <see cref="ActivePlayerCount"/> as first counted in the current tick: for what every agent asks every tick,
    /// which would otherwise walk every player once per agent.
    /// </summary>
    public int ActivePlayerCountOfTick
    {
        get
        {
            var tick = Runner?.Tick ?? 0;
            if (tick != _countedTick)
            {
                _countedTick = tick;
                _countedPlayers = ActivePlayerCount;
            }
            return _countedPlayers;
        }
    }

    GameplayMode? Rules => Runner?.GetSingleton<GameplayMode>();

    /// <summary>Set per scene: the rules template this scene always plays, whatever type the session asked for.</summary>
    public NetworkTemplateId _gameplayModePrefab;

    /// <summary>Leave messages sent for players who left; each leaver is handled once.</summary>
    public int LeaveMessages { get; private set; }

    public event Action<Player>? PlayerLeft;

    readonly Agents.QuorvexCallbacksHandler callbacks = new();
    PlayerRef _localPlayer;

    /// <summary>The peer's own player, as it was when the match began.</summary>
    public PlayerRef LocalPlayer => _localPlayer;

    /// <summary>
    /// Spawns the match rules of that type on the state authority, and on every peer listens for the loss of the
    /// server; a repeated call leaves one registration with the runner.
    /// </summary>
    public void Initialize(EGameplayType type)
    {
        _localPlayer = Runner!.LocalPlayer;
        callbacks.DisconnectedFromServer -= OnDisconnectedFromServer;
        callbacks.DisconnectedFromServer += OnDisconnectedFromServer;
        Runner.RemoveCallbacks(callbacks);
        Runner.AddCallbacks(callbacks);
        if (!HasStateAuthority)
            return;
        GameplayTypeValue = (int)type;
        if (Runner!.GetSingleton<GameplayMode>() is not null)
            return;
        var template = _gameplayModePrefab != default ? _gameplayModePrefab : ShooterTemplates.GameplayModeId(type);
        if (Runner.Spawn(template).GetComponent<GameplayMode>() is { } rules)
            GameplayTypeValue = (int)rules.Type;
    }

    /// <summary>Picks the level seed and brings in every player already connected.</summary>
    public void Activate()
    {
        activated = true;
        if (!HasStateAuthority)
        {
            GenerateLevel();
            // A stripped client only sends input and watches: it steps no physics and checks no hits.
            if (ApplicationSettings.IsStrippedBatch && Runner is { } runner)
            {
                runner.SimulatesPhysics = false;
                runner.Scene.Physics.AutoSimulate = false;
                runner.LagCompensation.IsEnabled = false;
            }
            return;
        }
        if (Level is { } level)
        {
            if (LevelSeed == 0)
                LevelSeed = level.FixedSeed != 0 ? level.FixedSeed : GlobalRandom.Range(999, 999_999_999);
            LevelSize = level.SizeFor(
                Runner!.Mode == GameMode.Single ? 1 : Runner.MaxPlayers,
                (EGameplayType)GameplayTypeValue == EGameplayType.BattleRoyale
            );
            if (GenerateLevel())
                level.SpawnServerObjects(Runner, this);
        }
        Rules?.Activate();
        if (Runner!.LocalPlayer.IsRealPlayer)
            SpawnPlayer(Runner.LocalPlayer);
        foreach (var p in Runner.ConnectedPlayers)
            SpawnPlayer(p);
    }

    /// <summary>Builds the island once the seed is known; every peer, once.</summary>
    bool GenerateLevel()
    {
        if (!activated || Level is not { IsGenerated: false } level || LevelSeed == 0 || LevelSize <= 0)
            return false;
        level.Generate(LevelSeed, LevelSize);
        return true;
    }

    public void CollectActiveAgents(List<ActiveAgent> into)
    {
        foreach (var p in activePlayers)
            if (p.IsAlive() && p.ActiveAgent is { Health: { } health } agent)
                into.Add(new ActiveAgent(agent.Transform.Position, health, agent.IsAlive));
    }

    /// <summary>The kept object of a participant who left, by user id.</summary>
    public Player? GetDisconnectedPlayer(string userID) => _disconnectedPlayers.GetValueOrDefault(userID);

    /// <summary>The player of that reference, while its object is spawned: a pooled one from a lost connection is none.</summary>
    public Player? GetPlayer(PlayerRef player) =>
        players.TryGetValue(player, out var p) && p.IsAlive() && p.Object is { IsValid: true } ? p : null;

    /// <summary>
    /// Takes in a bot's player object, which has no connection and so never passes the join handling: it is active
    /// from now on and never leaves.
    /// </summary>
    public void AdoptBot(Player bot)
    {
        if (bot.Object is not { InputAuthority: { IsBot: true } reference } || players.ContainsKey(reference))
            return;
        players[reference] = bot;
        activePlayers.Add(bot);
    }

    /// <summary>Whether a connected player other than <paramref name="asking"/> already plays under that id (a leaver's kept id is free).</summary>
    public bool IsUserIDInUse(string userID, Player asking)
    {
        foreach (var p in players.Values)
            if (p != asking && p.IsAlive() && p.HasData && p.UserID == userID)
                return true;
        foreach (var p in _pendingPlayers.Values)
            if (p != asking && p.IsAlive() && p.HasData && p.UserID == userID)
                return true;
        return false;
    }

    internal void OnPlayerJoined(PlayerRef player)
    {
        if (HasStateAuthority && activated)
            SpawnPlayer(player);
    }

    void SpawnPlayer(PlayerRef player)
    {
        if (players.ContainsKey(player) || _pendingPlayers.ContainsKey(player))
        {
            Log.Error($"Player for {player} is already spawned!");
            return;
        }
        var o = Runner!.Spawn(ShooterTemplates.PlayerId, inputAuthority: player);
        Runner.SetPlayerAlwaysInterested(player, o, true);
        var p = o.GetComponent<Player>()!;
        p.Context = Runner.Scene.FindFirst<Scene>(includeInactive: true)?.Context;
        _pendingPlayers[player] = p;
    }

    /// <summary>
    /// A leaver is handled once, here, on the state authority. A human's object is kept under their user id with
    /// its statistics, so a reconnect continues where they left; a pending entry goes with the leaver.
    /// </summary>
    internal void OnPlayerLeft(PlayerRef player)
    {
        if (!HasStateAuthority)
            return;
        if (_pendingPlayers.Remove(player, out var pending) && pending.Object is { } po && Runner!.Exists(po))
            Runner.Despawn(po);
        if (!players.Remove(player, out var leaver) || player.IsBot || leaver.UserID.StartsWith(Player.BotPrefix, StringComparison.Ordinal))
            return;
        activePlayers.Remove(leaver);
        LeaveMessages++;
        PlayerLeft?.Invoke(leaver);
        Rules?.PlayerLeft(leaver);
        if (leaver.Object is not { } o || !Runner!.Exists(o))
            return;
        if (leaver.UserID.Length == 0)
        {
            Runner.Despawn(o);
            return;
        }
        _disconnectedPlayers[leaver.UserID] = leaver;
        Runner.SetInputAuthority(o, PlayerRef.None);
    }

    /// <summary>
    /// The server is gone: the match is torn down and its player comes back on a new connection, so until then this
    /// peer stays the player it was, whatever its runner holds.
    /// </summary>
    void OnDisconnectedFromServer(NetworkRunner runner, string reason)
    {
        Log.Info($"[NetworkGame] Lost the server as {_localPlayer}: {reason}");
        if (_localPlayer.IsRealPlayer)
            runner.SetLocalPlayer(_localPlayer);
    }

    public override void Spawned()
    {
        if (!HasStateAuthority)
            Object!.SetIsSimulated(true);
    }

    public override void FixedUpdateNetwork()
    {
        // A client that joined before the seed arrived builds the island on the first forward tick that has it.
        if (!HasStateAuthority && Runner!.IsForward)
            GenerateLevel();
        if (!HasStateAuthority || _pendingPlayers.Count == 0)
            return;
        movedIn.Clear();
        foreach (var (who, p) in _pendingPlayers)
        {
            if (!p.IsAlive() || !p.IsInitialized)
                continue;
            movedIn.Add(who);
            var player = p;
            if (_disconnectedPlayers.Remove(p.UserID, out var kept) && kept.Object is { } ko && Runner!.Exists(ko))
            {
                kept.OnReconnect(p);
                Runner.Despawn(p.Object!);
                Runner.SetInputAuthority(ko, who);
                kept.RefreshPlayerProperties();
                Runner.SetPlayerAlwaysInterested(who, ko, true);
                kept.Context = p.Context;
                player = kept;
            }
            player.Refresh();
            players[who] = player;
            activePlayers.Add(player);
            Rules?.PlayerJoined(player);
        }
        foreach (var who in movedIn)
            _pendingPlayers.Remove(who);
    }

    public override void Render()
    {
        RecordFrame();
        if (HasStateAuthority)
            return;
        // Proxies see the players the state authority has moved in: named objects with a connected owner.
        players.Clear();
        activePlayers.Clear();
        foreach (var o in Runner!.Objects)
            if (o.GetComponent<Player>() is { HasData: true } p && o.InputAuthority.IsRealPlayer)
            {
                p.Context ??= Runner.Scene.FindFirst<Scene>(includeInactive: true)?.Context;
                players[o.InputAuthority] = p;
                activePlayers.Add(p);
            }
    }
}
