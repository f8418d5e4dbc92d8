using System.Numerics;
using Tellimo.Engine;
using Tellimo.Modules.Interest;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The networked player object: who the player is, the agent they chose and their statistics. The owning peer
/// sends its identity once; the state authority accepts the first one and refuses bot ids and ids already in use.
/// It is also the player's interest manager: on the server it routes the player's interest through the agent the
/// player watches, and recomputes it only when that view has moved or turned, or now and then.
/// </summary>
public sealed partial class Player : PlayerInterestManager, IPlayer
{
    public const string BotPrefix = "bot_";

    [Networked]
    partial NetworkString UserID0 { get; set; }

    [Networked]
    partial NetworkString UserID1 { get; set; }

    [Networked]
    partial NetworkString UserID2 { get; set; }

    [Networked]
    partial NetworkString UserID3 { get; set; }

    [Networked]
    partial NetworkString Nickname0 { get; set; }

    [Networked]
    partial NetworkString Nickname1 { get; set; }

    [Networked]
    partial NetworkString Avatar0 { get; set; }

    [Networked]
    partial NetworkString Avatar1 { get; set; }

    [Networked]
    partial NetworkString Avatar2 { get; set; }

    [Networked]
    partial NetworkString Avatar3 { get; set; }

    [Networked]
    public partial int AgentTemplateIndex { get; set; }

    /// <summary>The owner's identity has arrived (set once, by the state authority).</summary>
    [Networked]
    public partial bool HasData { get; set; }

    /// <summary>Forward ticks left, once the data is known, before the player moves into the match.</summary>
    int _initCounter = InitTicks;

    public const int InitTicks = 10;

    /// <summary>Ten forward ticks after this peer first saw the player's data.</summary>
    public bool IsInitialized => _initCounter <= 0;

    [Networked]
    public partial PlayerStatistics Statistics { get; set; }

    [Networked]
    public partial NetworkObject? ActiveAgentObject { get; set; }

    public SceneContext? Context { get; set; }

    /// <summary>Longest user id and avatar address carried; a nickname carries half as much.</summary>
    public const int MaxIdentityLength = 4 * NetworkString.Capacity;

    public string UserID => string.Concat(UserID0, UserID1, UserID2, UserID3);

    public string Nickname => string.Concat(Nickname0, Nickname1);

    /// <summary>The address of the avatar image the player chose.</summary>
    public string Avatar => string.Concat(Avatar0, Avatar1, Avatar2, Avatar3);

    public string VelmarID => "";

    /// <summary>The agent a bot plays with, chosen by the server for it; it takes the place of a catalog choice.</summary>
    public NetworkTemplateId BotAgentTemplate { get; set; }

    /// <summary>The chosen agent: a catalog entry, else the catalog's first (a peer cannot pick an unknown template).</summary>
    public NetworkTemplateId AgentTemplate => BotAgentTemplate != default ? BotAgentTemplate : CatalogAgentTemplate;

    /// <summary>
    /// The catalog's agent the player is shown as where a catalog entry is needed (the podium's models): the chosen
    /// one, and for a bot the one wearing its agent's look, which the server sets for every peer.
    /// </summary>
    public NetworkTemplateId CatalogAgentTemplate
    {
        get
        {
            var agents = Global.Settings?.Agent.Agents;
            if (agents is null || agents.Count == 0)
                return default;
            var i = AgentTemplateIndex;
            return agents[i >= 0 && i < agents.Count ? i : 0].AgentTemplate;
        }
    }

    /// <summary>The agent this player plays; none while this player's own object is not (or no longer) spawned.</summary>
    public Agent? ActiveAgent
    {
        get
        {
            if (!Id.IsValid || ActiveAgentObject is not { IsValid: true } o)
                return null;
            // Asked many times a tick by the rules and the bots: the object's agent is looked up once per object.
            // A pooled object keeps its own components, so the pair stays true when it comes back for another.
            if (!ReferenceEquals(o, _agentObject))
            {
                _agent = o.GetComponent<Agent>();
                _agentObject = o;
            }
            return _agent;
        }
    }

    NetworkObject? _agentObject;
    Agent? _agent;

    /// <summary>The participant this player watches; none means itself.</summary>
    [Networked]
    partial PlayerRef _observePlayer { get; set; }

    /// <summary>Writes the whole record; the server's match rules are the only callers.</summary>
    public void UpdateStatistics(PlayerStatistics statistics) => Statistics = statistics;

    const short StatLimit = short.MaxValue;

