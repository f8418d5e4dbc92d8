using System.Collections;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Bots;

/// <summary>
/// The training ground's dummies: beside the bot manager it brings in a few bots on the dummy's template (no mind:
/// they stand, hold their fire and never die), each at its spawn point or in a row to the manager's right, keeps the
/// list of them and takes them away with itself.
/// </summary>
public sealed class TrainingGroundBotManager : NetworkBehaviour
{
    public int _trainingBotCount = 3;
    public Transform[] _botSpawnPoints = [];
    public bool _autoSpawnOnStart;
    public bool _botsAreStationary = true;

    /// <summary>The template the dummies are spawned from.</summary>
    public NetworkTemplateId _dummyTemplate = BotTemplates.DummyId;

    /// <summary>Gap between dummies standing in a row, in metres.</summary>
    public const float RowSpacing = 3;

    /// <summary>How far from the player the row may start, in metres: close enough to see, not in their face.</summary>
    public const float RowMinDistance = 8,
        RowMaxDistance = 40;

    /// <summary>How far off the player's facing the row may stand and still count as in view (cosine, 50°).</summary>
    const float RowViewCosine = 0.64f;

    /// <summary>Height of the eyes and of a dummy's chest for the sight test, and what can hide a dummy: the level.</summary>
    const float EyeHeight = 1.5f;
    static int LevelMask => ObjectLayerMask.Solid;

    readonly List<Player> _spawnedTrainingBots = [];
    BotManager? _baseBotManager;
    GameplayMode? _gameplayMode;

    public int TrainingBotCount => _trainingBotCount;

    public IReadOnlyList<Player> SpawnedTrainingBots => _spawnedTrainingBots;

    public override void Spawned()
    {
        _baseBotManager = GetComponent<BotManager>();
        _gameplayMode = Runner!.Scene.FindFirst<Scene>(includeInactive: true)?.Context.GameplayMode;
        if (_autoSpawnOnStart && HasStateAuthority)
            StartRoutine("SpawnTrainingBots", SpawnLater());
    }

    /// <summary>The row is set out for the player, so it waits (a few seconds at most) for the player's agent.</summary>
    IEnumerator SpawnLater()
    {
        yield return Wait.Seconds(1);
        var until = Time.Now + PlayerWaitSeconds;
        while (HumanAgent() is null && Time.Now < until)
            yield return null;
        SpawnTrainingBots();
    }

    const float PlayerWaitSeconds = 10;

    Agent? HumanAgent()
    {
        _gameplayMode ??= Runner?.Scene.FindFirst<Scene>(includeInactive: true)?.Context.GameplayMode;
        foreach (var p in _gameplayMode?.Context?.NetworkGame?.ActivePlayers ?? [])
            if (p is { Object.InputAuthority.IsBot: false, ActiveAgent: { } agent })
                return agent;
        return null;
    }

    public void Initialize(GameplayMode gameplayMode)
    {
        _gameplayMode = gameplayMode;
        _baseBotManager = GetComponent<BotManager>();
        if (_baseBotManager is null)
            Log.Error("[TrainingGroundBotManager] BotManager component is missing on this object");
    }

    public void SpawnTrainingBots()
    {
        if (!HasStateAuthority)
        {
            Log.Warning("[TrainingGroundBotManager] Only server can spawn training bots");
            return;
        }
        Log.Info($"[TrainingGroundBotManager] Spawning {_trainingBotCount} training bots");
        for (var i = 0; i < _trainingBotCount; i++)
            SpawnTrainingBot(i);
        FacePlayerToRow();
    }

    /// <summary>Where dummy i stands: its spawn point, else a row to the manager's right.</summary>
    public (Vector3 Position, Quaternion Rotation) PlaceOf(int i)
    {
        if (i < _botSpawnPoints.Length && _botSpawnPoints[i] is { } point && point.IsAlive())
            return (point.Position, point.Rotation);
        return (Transform.Position + Transform.Right * (RowSpacing * i), Transform.Rotation);
    }

    void SpawnTrainingBot(int i)
    {
        _gameplayMode ??= Runner!.Scene.FindFirst<Scene>(includeInactive: true)?.Context.GameplayMode;
        if (_gameplayMode is null)
        {
            Log.Error("[TrainingGroundBotManager] GameplayMode is null, cannot spawn training bot");
            return;
        }
        if (_baseBotManager?.SpawnBot(i, _dummyTemplate) is not { } player)
            return;
        if (i == 0 && _botSpawnPoints.Length == 0 && player.ActiveAgent is { } first)
            PlaceRow(first.Transform);
        var (position, rotation) = PlaceOf(i);
        Log.Info($"[TrainingGroundBotManager] Spawning training bot {i} at position {position}");
        RegisterTrainingBot(player);
        if (player.ActiveAgent is { } agent)
        {
            ConfigureAsTrainingDummy(agent);
            if (agent.GetComponent<TrainingGroundBot>() is { } dummy)
            {
                dummy.SetFixedPosition(position);
                dummy.SetFixedRotation(rotation);
            }
        }
    }

