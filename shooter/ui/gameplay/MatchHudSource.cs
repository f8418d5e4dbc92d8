/*
 * Presents a running match to the HUD through the interfaces IHudSource, IHudMatch and
 * IHudSession, all answered by one object. Values are read from the scene context when they are
 * asked for, while events are passed on from the rules, the announcer and the observed agent.
 * Those subscriptions are renewed by the getters themselves: reading Match follows the rules and
 * the announcer, and reading ObservedAgent follows that agent's health and interactions. The HUD
 * therefore has to keep reading both for events to arrive after a change of rules or agent.
 * Players and agents are handed out in cached wrappers, and PlayerHud reaches back into this
 * source for its agent and runner.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The HUD's view of a running match, read through the scene context each frame: the rules, the players with their
/// networked statistics, the observed agent, the camera and the map. It turns the rules' and the observed agent's
/// events into the HUD's. Nothing here writes simulation state except the local player's own requests.
/// </summary>
public sealed class MatchHudSource : IHudSource, IHudMatch, IHudSession
{
    readonly SceneContext context;
    /// <summary>
    /// Wrappers are kept by the object they wrap, so a player read in every frame yields the same
    /// PlayerHud and nothing is allocated after the first read.
    /// </summary>
    readonly Dictionary<Player, PlayerHud> players = [];
    readonly Dictionary<Agent, AgentHud> agents = [];
    /// <summary>
    /// One list is reused for all reads of ActivePlayers. A caller that wants to keep the result
    /// must copy it, because the next read clears it.
    /// </summary>
    readonly List<IHudPlayer?> activePlayers = [];
    /// <summary>
    /// The hooked fields remember which object the handlers were added to. The context may already
    /// point at another one, so unsubscribing has to go through these.
    /// </summary>
    GameplayMode? hookedMode;
    Announcer? hookedAnnouncer;
    Health? hookedHealth;
    Interactions? hookedInteractions;
    BattleRoyaleHud? battleRoyale;
    /// <summary>
    /// The area that the cached zone wrapper was built for; a different area in the rules makes the
    /// wrapper stale.
    /// </summary>
    ShrinkingArea? zoneOf;
    ShrinkingAreaZone? zone;
    SceneMap? map;
    /// <summary>
    /// Starts far below zero so that the first read searches at once: at frame 0 the difference is
    /// 1000, well over the 60 frames a retry has to wait.
    /// </summary>
    long mapSearchFrame = -1000;

    public MatchHudSource(SceneContext context) => this.context = context;

    GameplayMode? Mode => context.GameplayMode;
    NetworkRunner? Runner => context.Runner;

    public bool IsRunning => Runner is { IsRunning: true };

    public IHudMatch? Match
    {
        get
        {
            // Hooking comes before the null check so that handlers are also taken off when the
            // rules have gone and null is returned.
            Hook();
            return Mode is null ? null : this;
        }
    }

    public IHudAgent? ObservedAgent
    {
        get
        {
            var agent = context.ObservedAgent;
            // A pooled agent is alive but no longer spawned: its networked state cannot be read.
            if (agent is null || !agent.IsAlive() || agent.Object is not { IsValid: true })
            {
                // With no readable agent the handlers come off as well, so hits and failed
                // interactions of an agent no longer shown do not reach the HUD.
                HookHealth(null);
                HookInteractions(null);
                return null;
            }
            HookHealth(agent.Health);
            HookInteractions(agent.Interactions);
            return Wrap(agent);
        }
    }

    public PlayerRef LocalPlayerRef => context.LocalPlayerRef;
    public PlayerRef ObservedPlayerRef => context.ObservedPlayerRef;
    /// <summary>
    /// Null unless the waiting agent's transform exists, is alive and is active in the hierarchy.
    /// </summary>
    public (Vector3 Position, float Yaw)? WaitingAgent =>
        context.WaitingAgentTransform is { } seat && seat.IsAlive() && seat.Entity.ActiveInHierarchy ? BattleRoyaleHud.Pose(seat) : null;

    public IReadOnlyList<IHudPlayer?> ActivePlayers
    {
        get
        {
            // Emptied before the game is checked, so without a network game the caller gets an
            // empty list and not the players of the last read.
            activePlayers.Clear();
            if (context.NetworkGame is { } game)
                foreach (var p in game.ActivePlayers)
                    activePlayers.Add(Wrap(p));
            return activePlayers;
        }
    }

    /// <summary>
    /// Null both for the none reference and for a player the network game does not know.
    /// </summary>
    public IHudPlayer? GetPlayer(PlayerRef player) => player.IsNone || context.NetworkGame?.GetPlayer(player) is not { } p ? null : Wrap(p);

    public IHudSession? Session => IsRunning ? this : null;

    public Vector3? WorldToScreen(Vector3 world) => context.Camera?._camera is { } camera ? camera.WorldToScreenPoint(world) : null;

    public HudMap? Map
    {
        get
        {
            // The map found last is kept until it is destroyed; only then does the search below
            // run again.
            if (map is null || !map.IsAlive())
            {
                map = null;
                // A failed search is repeated after 60 frames at the earliest, since looking
                // through the whole scene in each frame would be costly. A search at frame 100
                // that finds nothing gives null up to frame 159 and is tried again at 160.
                if (Time.Frame - mapSearchFrame < 60)
                    return null;
                mapSearchFrame = Time.Frame;
                // Inactive objects are included, so a map that is switched off in the scene is
                // found too.
                map = (Runner?.Scene ?? null)?.FindFirst<SceneMap>(includeInactive: true);
                if (map is null)
                    return null;
            }
            // The picture is made anew when the map regenerates: read it each time.
            var dims = map.WorldDimensions;
            return new HudMap(map.MapTexture, map.Transform.Position, new Vector2(dims.X, dims.Y));
        }
    }

    public event Action<HitData>? HitTaken;
    public event Action<HitData>? HitPerformed;
    public event Action<string>? InteractionFailed;
    public event Action<string>? PlayerJoined;
    public event Action<string>? PlayerLeft;
    public event Action<string, Color>? Announcement;

    /// <summary>The announcer's announcements: the view shows their text, the feed their feed line.</summary>
    public event Action<HudAnnouncement>? Announced;

    /// <summary>
    /// Raises the full announcement first, then the feed event only if there is a feed line. An
    /// announcement with text alone thus adds no empty line to the feed.
    /// </summary>
    public void Announce(HudAnnouncement announcement)
    {
        Announced?.Invoke(announcement);
        if (!string.IsNullOrEmpty(announcement.FeedMessage))
            Announcement?.Invoke(announcement.FeedMessage, announcement.Color);
    }

    /// <summary>A failed interaction's reason, for the big message.</summary>
    public void FailInteraction(string reason) => InteractionFailed?.Invoke(reason);

    internal NetworkRunner? RunnerOf => Runner;

    // The rules.
    public bool Exists => Mode is { } m && Runner is { } r && r.Exists(m.Object);

    /// <summary>
    /// Anything but an active or finished match, including having no rules at all, counts as None.
    /// </summary>
    public HudMatchState State =>
        Mode?.State switch
        {
            GameplayMode.EState.Active => HudMatchState.Active,
            GameplayMode.EState.Finished => HudMatchState.Finished,
            _ => HudMatchState.None,
        };

    /// <summary>
    /// Deathmatch is also the answer while there are no rules, so a caller that must tell the two
    /// apart has to check Exists or Match.
    /// </summary>
    public HudMatchKind Kind =>
        Mode?.Type switch
        {
            EGameplayType.Elimination => HudMatchKind.Elimination,
            EGameplayType.BattleRoyale => HudMatchKind.BattleRoyale,
            _ => HudMatchKind.Deathmatch,
        };

    public string GameplayName => Mode?.GameplayName ?? "";
    public float TimeLimit => Mode?.TimeLimit ?? 0;
    /// <summary>
    /// Values that change during the match are read only when Exists holds, meaning the runner
    /// still knows the rules' object. Otherwise a neutral value stands in, here 0. Name, type and
    /// time limit need only the rules object itself.
    /// </summary>
    public float RemainingTime => Exists ? Mode!.RemainingTime : 0;
    public bool IsGameTimerActive => Exists && Mode!.IsGameTimerActive;
    public bool IsWaitingForGunSelection => Exists && Mode!.IsWaitingForGunSelection;
    /// <summary>
    /// Zero for rules other than deathmatch, which have no kill limit to show.
    /// </summary>
    public int KillLimit => Mode is DeathmatchGameplayMode deathmatch ? deathmatch.KillLimit : 0;
    public PlayerRef Winner => Exists ? Mode!.Winner : PlayerRef.None;

    public IHudZone? ShrinkingArea
    {
        get
        {
            var area = Exists ? Mode!.ShrinkingArea : null;
            // The wrapper is rebuilt only when the area changes, including a change to null, so
            // repeated reads return the same object.
            if (area != zoneOf)
            {
                zoneOf = area;
                zone = area is null ? null : new ShrinkingAreaZone(area);
            }
            return zone;
        }
    }

    public IHudBattleRoyale? BattleRoyale
    {
        get
        {
            if (!Exists || Mode is not BattleRoyaleGameplayMode royale)
                return null;
            // A wrapper made for earlier rules is replaced here; with none yet, the comparison
            // against null also leads to a new one.
            if (battleRoyale?.Mode != royale)
                battleRoyale = new BattleRoyaleHud(royale);
            return battleRoyale;
        }
    }

    public event Action<KillData>? OnAgentDeath;
    public event Action<PlayerRef>? OnPlayerEliminated;

    public void StopGame()
    {
        // The rules get to end the match themselves; the networking driver is asked directly only
        // when no rules are present.
        if (Mode is { } mode)
            mode.StopGame();
        else
            Global.Networking?.StopGame();
    }

    public void ChangeSpectatorTarget(bool next) => Mode?.ChangeSpectatorTarget(next);

    // The session.
    /// <summary>The session's display name as its host gave it; the rules' name for a session without one.</summary>
    public string GameName => Request is { DisplayName.Length: > 0 } r ? r.DisplayName : Mode?.GameplayName ?? "";

    /// <summary>
    /// The session's name, unless it is an opaque id (quick play's and the training ground's are): then the map and the
    /// rules, which tell the player more than a string of hex digits.
    /// </summary>
    public string SessionName
    {
        get
        {
            var name = Runner?.SessionName ?? "";
            // A readable name given to the session wins; the map and rules are looked up only for
            // an empty or generated one.
            if (name.Length > 0 && !IsOpaqueId(name))
                return name;
            var maps = Global.Settings?.Map;
            // The index is -1 when there are no map settings. The range check below also covers an
            // index past the end of the list, and both cases leave the map name empty.
            var index = maps?.GetMapIndexFromScenePath(Request?.ScenePath) ?? -1;
            var map = maps is not null && index >= 0 && index < maps.Maps.Count ? maps.Maps[index].DisplayName : "";
            var rules = Mode?.GameplayName ?? "";
            // The separator appears only between two names. A map "Harbor" with rules "Deathmatch"
            // gives "Harbor · Deathmatch"; if either is empty, the other stands alone.
            return map.Length > 0 && rules.Length > 0 ? map + " · " + rules : map + rules;
        }
    }

    /// <summary>A generated name: a whole id, or the eight hex digits the runner gives a session started without a name.</summary>
    static bool IsOpaqueId(string name) => Guid.TryParse(name, out _) || name.Length == 8 && name.All(char.IsAsciiHexDigitLower);

    SessionRequest? Request
    {
        get
        {
            if (Runner is not { } runner || Global.Networking is not { } networking)
                return null;
            // The request belongs to the networking peer, so the peer is found by comparing its
            // runner with the context's. Null if no peer runs it.
            foreach (var peer in networking.Peers)
                if (peer.Runner == runner)
                    return peer.Request;
            return null;
        }
    }

    public string Region => Global.RuntimeSettings?.Region ?? "";
    public double RoundTripTime => Runner?.RoundTripTime ?? 0;

    public HudConnectionType ConnectionType =>
        Runner?.ConnectionType switch
        {
            Tellimo.Netcode.ConnectionType.Direct => HudConnectionType.Direct,
            _ => HudConnectionType.None,
        };

    /// <summary>Follows the context's rules: a new rules object gets the handlers, the old one loses them.</summary>
    void Hook()
    {
        // The announcer is compared on its own and before the rules, because the method returns
        // early when the rules are unchanged and would otherwise miss a new announcer.
        if (context.Announcer != hookedAnnouncer)
        {
            if (hookedAnnouncer is not null)
                hookedAnnouncer.Announce -= OnAnnouncer;
            hookedAnnouncer = context.Announcer;
            if (hookedAnnouncer is not null)
                hookedAnnouncer.Announce += OnAnnouncer;
        }
        var mode = Mode;
        if (mode == hookedMode)
            return;
        if (hookedMode is not null)
        {
            // These four removals must mirror the four additions below. A handler added there and
            // not removed here would keep reporting events of the old rules.
            hookedMode.OnAgentDeath -= RaiseAgentDeath;
            hookedMode.OnPlayerEliminated -= RaiseEliminated;
            hookedMode.OnPlayerJoinedGame -= RaiseJoined;
            hookedMode.OnPlayerLeftGame -= RaiseLeft;
        }
        // Stored even when null, so that the next rules object is seen as a change and gets its
        // handlers.
        hookedMode = mode;
        if (mode is null)
            return;
        mode.OnAgentDeath += RaiseAgentDeath;
        mode.OnPlayerEliminated += RaiseEliminated;
        mode.OnPlayerJoinedGame += RaiseJoined;
        mode.OnPlayerLeftGame += RaiseLeft;
    }

    void HookHealth(Health? health)
    {
        // Called on each read of the observed agent, so the usual case of an unchanged object must
        // leave without subscribing again; a second subscription would report each hit twice.
        if (health == hookedHealth)
            return;
        if (hookedHealth is not null)
        {
            hookedHealth.HitTaken -= RaiseHitTaken;
            hookedHealth.HitPerformedEvent -= RaiseHitPerformed;
        }
        hookedHealth = health;
        if (health is null)
            return;
        health.HitTaken += RaiseHitTaken;
        health.HitPerformedEvent += RaiseHitPerformed;
    }

    void HookInteractions(Interactions? interactions)
    {
        if (interactions == hookedInteractions)
            return;
        if (hookedInteractions is not null)
            hookedInteractions.InteractionFailed -= FailInteraction;
        hookedInteractions = interactions;
        if (interactions is not null)
            interactions.InteractionFailed += FailInteraction;
    }

    /// <summary>
    /// Missing texts become empty strings, which the view and the feed both treat as nothing to
    /// show. The channel is reduced to whether it is KillsDone.
    /// </summary>
    void OnAnnouncer(AnnouncementData a) =>
        Announce(new HudAnnouncement(a.TextMessage ?? "", a.FeedMessage ?? "", a.Color, a.Channel == EAnnouncementChannel.KillsDone));

    /// <summary>
    /// The forwarders from here on are named methods so that the same handler can be added and
    /// later removed. They read the HUD's event when called, so a view may subscribe after the
    /// rules were hooked.
    /// </summary>
    void RaiseAgentDeath(KillData kill) => OnAgentDeath?.Invoke(kill);

    void RaiseEliminated(PlayerRef player) => OnPlayerEliminated?.Invoke(player);

    void RaiseJoined(PlayerRef player)
    {
        // The rules report a joining player by reference, so the nickname is looked up; if the
        // player is not known yet, no event is raised. A leaving player is reported by nickname
        // and needs no lookup.
        if (context.NetworkGame?.GetPlayer(player) is { } p)
            PlayerJoined?.Invoke(p.Nickname);
    }

    void RaiseLeft(string nickname) => PlayerLeft?.Invoke(nickname);

    void RaiseHitTaken(HitData hit) => HitTaken?.Invoke(hit);

    void RaiseHitPerformed(HitData hit) => HitPerformed?.Invoke(hit);

    AgentHud Wrap(Agent agent)
    {
        if (!agents.TryGetValue(agent, out var hud))
            agents[agent] = hud = new AgentHud(agent);
        return hud;
    }

    PlayerHud Wrap(Player player)
    {
        if (!players.TryGetValue(player, out var hud))
            players[player] = hud = new PlayerHud(player, this);
        return hud;
    }

    /// <summary>
    /// Applies the same test as ObservedAgent: an agent that is alive but whose network object is
    /// invalid counts as none, as its networked state cannot be read.
    /// </summary>
    internal AgentHud? AgentOf(Player player) =>
        player.ActiveAgent is { } a && a.IsAlive() && a.Object is { IsValid: true } ? Wrap(a) : null;
}

/// <summary>A player object as the boards read it: name, agent and its networked statistics.</summary>
public sealed class PlayerHud(Player player, MatchHudSource source) : IHudPlayer
{
    public Player Player { get; } = player;
    /// <summary>
    /// None while the player has no network object.
    /// </summary>
    public PlayerRef PlayerRef => Player.Object?.InputAuthority ?? PlayerRef.None;
    public string Nickname => Player.Nickname;
    public IHudAgent? ActiveAgent => source.AgentOf(Player);
    public bool IsBot => Player.Statistics.IsBot;
    /// <summary>
    /// Null without a runner, since the timer's remaining time is computed against the runner.
    /// </summary>
    public float? RespawnRemaining => source.RunnerOf is { } runner ? Player.Statistics.RespawnTimer.RemainingTime(runner) : null;

    public HudStatistics Statistics => Convert(Player.Statistics);

    /// <summary>
    /// Copies field by field into the HUD's own type, so a statistic the boards should show has to
    /// be added here too.
    /// </summary>
    public static HudStatistics Convert(in PlayerStatistics s) =>
        new()
        {
            PlayerRef = s.PlayerRef,
            ExtraLives = s.ExtraLives,
            Kills = s.Kills,
            Deaths = s.Deaths,
            Score = s.Score,
            Position = s.Position,
            TotalShots = s.TotalShots,
            TotalHits = s.TotalHits,
            TotalDamageDealt = s.TotalDamageDealt,
            TotalHeadshots = s.TotalHeadshots,
            IsAlive = s.IsAlive,
            IsEliminated = s.IsEliminated,
        };
}