    /// <summary>Counts a shot on the server; the count stops at its limit.</summary>
    public void IncrementShotsFired()
    {
        if (Runner is not { IsServer: true })
            return;
        var s = Statistics;
        if (s.TotalShots >= StatLimit)
            return;
        s.TotalShots++;
        Statistics = s;
    }

    /// <summary>
    /// Counts a hit on the server. A hit on oneself counts nothing; damage adds only while the total stays below
    /// the limit, so a hit that would reach it adds nothing, and negative damage adds nothing but still counts.
    /// </summary>
    public void IncrementWeaponHit(float damage, bool isHeadshot, bool isSelfInflicted)
    {
        if (Runner is not { IsServer: true })
            return;
        var s = Statistics;
        if (!isSelfInflicted)
        {
            if (s.TotalHits < StatLimit)
                s.TotalHits++;
            if (StatLimit - damage > s.TotalDamageDealt)
                s.TotalDamageDealt += (short)Math.Clamp(damage, 0, StatLimit - s.TotalDamageDealt);
            if (isHeadshot && s.TotalHeadshots < StatLimit)
                s.TotalHeadshots++;
        }
        Statistics = s;
    }

    /// <summary>Sets the weapon counters at once on the server, each kept within 0 and the limit.</summary>
    public void UpdateWeaponStatistics(int shots, int hits, float damage, int headshots)
    {
        if (Runner is not { IsServer: true })
            return;
        var s = Statistics;
        s.TotalShots = (short)Math.Clamp(shots, 0, StatLimit);
        s.TotalHits = (short)Math.Clamp(hits, 0, StatLimit);
        s.TotalDamageDealt = (short)Math.Clamp(damage, 0, StatLimit);
        s.TotalHeadshots = (short)Math.Clamp(headshots, 0, StatLimit);
        Statistics = s;
        Log.Info($"[Player] Updated weapon stats for {Nickname}: Shots={shots}, Hits={hits}, Damage={damage:F0}, Headshots={headshots}");
    }

    /// <summary>
    /// Counts a damaging hit for the player who dealt it, on the server; a hit on that player's own agent counts
    /// as self-inflicted.
    /// </summary>
    public static void TrackWeaponHit(NetworkRunner? runner, in HitData hit, bool isHeadshot)
    {
        if (runner is not { IsServer: true } || hit.Action != EHitAction.Damage || hit.Target is null)
            return;
        if (runner.GetSingleton<NetworkGame>()?.GetPlayer(hit.InstigatorRef) is not { } player)
            return;
        var self = player.ActiveAgent?.Health is { } own && ReferenceEquals(hit.Target, own);
        player.IncrementWeaponHit(hit.Amount, isHeadshot, self);
    }

    /// <summary>Counts a shot for the player who fired it, on the server.</summary>
    public static void TrackShotFired(NetworkRunner? runner, PlayerRef shooter)
    {
        // Every shot lands here: the runner's cached lookup, not a walk of the scene.
        if (runner is { IsServer: true } && runner.GetSingleton<NetworkGame>()?.GetPlayer(shooter) is { } player)
            player.IncrementShotsFired();
    }

    /// <summary>Makes the agent this player's current one and refreshes what the local view follows.</summary>
    public void SetActiveAgent(Agent? agent)
    {
        ActiveAgentObject = agent?.Object;
        FollowAgentView();
        UpdateLocalState();
    }

    /// <summary>On the server, despawns the player's current agent and forgets it.</summary>
    public void DespawnAgent()
    {
        if (Runner is not { IsServer: true } runner)
            return;
        if (ActiveAgentObject is { } o && runner.Exists(o))
            runner.Despawn(o);
        ActiveAgentObject = null;
    }

    /// <summary>Asks to watch another participant; none means the player itself.</summary>
    public void SetObservedPlayer(PlayerRef player)
    {
        if (Object is not { } o)
            return;
        if (player.RawEncoded <= 0)
            player = o.InputAuthority;
        if (player == _observePlayer)
            return;
        if (HasStateAuthority)
            _observePlayer = player;
        else
            RPC_SetObservedPlayer(player);
    }

    [Rpc(RpcSources.InputAuthority, RpcTargets.StateAuthority)]
    public partial void RPC_SetObservedPlayer(PlayerRef player);

    void OnRPC_SetObservedPlayer(PlayerRef player) => _observePlayer = player;

    /// <summary>The agent the view follows: the watched participant's while it has one, else this player's own.</summary>
    public Agent? ObservedAgent
    {
        get
        {
            var own = ActiveAgent;
            if (_observePlayer.RawEncoded <= 0 || Object is not { } o || _observePlayer == o.InputAuthority)
                return own;
            var game = Runner!.GetSingleton<NetworkGame>() ?? Runner.Scene.FindFirst<NetworkGame>(includeInactive: true);
            return game?.GetPlayer(_observePlayer)?.ActiveAgent ?? own;
        }
    }

