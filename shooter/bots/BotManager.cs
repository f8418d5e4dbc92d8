using System.Collections;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Navigation;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Bots;

/// <summary>
/// Fills the match with bots on the server: a second after the rules start it makes one player object per bot under
/// the reserved references 200 and up, names it and gives it the bots' agent, and hands it to the rules, which spawn,
/// score and respawn it like anybody else. Bots have no connection and send no input: their agents' input reads
/// the bot's decisions. Bots stay until the match scene goes; the number follows the mode chosen in the menu.
/// </summary>
public sealed class BotManager : NetworkBehaviour, IMatchBots
{
    public const int FirstBotIndex = PlayerRef.FirstBotIndex;
    public const int LastBotIndex = 299;

    /// <summary>Bots used when the chosen mode sets no number of its own.</summary>
    public int _botCount = 5;

    /// <summary>Template of the bots' agents; bot i plays <see cref="_botAgentVariants"/>[i mod n] when that list is set.</summary>
    public NetworkTemplateId _botAgentPrefab;

    public NetworkTemplateId[] _botAgentVariants = [];

    /// <summary>Where the chosen mode's name comes from; the menu's choice unless a caller says otherwise.</summary>
    public static Func<string?> SelectedGameMode = DefaultGameMode;

    readonly List<Player> _spawnedBotPlayers = [];
    GameplayMode? _gameplayMode;
    BotDetectionCache? _detectionCache;
    NetworkGame? _game;

    NetworkGame? Game => _game is { } g && g.IsAlive() ? g : _game = Runner?.Scene.FindFirst<NetworkGame>(includeInactive: true);

    static BotManager() => StaticState.Register(() => SelectedGameMode = DefaultGameMode);

    public int BotCount => _botCount;

    /// <summary>
    /// How far a bot of this match looks for targets at least, in metres; none beyond its agent's own range unless
    /// the mode widens it. Practice spreads only seven bots over its island: at the agents' own 50 m they wander for
    /// minutes without meeting, so there they see farther (and still fire only within their own range).
    /// </summary>
    public float SightRange { get; set; }

    public const float PracticeSightRange = 75;

    /// <summary>
    /// Seconds between two hunts, none outside practice. Practice is a short deathmatch to a kill goal: every few
    /// seconds a bot that has nobody in sight walks towards the nearest other fighter rather than roaming about its
    /// own corner, so fights start within seconds and keep coming. Once it sees someone its own decisions take over.
    /// </summary>
    public float HuntInterval { get; private set; }

    public const float PracticeHuntInterval = 2.5f;

    float _nextHunt;

    /// <summary>
    /// The bots of a few players on a small island, as practice plays them: they see farther and hunt the nearest
    /// fighter whenever they see nobody. A match of other few-bot sessions may take them too.
    /// </summary>
    public void UsePracticeRules() => (SightRange, HuntInterval) = (PracticeSightRange, PracticeHuntInterval);

    public IReadOnlyList<Player> SpawnedBotPlayers => _spawnedBotPlayers;

    /// <summary>A server started from the command line never showed the menu: it plays "Free for all".</summary>
    static string? DefaultGameMode() => ApplicationSettings.IsServer ? UIMainMenuView.FREE_FOR_ALL : UIMainMenuView._currentSessionGameMode;

    public void Initialize(GameplayMode gameplayMode)
    {
        _gameplayMode = gameplayMode;
        EnsureDetectionCache();
        SetBotCountBasedOnGameMode();
    }

    public override void Spawned()
    {
        if (Runner!.Scene.FindFirst<Scene>(includeInactive: true)?.Context.GameplayMode is { } mode)
            _gameplayMode = mode;
        EnsureDetectionCache();
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        DespawnAllBots(runner);
        BotDetectionCache.ClearAll();
    }

    void EnsureDetectionCache() => _detectionCache = GetComponent<BotDetectionCache>() ?? Entity.AddComponent<BotDetectionCache>();

    public void OnGameplayActivated()
    {
        if (HasStateAuthority)
            StartRoutine("SpawnBots", SpawnBotsLater());
    }

