using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The rules of one match. The game root spawns it on the server; it registers itself in the scene context on every
/// peer. Every decision is taken on the state authority, which writes the match state, the timers and each player's
/// statistics; other peers read the networked words and hear of joins, departures, kills and eliminations through
/// the four calls to all peers. The variants fill the hooks: who wins, how players are ranked, when they come back.
/// </summary>
public abstract partial class GameplayMode : NetworkBehaviour, IContextBehaviour, IGameplayRules
{
    public enum EState
    {
        None = 0,
        Active = 1,
        Finished = 2,
    }

    /// <summary>Name of the mode shown by the user interface.</summary>
    public string GameplayName = "";

    /// <summary>Added to the killer for a kill of another player.</summary>
    public short ScorePerKill;

    /// <summary>Added to the victim for every death.</summary>
    public short ScorePerDeath;

    /// <summary>Added to the victim on top of <see cref="ScorePerDeath"/> when it killed itself.</summary>
    public short ScorePerSuicide;

    /// <summary>Seconds before a dead player's agent comes back; negative eliminates instead.</summary>
    public float RespawnTime;

    /// <summary>Length of the match timer in seconds; 0 or less means none.</summary>
    public float TimeLimit;

    /// <summary>Seconds after activation after which the session stops taking new players.</summary>
    public float BackfillTimeLimit;

    public EGameplayType _type = EGameplayType.None;
    public bool _useShrinkingArea;

    /// <summary>Longest gap between two kills of one killer that still continues a streak.</summary>
    public float _maxKillInRowDelay = 3.5f;

    /// <summary>Real seconds after the end before a headless server quits.</summary>
    public float HeadlessQuitDelay = 20;

    /// <summary>Real seconds between telling the clients to stop and stopping the server's own session.</summary>
    public float StopGameDelay = 0.25f;

    [Networked]
    public partial EState State { get; protected set; }

    [Networked]
    partial int _startTick { get; set; }

    [Networked]
    partial TickTimer _endTimer { get; set; }

    [Networked]
    partial ShrinkingArea? _shrinkingArea { get; set; }

    [Networked]
    public partial PlayerRef Winner { get; protected set; }

    [Networked]
    public partial bool IsGameTimerActive { get; private set; }

    [Networked]
    public partial bool IsWaitingForGunSelection { get; private set; }

    [Networked]
    partial TickTimer _timerStartDelay { get; set; }

    /// <summary>Raised on every peer when a player joins the match.</summary>
    public event Action<PlayerRef>? OnPlayerJoinedGame;

    /// <summary>Raised on every peer with the leaving player's nickname.</summary>
    public event Action<string>? OnPlayerLeftGame;

    /// <summary>Raised on every peer for each death, once.</summary>
    public event Action<KillData>? OnAgentDeath;

    /// <summary>Raised on every peer when a player is out of the match for good.</summary>
    public event Action<PlayerRef>? OnPlayerEliminated;

    protected readonly Queue<RespawnRequest> _respawnRequests = new(16);
    protected readonly List<SpawnPoint> _allSpawnPoints = [];
    protected readonly List<SpawnPoint> _availableSpawnPoints = [];
    float _backfillTimerS;
    IMatchBots? _botManager;
    ShrinkingArea? _listenedArea;

    public SceneContext? Context { get; set; }

    public EGameplayType Type => _type;

    /// <summary>Agents act on their players' input only while the match runs.</summary>
    bool IGameplayRules.IsActive => State == EState.Active;

    /// <summary>The safe zone in use; none when the mode uses none.</summary>
    public ShrinkingArea? ShrinkingArea => _shrinkingArea;

    /// <summary>Seconds left on the match timer; the full limit while gun selection holds it back; else 0.</summary>
    public float RemainingTime
    {
        get
        {
            var runner = Runner!;
            if (IsGameTimerActive && _endTimer.IsRunning)
                return _endTimer.RemainingTime(runner) ?? 0;
            if (IsWaitingForGunSelection && TimeLimit > 0)
                return TimeLimit;
            return 0;
        }
    }

    /// <summary>Seconds since activation.</summary>
    public float Time => Runner is { } r ? r.DeltaTime * (r.Tick - _startTick) : 0;

    public IReadOnlyList<SpawnPoint> SpawnPoints => _allSpawnPoints;

    public IMatchBots? BotManager => _botManager;

    /// <summary>The game root of this match.</summary>
    protected NetworkGame? Game =>
        Context?.NetworkGame ?? Runner?.GetSingleton<NetworkGame>() ?? Runner?.Scene.FindFirst<NetworkGame>(includeInactive: true);

    public override void Spawned()
    {
        var root = Runner!.Scene.FindFirst<Scene>(includeInactive: true);
        if (root is not null)
        {
            Context ??= root.Context;
            root.Context.GameplayMode = this;
        }
        if (!HasStateAuthority)
            return;
        _endTimer = TickTimer.None;
        _timerStartDelay = TickTimer.None;
        _botManager = Runner.Scene.FindFirst<IMatchBots>(includeInactive: true);
        _botManager?.Initialize(this);
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        if (_listenedArea is { } area)
            area.ShrinkingAnnounced -= OnShrinkingAreaAnnounced;
        _listenedArea = null;
        _botManager = null;
        if (runner.Scene.FindFirst<Scene>(includeInactive: true) is { Context.GameplayMode: var mode } root && mode == this)
            root.Context.GameplayMode = null;
    }