    void UpdateLocalState()
    {
        if (!HasInputAuthority || Context is not { } c)
            return;
        var observed = ObservedAgent;
        c.LocalPlayerRef = Object!.InputAuthority;
        c.ObservedPlayerRef = observed?.Object?.InputAuthority ?? Object.InputAuthority;
        c.ObservedAgent = observed;
    }

    bool identitySent;

    /// <summary>
    /// The owning peer sends its identity once its scene knows which peer it is (a second local peer plays as
    /// "U.1"): the context's peer id is filled only after the runner has connected.
    /// </summary>
    void SendIdentity()
    {
        if (identitySent || !HasInputAuthority || Global.PlayerService?.PlayerData is not { } data)
            return;
        var context = Context ?? Runner!.Scene.FindFirst<Scene>(includeInactive: true)?.Context;
        if (context is not { PeerUserID.Length: > 0 })
            return;
        identitySent = true;
        var agents = Global.Settings?.Agent;
        var index = agents is null ? 0 : Math.Max(0, IndexOf(agents, data.AgentTemplate));
        var id = context.PeerUserID;
        var avatar = data.Avatar ?? "";
        RPC_Identify(
            Split(id, 0),
            Split(id, 1),
            Split(id, 2),
            Split(id, 3),
            Split(data.Nickname, 0),
            Split(data.Nickname, 1),
            Split(avatar, 0),
            Split(avatar, 1),
            Split(avatar, 2),
            Split(avatar, 3),
            index
        );
    }

    /// <summary>The owner's identity, whole: user id and avatar in four parts each, the nickname in two.</summary>
    [Rpc(RpcSources.InputAuthority, RpcTargets.StateAuthority)]
    public partial void RPC_Identify(
        NetworkString id0,
        NetworkString id1,
        NetworkString id2,
        NetworkString id3,
        NetworkString nick0,
        NetworkString nick1,
        NetworkString avatar0,
        NetworkString avatar1,
        NetworkString avatar2,
        NetworkString avatar3,
        int agentIndex
    );

    void OnRPC_Identify(
        NetworkString id0,
        NetworkString id1,
        NetworkString id2,
        NetworkString id3,
        NetworkString nick0,
        NetworkString nick1,
        NetworkString avatar0,
        NetworkString avatar1,
        NetworkString avatar2,
        NetworkString avatar3,
        int agentIndex
    )
    {
        // The first identity holds; a resend cannot change who this player is.
        if (HasData)
            return;
        var id = string.Concat(id0, id1, id2, id3);
        var game = Runner!.Scene.FindFirst<NetworkGame>(includeInactive: true);
        if (id.Length == 0 || id.StartsWith(BotPrefix, StringComparison.Ordinal) || game?.IsUserIDInUse(id, this) == true)
        {
            Log.Warning($"[Player] Identity '{id}' refused for {Object!.InputAuthority}");
            return;
        }
        SetUserID(id);
        Nickname0 = nick0;
        Nickname1 = nick1;
        Avatar0 = avatar0;
        Avatar1 = avatar1;
        Avatar2 = avatar2;
        Avatar3 = avatar3;
        AgentTemplateIndex = agentIndex;
        HasData = true;
    }

    /// <summary>The kept object of a returning participant takes over the identity of the object made for them.</summary>
    public void OnReconnect(Player newPlayer)
    {
        SetUserID(newPlayer.UserID);
        Nickname0 = newPlayer.Nickname0;
        Nickname1 = newPlayer.Nickname1;
        Avatar0 = newPlayer.Avatar0;
        Avatar1 = newPlayer.Avatar1;
        Avatar2 = newPlayer.Avatar2;
        Avatar3 = newPlayer.Avatar3;
        AgentTemplateIndex = newPlayer.AgentTemplateIndex;
        HasData = true;
    }

    /// <summary>Stamps the statistics with the object's current owner.</summary>
    public void Refresh()
    {
        var s = Statistics;
        s.PlayerRef = Object!.InputAuthority;
        Statistics = s;
    }

    protected override void OnSpawned()
    {
        _initCounter = InitTicks;
        BotAgentTemplate = default;
        identitySent = false;
        _viewAgent = null;
        _lastViewPosition = default;
        _lastViewDirection = default;
        FollowAgentView();
    }

