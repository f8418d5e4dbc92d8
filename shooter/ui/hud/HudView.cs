using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// The HUD's root. Each frame, while the runner runs and the match exists, it rebinds to the observed agent, runs
/// the safe-zone timer and then, with an agent, health, effects, weapons, crosshair, interactions and jetpack in
/// that order; the tree then ticks the other widgets below it (feed, messages, match bar, map, boards), each its
/// own. It is the root of its widgets' tree, or a node of its view's. It turns the source's events into hit
/// feedback, feed rows and messages.
/// </summary>
public sealed partial class HudView : UIWidget
{
    public IHudSource? Source;

    public Entity? AgentWidgets;
    public UIShrinkingArea? ShrinkingArea;
    public UIHealth? Health;
    public UIAgentEffects? Effects;
    public UIWeapons? Weapons;
    public UICrosshair? Crosshair;
    public UIGameplayInteractions? Interactions;
    public UIJetpack? Jetpack;
    public UIHitDamageIndicator? DamageNumbers;
    public UIGameplayEvents? Events;
    public UIKillFeed? KillFeed;
    public UIScoreboardPanel? Scoreboard;
    public UIInGameScoreboard? InGameScoreboard;
    public UIPodiumPanel? Podium;
    public readonly List<HudWidget> Widgets = [];

    /// <summary>The minimap's frame: shown only once the scene has a map picture.</summary>
    public Entity? MinimapFrame;

    /// <summary>The in-match layers, closed once the match has finished (the results views stay).</summary>
    public readonly List<Entity> MatchLayers = [];

    public AudioClip? KillSound;
    public AudioClip? DeathSound;
    public AudioClip? FailureSound;

    IHudAgent? bound;
    IHudMatch? hookedMatch;
    readonly HashSet<string> joined = [];
    readonly HashSet<string> left = [];

    public IHudAgent? BoundAgent => bound;

    /// <summary>Local weapon counters of the observed player's performed hits.</summary>
    public int TotalHits { get; private set; }
    public float TotalDamage { get; private set; }
    public int TotalHeadshots { get; private set; }

    public static readonly Color KillColor = new(1f, 0.82f, 0.3f);
    public static readonly Color DeathColor = new(1f, 0.36f, 0.32f);

    protected override void OnStart()
    {
        // Inside a view (on the view's own entity or below it) the scene's UI service builds the tree, and the view
        // runs this root's part of the frame; a HUD shown on its own is its own root.
        if (!IsInitalized && !InsideView())
            Initialize(null, null);
        foreach (var w in Widgets)
        {
            w.Source = Source;
            w.Setup();
        }
        if (DamageNumbers is not null)
            DamageNumbers.Source = Source;
        Subscribe();
        Bind(null);
    }

    protected override void OnDestroy() => Unsubscribe();

    bool InsideView()
    {
        foreach (var widget in Entity.GetComponents<UIWidget>())
            if (widget != this)
                return true;
        return Entity.Parent is not null && Nearest(Entity.Parent) is not null;
    }

    void Subscribe()
    {
        if (Source is null)
            return;
        Source.HitTaken += OnHitTaken;
        Source.HitPerformed += OnHitPerformed;
        Source.InteractionFailed += OnInteractionFailed;
        Source.PlayerJoined += OnJoined;
        Source.PlayerLeft += OnLeft;
        Source.Announcement += OnAnnouncement;
    }

    void Unsubscribe()
    {
        if (Source is null)
            return;
        Source.HitTaken -= OnHitTaken;
        Source.HitPerformed -= OnHitPerformed;
        Source.InteractionFailed -= OnInteractionFailed;
        Source.PlayerJoined -= OnJoined;
        Source.PlayerLeft -= OnLeft;
        Source.Announcement -= OnAnnouncement;
        Unhook();
    }

    void Unhook()
    {
        if (hookedMatch is null)
            return;
        hookedMatch.OnAgentDeath -= OnAgentDeath;
        hookedMatch.OnPlayerEliminated -= OnPlayerEliminated;
        hookedMatch = null;
    }

    /// <summary>Off when a view drives the HUD from its scene's UI tick instead of the engine's update.</summary>
    public bool TicksItself = true;

    protected override void OnUpdate()
    {
        // Inside a view the view's tree ticks it.
        if (TicksItself && Owner is null)
            Tick();
    }