    IEnumerator SpawnBotsLater()
    {
        yield return Wait.Seconds(1);
        // On the training ground the dummies take the bots' place.
        if (GetComponent<TrainingGroundBotManager>() is { } training)
            training.SpawnTrainingBots();
        else
            SpawnBots();
    }

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority || Time.Now < _nextHunt || _gameplayMode is not { State: GameplayMode.EState.Active } mode)
            return;
        // Once a zone has closed to its last ring nothing more drives the survivors together: they hunt too.
        var interval =
            HuntInterval > 0 ? HuntInterval
            : mode.ShrinkingArea is { } zone && zone.Radius <= zone.EndRadius + 0.5f ? PracticeHuntInterval
            : 0;
        if (interval <= 0)
            return;
        _nextHunt = Time.Now + interval;
        if (Game is not { } game)
            return;
        foreach (var bot in _spawnedBotPlayers)
        {
            if (bot.ActiveAgent is not { IsAlive: true } agent || agent.GetComponent<BotController>() is not { } controller)
                continue;
            if (controller.CurrentState != BotController.BotState.Patrol)
                continue;
            Agent? nearest = null;
            var best = float.MaxValue;
            foreach (var other in game.ActivePlayers)
                if (other.ActiveAgent is { IsAlive: true } them && them != agent)
                {
                    var d = Vector3.DistanceSquared(them.Transform.Position, agent.Transform.Position);
                    if (d < best)
                        (best, nearest) = (d, them);
                }
            if (nearest is not null)
                controller.SetPatrolTarget(nearest.Transform.Position);
        }
    }

    public void OnGameplayFinished() => Log.Info("[BotManager] Game finished - Bots will remain active (despawning disabled)");

    public void RegisterHealthPickup(NetworkObject pickup, Vector3 point, Agent? killerAgent) =>
        BotDetectionCache.RegisterHealthPickup(pickup, point, killerAgent);

    /// <summary>The number of bots from the chosen mode's name: none for "Free for all", seven for "Practice", else the default.</summary>
    public void SetBotCountBasedOnGameMode()
    {
        string mode;
        try
        {
            mode = SelectedGameMode() ?? "Free for all";
        }
        catch (Exception e)
        {
            Log.Warning("[BotManager] Could not retrieve game mode: " + e.Message);
            mode = "Free for all";
        }
        if (mode == "Practice")
            UsePracticeRules();
        else
            (SightRange, HuntInterval) = (0, 0);
        switch (mode)
        {
            case "Free for all":
                _botCount = 0;
                Log.Info("[BotManager] Game mode is 'Free for all' - Bot count set to 0");
                break;
            case "Practice":
                _botCount = 7;
                Log.Info("[BotManager] Game mode is 'Practice' - Bot count set to 7");
                break;
            default:
                Log.Info($"[BotManager] Game mode is '{mode}' - Using default bot count: {_botCount}");
                break;
        }
    }

    public void SpawnBots()
    {
        if (!HasStateAuthority)
            return;
        SetBotCountBasedOnGameMode();
        SpawnBots(_botCount);
    }

    /// <summary>Spawns bots 0..count-1; the island's navigation is baked first when nothing has baked it yet.</summary>
    public void SpawnBots(int count)
    {
        if (!HasStateAuthority)
            return;
        EnsureNavMesh();
        for (var i = 0; i < count && FirstBotIndex + i <= LastBotIndex; i++)
            SpawnBot(i);
    }

    void EnsureNavMesh()
    {
        if (Runner!.Scene.GetNavMesh() is null && Runner.Scene.FindFirst<LevelGenerator>(includeInactive: true) is not null)
            IslandNavigation.Bake(Runner.Scene);
    }

    /// <summary>Creates bot i's player object with its reference, identity and agent (the bots' unless another is given), and hands it to the rules.</summary>
    public Player? SpawnBot(int i, NetworkTemplateId agentTemplate = default)
    {
        if (_gameplayMode is null)
            return null;
        var runner = Runner!;
        if (!runner.Templates.ContainsKey(ShooterTemplates.PlayerId))
            return null;
        var reference = PlayerRef.FromIndex(FirstBotIndex + i);
        var o = runner.Spawn(ShooterTemplates.PlayerId, inputAuthority: reference);
        runner.SetPlayerAlwaysInterested(reference, o, true);
        var player = o.GetComponent<Player>()!;
        player.Context ??= _gameplayMode.Context ?? runner.Scene.FindFirst<Scene>(includeInactive: true)?.Context;
        SetupBotPlayerData(player, i, agentTemplate);
        _gameplayMode.PlayerJoined(player);
        _spawnedBotPlayers.Add(player);
        return player;
    }

    void SetupBotPlayerData(Player player, int i, NetworkTemplateId agentTemplate)
    {
        var template = agentTemplate != default && Runner!.Templates.ContainsKey(agentTemplate) ? agentTemplate : BotTemplateFor(i);
        if (template == default)
            return;
        player.SetBotIdentity($"bot_{i}", $"Bot {i}", template);
        // The catalog's agents wear the line-up's looks in order, as the bots' variants do: the podium shows a bot
        // as the catalog agent of its own look.
        var look = Array.IndexOf(BotTemplates.Variants, template);
        if (
            Global.Settings?.Agent.Agents is { } catalog
            && look >= 0
            && look < catalog.Count
            && catalog[look].ID != UIMainMenuView.TRAINING_AGENT_ID
        )
            player.AgentTemplateIndex = look;
        Log.Info(
            $"[BotManager] Bot player setup - UserID: {player.UserID}, Nickname: {player.Nickname}, PlayerRef: {player.Object!.InputAuthority}"
        );
    }

    /// <summary>The bots' template when the runner knows it, else any playable agent of the catalog or of a player.</summary>
    NetworkTemplateId BotTemplateFor(int i)
    {
        var templates = Runner!.Templates;
        if (
            _botAgentVariants.Length > 0
            && _botAgentVariants[i % _botAgentVariants.Length] is var variant
            && templates.ContainsKey(variant)
        )
            return variant;
        if (_botAgentPrefab != default && templates.ContainsKey(_botAgentPrefab))
            return _botAgentPrefab;
        try
        {
            if (
                Global.Settings?.Agent is { Agents.Count: > 0 } agents
                && agents.GetRandomAgentSetup().AgentTemplate is var random
                && templates.ContainsKey(random)
            )
                return random;
        }
        catch (Exception)
        {
            // The next source is tried.
        }
        if (Game is { } game)
        {
            var local = game.GetPlayer(Runner.LocalPlayer)?.AgentTemplate ?? default;
            if (local != default && templates.ContainsKey(local))
                return local;
            foreach (var p in game.ActivePlayers)
                if (p.AgentTemplate != default && templates.ContainsKey(p.AgentTemplate))
                    return p.AgentTemplate;
        }
        return default;
    }

    public void DespawnAllBots() => DespawnAllBots(Runner);

    void DespawnAllBots(NetworkRunner? runner)
    {
        if (runner is null || !runner.IsServer)
            return;
        foreach (var bot in _spawnedBotPlayers)
        {
            if (bot.Object is { } o && runner.Exists(o))
                runner.Despawn(o);
        }
        _spawnedBotPlayers.Clear();
    }

    /// <summary>Takes a bot out: off the list and the match's players, and its object despawned.</summary>
    public void RemoveBot(Player botPlayer)
    {
        if (!_spawnedBotPlayers.Remove(botPlayer))
            return;
        var runner = Runner!;
        if (botPlayer.Object is { } o)
        {
            Game?.OnPlayerLeft(o.InputAuthority);
            if (runner.Exists(o))
                runner.Despawn(o);
        }
    }

    public static bool IsBotPlayer(PlayerRef player) => player.PlayerId is >= FirstBotIndex and <= LastBotIndex;

    public static bool IsBotPlayer(Player? player) => player?.Object is { } o && IsBotPlayer(o.InputAuthority);
}