    protected override void OnDespawned(NetworkRunner runner, bool hasState)
    {
        if (hasState && runner.IsServer && ActiveAgentObject is { } o && runner.Exists(o))
            runner.Despawn(o);
        _viewAgent = null;
    }

    protected override void OnRender()
    {
        // A peer that only draws this player sees its agent arrive between ticks it does not simulate.
        FollowAgentView();
        SendIdentity();
    }

    /// <summary>
    /// A bot's identity, set by the server: its ids and name, known at once, so it enters the match without the
    /// forward ticks a connected player waits for its data.
    /// </summary>
    public void SetBotIdentity(string userID, string nickname, NetworkTemplateId agentTemplate)
    {
        SetUserID(userID);
        Nickname0 = Split(nickname, 0);
        Nickname1 = Split(nickname, 1);
        BotAgentTemplate = agentTemplate;
        HasData = true;
        _initCounter = 0;
    }

    /// <summary>Sets the identity on the state authority (bots, and a host's own player).</summary>
    public void SetUserID(string id)
    {
        UserID0 = Split(id, 0);
        UserID1 = Split(id, 1);
        UserID2 = Split(id, 2);
        UserID3 = Split(id, 3);
    }

    static int IndexOf(AgentSettings agents, NetworkTemplateId template)
    {
        for (var i = 0; i < agents.Agents.Count; i++)
            if (agents.Agents[i].AgentTemplate == template)
                return i;
        return -1;
    }

    static string Split(string text, int part)
    {
        var start = part * NetworkString.Capacity;
        return start >= text.Length ? "" : text.Substring(start, Math.Min(NetworkString.Capacity, text.Length - start));
    }

    protected override void OnFixedUpdateNetwork()
    {
        if (HasData && Runner!.IsForward && _initCounter > 0)
            _initCounter--;
        FollowAgentView();
        if (HasStateAuthority && Object is { } o)
            // The watched participant's view decides what this player receives.
            ObservedPlayer = ObservedAgent?.Object?.InputAuthority ?? o.InputAuthority;
        UpdateLocalState();
    }

    /// <summary>How often a still player's interest is recomputed, in ticks; players are spread over them.</summary>
    public const int InterestRefreshTicks = 50;

    Agent? _viewAgent;
    NetworkId _viewAgentId;
    Vector3 _lastViewPosition;
    Vector3 _lastViewDirection;

    /// <summary>
    /// A new agent ends any spectating, so a respawned player sees its own agent again; it brings its own interest
    /// view, which the player's interest follows.
    /// </summary>
    void FollowAgentView()
    {
        var agent = ActiveAgent;
        // A pooled agent comes back as the same component under a new id.
        var id = agent?.Object?.Id ?? default;
        if (agent == _viewAgent && id == _viewAgentId)
            return;
        _viewAgent = agent;
        _viewAgentId = id;
        if (HasStateAuthority && Object is { } o)
            _observePlayer = o.InputAuthority;
        if (agent?.GetComponent<PlayerInterestView>() is { } view)
            InterestView = view;
        // The player's platform processor goes with it from agent to agent.
        if (agent is not null && GetComponent<PlatformProcessorBase>() is { } platforms)
            platforms.Follow(agent.Controller);
    }

    /// <summary>
    /// Asked before each recomputation on the server: a request always runs; otherwise the player's turn comes
    /// round every <see cref="InterestRefreshTicks"/> ticks, and between turns the view must have moved more than
    /// 2 m or turned by more than about 8°.
    /// </summary>
    protected override bool CanUpdatePlayerInterest(bool isUpdateRequested)
    {
        if (isUpdateRequested)
            return true;
        // A bot has no connection to receive anything.
        if (base.Player.IsBot)
            return false;
        var tick = Runner!.Tick;
        if (tick - LastUpdateTick >= InterestRefreshTicks && tick % InterestRefreshTicks == base.Player.PlayerId % InterestRefreshTicks)
            return true;
        if (!TryGetObservedPlayerView(out var view))
            return false;
        return Vector3.DistanceSquared(view!.CameraPosition, _lastViewPosition) > 4
            || Vector3.Dot(view.CameraDirection, _lastViewDirection) < 0.99f;
    }

    protected override void AfterPlayerInterestUpdate(bool success, PlayerInterestView? playerView)
    {
        if (!success || playerView is null)
            return;
        _lastViewPosition = playerView.CameraPosition;
        _lastViewDirection = playerView.CameraDirection;
        // What the player sees from there close up goes at the full rate, farther things less often.
        Runner!.SetPlayerFocus(base.Player, playerView.CameraPosition);
    }
}