    /// <summary>The root's part of a HUD frame; the tree then ticks the other widgets, each its own.</summary>
    protected internal override void OnTick()
    {
        var dt = Time.DeltaTime;
        if (Source is not { IsRunning: true, Match: { Exists: true } match })
            return;
        if (!ReferenceEquals(match, hookedMatch))
        {
            Unhook();
            hookedMatch = match;
            match.OnAgentDeath += OnAgentDeath;
            match.OnPlayerEliminated += OnPlayerEliminated;
        }
        var playing = match.State != HudMatchState.Finished;
        foreach (var layer in MatchLayers)
            layer.SetShown(playing);
        if (!playing)
        {
            AgentWidgets.SetShown(false);
            return;
        }
        var agent = Source.ObservedAgent;
        if (!ReferenceEquals(agent, bound) || AgentWidgets is { ActiveSelf: false } && agent is not null)
            Bind(agent);

        var zone = match.ShrinkingArea;
        var showZone = zone is { IsActive: true, IsPaused: false };
        ShrinkingArea.SetShown(showZone);
        if (showZone)
            ShrinkingArea!.UpdateArea(zone!);

        if (bound is not null)
        {
            if (bound.Health is { } health)
                Health?.UpdateHealth(health, dt);
            Effects?.UpdateEffects(bound, dt);
            if (bound.Weapons is { } weapons)
                Weapons?.UpdateWeapons(weapons, bound);
            Crosshair?.UpdateCrosshair(bound, Source, dt);
            Interactions?.UpdateInteractions(Source, bound);
            if (bound.Jetpack is { } jetpack)
                Jetpack?.UpdateJetpack(jetpack, dt);
        }
        else
            Crosshair?.TickMarkers(dt);

        MinimapFrame.SetShown(Source.Map?.Texture is not null);
    }

    void Bind(IHudAgent? agent)
    {
        bound = agent;
        AgentWidgets.SetShown(agent is not null);
    }

    void OnHitTaken(HitData hit)
    {
        if (bound is not null)
            Effects?.OnHitTaken(hit);
    }

    void OnHitPerformed(HitData hit)
    {
        Crosshair?.HitPerformed(hit);
        DamageNumbers?.HitPerformed(hit);
        if (hit.Action != EHitAction.Damage)
            return;
        TotalHits++;
        TotalDamage += hit.Amount;
        if (hit.IsCritical)
            TotalHeadshots++;
    }

    void OnInteractionFailed(string reason) =>
        Events?.ShowEvent(new GameplayEventData(Color.White, "", reason, FailureSound), clearPending: true);

    void OnPlayerEliminated(PlayerRef player)
    {
        if (Source?.GetPlayer(player) is { } p)
            KillFeed?.ShowFeed(new EliminationFeedData(p.Nickname, false));
    }

    void OnJoined(string nickname)
    {
        if (joined.Add(nickname))
            KillFeed?.ShowFeed(new JoinedLeftFeedData(nickname, true));
    }

    void OnLeft(string nickname)
    {
        if (left.Add(nickname))
            KillFeed?.ShowFeed(new JoinedLeftFeedData(nickname, false));
    }

    void OnAnnouncement(string message, Color color)
    {
        if (!string.IsNullOrEmpty(message))
            KillFeed?.ShowFeed(new AnnouncementFeedData(message, color));
    }

    void OnAgentDeath(KillData kill)
    {
        if (Source is null)
            return;
        var local = Source.LocalPlayerRef;
        bool IsLocal(PlayerRef p) => p.IsRealPlayer && p == local;
        var killer = Source.GetPlayer(kill.KillerRef);
        var victim = Source.GetPlayer(kill.VictimRef);
        var self = kill.KillerRef == kill.VictimRef;
        var killerName = !self && killer is not null ? killer.Nickname : "";
        KillFeed?.ShowFeed(
            new KillFeedData(
                killerName,
                victim?.Nickname ?? "",
                kill.IsHeadshot,
                self ? EHitType.Suicide : kill.HitType,
                IsLocal(kill.KillerRef),
                IsLocal(kill.VictimRef)
            )
        );
        if (IsLocal(kill.VictimRef))
            InGameScoreboard?.NotifyLocalKilledBy(kill.KillerRef);
        // The big message follows the player this peer watches: its own, or the one it spectates.
        var observed = Source.ObservedPlayerRef;
        var eliminated = victim is { Statistics.IsEliminated: true };
        if (observed.IsRealPlayer && kill.VictimRef == observed)
            Events?.ShowEvent(
                new GameplayEventData(
                    DeathColor,
                    eliminated ? "YOU WERE ELIMINATED" : "YOU WERE KILLED",
                    killerName.Length > 0 ? "Eliminated by " + killerName : "",
                    DeathSound
                )
            );
        else if (observed.IsRealPlayer && kill.KillerRef == observed)
            Events?.ShowEvent(
                new GameplayEventData(KillColor, eliminated ? "ENEMY ELIMINATED" : "ENEMY KILLED", victim?.Nickname ?? "", KillSound)
            );
    }
}