    /// <summary>Starts the match: the wait for gun selection, the safe zone, the spawn points; server only, once.</summary>
    public void Activate()
    {
        if (!HasStateAuthority || State != EState.None)
            return;
        var runner = Runner!;
        _startTick = runner.Tick;
        IsWaitingForGunSelection = true;
        IsGameTimerActive = false;
        Log.Info("[GameplayMode] Activated - waiting for gun selection to complete before starting game timer");
        if (_useShrinkingArea && runner.Scene.FindFirst<ShrinkingArea>() is { } area)
        {
            _shrinkingArea = area;
            area.Activate();
            area.ShrinkingAnnounced += OnShrinkingAreaAnnounced;
            _listenedArea = area;
        }
        CollectSpawnPoints();
        if (ShrinkingArea is { } zone)
            OnShrinkingAreaAnnounced(zone.Center, zone.Radius);
        State = EState.Active;
        OnActivate();
        _botManager?.OnGameplayActivated();
    }

    /// <summary>Called once at activation, after the state became active.</summary>
    protected virtual void OnActivate() { }

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority || State != EState.Active)
            return;
        var runner = Runner!;
        CheckGunSelection(runner);
        while (_respawnRequests.Count > 0 && _respawnRequests.Peek().Timer.Expired(runner))
            Respawn(_respawnRequests.Dequeue().PlayerRef);
        _backfillTimerS += Engine.Time.DeltaTime;
        if (_backfillTimerS > BackfillTimeLimit && Context?.Backfill is { } backfill)
            backfill.BackfillEnabled = false;
        if (IsGameTimerActive && _endTimer.Expired(runner))
        {
            if (GetBestRankedPlayer() is { } best)
            {
                Winner = best.Statistics.PlayerRef;
                Log.Info($"[GameplayMode] Game ended by timeout. Winner: {Winner} with score: {best.Statistics.Score}");
            }
            FinishGameplay();
        }
    }

    /// <summary>
    /// The match timer waits until every human has finished choosing a gun. An agent that came back through a
    /// respawn has had its choice cancelled and counts as done, or a human who died during the wait would hold the
    /// timer back for ever.
    /// </summary>
    void CheckGunSelection(NetworkRunner runner)
    {
        if (!IsWaitingForGunSelection || IsGameTimerActive || Game is not { } game)
            return;
        var present = 0;
        var done = 0;
        // Every tick until the timer starts: by index, as a loop over the read-only view would box its enumerator.
        var players = game.ActivePlayers;
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            // Bots are told by their reference first: it is read straight off the object, while the agent and the
            // statistics are looked up in the networked state.
            if (player is null || player.Object is not { } o || o.InputAuthority.PlayerId >= PlayerRef.FirstBotIndex)
                continue;
            if (player.ActiveAgent is not { } agent || player.Statistics.IsBot)
                continue;
            var respawned = _respawnedAgents.Contains(agent);
            if (!respawned && !agent.GunSelectionTimer.IsRunning)
                return;
            present++;
            if (respawned || !agent.IsInGunSelection)
                done++;
        }
        if (present == 0)
            return;
        if (done == present && !_timerStartDelay.IsRunning && TimeLimit > 0)
        {
            _timerStartDelay = TickTimer.CreateFromSeconds(runner, 0.5f);
            Log.Info("[GameplayMode] Human players finished gun selection. Starting delay before game timer...");
        }
        if (_timerStartDelay.Expired(runner))
        {
            _endTimer = TickTimer.CreateFromSeconds(runner, TimeLimit);
            IsGameTimerActive = true;
            IsWaitingForGunSelection = false;
            _timerStartDelay = TickTimer.None;
            Log.Info("[GameplayMode] Delay ended. Starting game timer with " + TimeLimit + " seconds.");
        }
    }

    /// <summary>Ends the match: no more deaths count, nobody else may join, a headless server quits soon after.</summary>
    public void FinishGameplay()
    {
        if (!HasStateAuthority || State != EState.Active)
            return;
        State = EState.Finished;
        // The final table puts the winner first, whichever rule named them.
        RecalculatePositions();
        var runner = Runner!;
        runner.IsSessionOpen = false;
        runner.Entity.GetComponent<NetworkSceneManager>()?.CloseRoom();
        if (Context?.Backfill is { } backfill)
            backfill.BackfillEnabled = false;
        _botManager?.OnGameplayFinished();
        OnFinished();
        if (Application.IsHeadless)
            StartRoutine("QuitAfterMatch", QuitAfterMatch());
    }

    /// <summary>Called once when the match finishes, on the state authority.</summary>
    protected virtual void OnFinished() { }

    System.Collections.IEnumerator QuitAfterMatch()
    {
        Log.Info($"[GameplayMode] Match over; the server quits in {HeadlessQuitDelay} s");
        yield return Wait.Realtime(HeadlessQuitDelay);
        Application.Quit();
    }

    /// <summary>The win test of the variant; called after every death and every departure.</summary>
    protected abstract void CheckWinCondition();
}

/// <summary>A player waiting to get an agent again.</summary>
public readonly record struct RespawnRequest(PlayerRef PlayerRef, TickTimer Timer);