    /// <summary>
    /// The island is generated after the scene is built, so a row without spawn points starts on ground at one of
    /// the island's spawn points: the nearest a few metres from the player, facing them, else where the rules put
    /// the first dummy.
    /// </summary>
    void PlaceRow(Transform first)
    {
        Transform.SetPositionAndRotation(first.Position, first.Rotation);
        if (HumanAgent() is not { } human)
            return;
        var from = human.Transform.Position;
        var facing = human.Transform.Forward with { Y = 0 };
        // In view first: a point within the player's forward cone beats any point beside or behind them; then one
        // the player can see from where they stand beats one behind a wall; then the nearer one.
        var best = (Behind: true, Hidden: true, Distance: float.MaxValue);
        foreach (var point in _gameplayMode!.SpawnPoints)
        {
            var offset = point.Transform.Position - from;
            var d = offset.Length();
            if (!point.IsAlive() || d < RowMinDistance || d > RowMaxDistance)
                continue;
            var behind =
                Vector3.Dot(offset with { Y = 0 }, facing) < RowViewCosine * new Vector2(offset.X, offset.Z).Length() * facing.Length();
            var candidate = (behind, !InSight(from, point.Transform.Position), d);
            if (candidate.CompareTo(best) < 0)
            {
                best = candidate;
                Transform.Position = point.Transform.Position;
            }
        }
        var toPlayer = from - Transform.Position;
        toPlayer.Y = 0;
        if (toPlayer.LengthSquared() > 1e-4f)
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(toPlayer));
    }

    /// <summary>Whether nothing of the level stands between a player's eyes and a dummy's chest.</summary>
    bool InSight(Vector3 from, Vector3 to)
    {
        if (Entity.World?.Physics is not { } physics)
            return true;
        var eye = from + Vector3.UnitY * EyeHeight;
        var delta = to + Vector3.UnitY * EyeHeight - eye;
        var length = delta.Length();
        return length < 1e-4f
            || !physics.Raycast(eye, delta / length, out _, length, LevelMask, Tellimo.Engine.Physics.QueryTriggerInteraction.Ignore);
    }

    /// <summary>
    /// The human player turns to the row, so the ground opens on the dummies rather than on whatever the spawn point
    /// happened to face.
    /// </summary>
    void FacePlayerToRow()
    {
        if (_trainingBotCount <= 0 || HumanAgent() is not { } agent)
            return;
        var middle = (PlaceOf(0).Position + PlaceOf(_trainingBotCount - 1).Position) / 2;
        var toRow = middle - agent.Transform.Position;
        toRow.Y = 0;
        if (toRow.LengthSquared() < 1e-4f)
            return;
        var look = Controller.KCCUtility.GetClampedEulerLookRotation(toRow);
        agent.Controller.SetLookRotation(0, look.Y, agent.MinPitch, agent.MaxPitch);
        agent.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(toRow));
    }

    /// <summary>Makes an agent a dummy: the holding part, and unless the dummies may move, the input override.</summary>
    public void ConfigureAsTrainingDummy(Agent? agent)
    {
        if (agent is null)
        {
            Log.Error("[TrainingGroundBotManager] Cannot configure null agent as training dummy");
            return;
        }
        TrainingGroundBot.AddTo(agent);
        if (_botsAreStationary)
            TrainingGroundBotInput.AddTo(agent);
        Log.Info("[TrainingGroundBotManager] Configured " + agent.Entity.Name + " as training dummy");
    }

    public void RegisterTrainingBot(Player botPlayer)
    {
        if (_spawnedTrainingBots.Contains(botPlayer))
            return;
        _spawnedTrainingBots.Add(botPlayer);
        Log.Info("[TrainingGroundBotManager] Registered training bot: " + botPlayer.Nickname);
    }

    public void UnregisterTrainingBot(Player botPlayer)
    {
        if (_spawnedTrainingBots.Remove(botPlayer))
            Log.Info("[TrainingGroundBotManager] Unregistered training bot: " + botPlayer.Nickname);
    }

    public override void Despawned(NetworkRunner runner, bool hasState) => DespawnAllTrainingBots(runner);

    public void DespawnAllTrainingBots() => DespawnAllTrainingBots(Runner);

    void DespawnAllTrainingBots(NetworkRunner? runner)
    {
        if (runner is not { IsServer: true })
            return;
        Log.Info($"[TrainingGroundBotManager] Despawning {_spawnedTrainingBots.Count} training bots");
        foreach (var bot in _spawnedTrainingBots)
            if (bot.Object is { } o && runner.Exists(o))
                runner.Despawn(o);
        _spawnedTrainingBots.Clear();
    }
}
