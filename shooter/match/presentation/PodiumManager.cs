using System.Text;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Engine.Graphics;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Match;

/// <summary>One player as the podium sees them.</summary>
public readonly record struct PodiumPlayer(string Nickname, byte Position, PlayerRef PlayerRef, NetworkTemplateId AgentTemplate)
{
    public static PodiumPlayer Of(Player player) =>
        new(player.Nickname, player.Statistics.Position, player.Object?.InputAuthority ?? default, player.CatalogAgentTemplate);
}

/// <summary>
/// Shows the three best players of a finished match standing on the podium, each as the menu model of the agent
/// they played, the winner cheering and the others downcast, through a camera of its own that stands in for every
/// other camera of the scene while it is on. It works locally on each peer and sends nothing.
/// </summary>
public sealed class PodiumManager : Component, IContextBehaviour
{
    public Transform? _firstPlacePosition;
    public Transform? _secondPlacePosition;
    public Transform? _thirdPlacePosition;
    public Camera? _podiumCamera;
    public float _cameraTransitionTime = 2;
    public float _menuAgentScale = 1.2f;
    public string _victoryAnimationTrigger = "Victory";
    public string _defeatAnimationTrigger = "Defeat";

    /// <summary>The players to rank; by default the match's active players.</summary>
    public Func<IEnumerable<PodiumPlayer>>? PlayerSource;

    /// <summary>
    /// Who won; by default the finished match rules' winner. None means the match ended without a winner; with no
    /// finished rules to ask, the best placed player counts as the winner.
    /// </summary>
    public Func<PlayerRef>? WinnerSource;

    Camera[]? _allSceneCameras;
    bool[]? _originalCameraStates;
    bool _podiumCameraActive;
    readonly List<Entity> _podiumAgentInstances = [];
    readonly List<PodiumPlayer> _candidates = [];

    public SceneContext? Context { get; set; }

    public float CameraTransitionTime => _cameraTransitionTime;

    public bool IsPodiumCameraActive => _podiumCameraActive;

    public IReadOnlyList<Entity> PodiumAgents => _podiumAgentInstances;

    protected override void OnCreate() => EnsureCameraDisabled("[PodiumManager] Podium camera '{0}' is disabled");

    protected override void OnStart() => EnsureCameraDisabled("[PodiumManager] Ensured podium camera '{0}' is disabled at start");

    protected override void OnDestroy() => ClearPodiumAgents();

    void EnsureCameraDisabled(string message)
    {
        if (_podiumCamera is null)
            return;
        _podiumCamera.Enabled = false;
        Log.Info(string.Format(message, _podiumCamera.Entity.Name));
    }

    public Transform? GetPodiumPosition(int rank) =>
        rank switch
        {
            1 => _firstPlacePosition,
            2 => _secondPlacePosition,
            3 => _thirdPlacePosition,
            _ => null,
        };

    /// <summary>
    /// The first three by placing, 1 first; a stable order, so equal placings keep the players' list order. A player
    /// not ranked yet (placing 0) comes after every ranked one.
    /// </summary>
    public List<PodiumPlayer> GetTopThreePlayers()
    {
        _candidates.Clear();
        if (PlayerSource is { } source)
            _candidates.AddRange(source());
        else if (Context?.NetworkGame is { } game)
            foreach (var player in game.ActivePlayers)
                if (player is not null && player.IsAlive())
                    _candidates.Add(PodiumPlayer.Of(player));
        var top = _candidates.OrderBy(p => RankOrder(p.Position)).Take(3).ToList();
        var line = new StringBuilder("[PodiumManager] Top 3 players: ");
        line.AppendJoin(", ", top.Select(p => $"{p.Nickname} (Pos: {p.Position})"));
        Log.Info(line.ToString());
        return top;
    }

    /// <summary>Sorting key of a placing: ranks in order, the unranked last.</summary>
    public static int RankOrder(byte position) => position == 0 ? int.MaxValue : position;

    // Until the rules have finished nobody has won nor lost yet.
    PlayerRef? Winner() =>
        WinnerSource is { } source ? source()
        : Context?.GameplayMode is { State: GameplayMode.EState.Finished } mode ? mode.Winner
        : null;

    /// <summary>
    /// Places the best three on the steps of their placings, as the results board lists them. Only a named winner
    /// cheers and gets the top step's confetti: after a match nobody won, the best placed stands on top downcast.
    /// </summary>
    public void PositionTopThreePlayers()
    {
        var top = GetTopThreePlayers();
        Log.Info($"[PodiumManager] Positioning {top.Count} players on podium using menu models");
        ClearPodiumAgents();
        var winner = Winner();
        if (winner is { IsNone: true } && top.Count > 0)
            Log.Info("[PodiumManager] The match has no winner - nobody cheers");
        var celebrate = false;
        for (var i = 0; i < top.Count; i++)
        {
            var rank = i + 1;
            var victory = winner is { } w ? !w.IsNone && top[i].PlayerRef == w : rank == 1;
            celebrate |= victory && rank == 1;
            if (GetPodiumPosition(rank) is { } place)
                PlacePlayer(top[i], place, rank, victory);
        }
        CelebrateTopStep(celebrate);
    }

    /// <summary>The top step's effects (its confetti) play only over a winner.</summary>
    void CelebrateTopStep(bool celebrate)
    {
        if (_firstPlacePosition is null)
            return;
        foreach (var effect in _firstPlacePosition.Entity.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            if (celebrate && !effect.IsPlaying)
                effect.Play();
            else if (!celebrate && effect.IsPlaying)
                effect.Stop(clear: true);
    }

    void PlacePlayer(PodiumPlayer player, Transform place, int rank, bool victory)
    {
        Log.Info($"[PodiumManager] Spawning menu agent for {player.Nickname} at rank {rank} position");
        var agentID = FindAgentID(player);
        if (string.IsNullOrEmpty(agentID))
        {
            Log.Warning("[PodiumManager] Could not get AgentID for player " + player.Nickname);
            return;
        }
        if (Global.Settings?.Agent.GetAgentSetup(agentID) is not { MenuAgentTemplate: { } make })
        {
            Log.Warning("[PodiumManager] MenuAgentPrefab not found for AgentID: " + agentID);
            return;
        }
        var model = Cloning.Instantiate(make().Root);
        if (Entity.World is { } world)
            model.MoveToWorld(world);
        model.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        model.Transform.LocalScale *= _menuAgentScale;
        _podiumAgentInstances.Add(model);
        Animate(model, rank, victory);
        Log.Info("[PodiumManager] Successfully spawned menu agent for " + player.Nickname + " using AgentID: " + agentID);
    }

    string? FindAgentID(PodiumPlayer player)
    {
        if (Context is { } context && player.PlayerRef == context.LocalPlayerRef && player.PlayerRef.IsRealPlayer)
            return context.PlayerData?.AgentID;
        if (Global.Settings?.Agent is not { } agents)
            return null;
        if (agents.GetAgentSetup(player.AgentTemplate) is { } setup)
        {
            Log.Info("[PodiumManager] Found matching AgentID for " + player.Nickname + ": " + setup.ID);
            return setup.ID;
        }
        Log.Warning("[PodiumManager] Could not determine AgentID for " + player.Nickname + ", using random agent");
        return agents.Agents.Count > 0 ? agents.GetRandomAgentSetup().ID : null;
    }

    void Animate(Entity model, int rank, bool victory)
    {
        var animator = model.GetComponentInChildren<Animator>(includeInactive: true);
        if (animator is null)
        {
            Log.Warning($"[PodiumManager] No Animator found on menu agent for rank {rank}");
            return;
        }
        var trigger = victory ? _victoryAnimationTrigger : _defeatAnimationTrigger;
        if (!animator.HasParameter(trigger))
        {
            Log.Warning("[PodiumManager] Animation parameter '" + trigger + "' not found on menu agent animator");
            return;
        }
        animator.SetTrigger(trigger);
        Log.Info($"[PodiumManager] Triggered {trigger} animation for rank {rank} on menu agent");
    }

    void ClearPodiumAgents()
    {
        foreach (var model in _podiumAgentInstances)
            if (model.IsAlive())
                model.DestroyImmediate();
        _podiumAgentInstances.Clear();
        Log.Info("[PodiumManager] Cleared all podium agent instances");
    }

    public void ActivatePodiumCamera()
    {
        if (_podiumCamera is null)
        {
            Log.Warning("[PodiumManager] Podium camera not assigned!");
            return;
        }
        if (_podiumCameraActive)
            return;
        var found = new List<Camera>();
        Entity.World?.FindAll(found, includeInactive: true);
        Log.Info($"[PodiumManager] Found {found.Count} cameras in scene");
        found.Remove(_podiumCamera);
        _allSceneCameras = [.. found];
        _originalCameraStates = new bool[found.Count];
        for (var i = 0; i < found.Count; i++)
        {
            _originalCameraStates[i] = found[i].Enabled;
            found[i].Enabled = false;
            Log.Info("[PodiumManager] Disabled camera: " + found[i].Entity.Name);
        }
        _podiumCamera.Enabled = true;
        _podiumCameraActive = true;
        if (_podiumAgentInstances.Count == 0 || _podiumAgentInstances.Exists(m => !m.IsAlive()))
        {
            Log.Info("[PodiumManager] Podium agents missing - recreating them");
            PositionTopThreePlayers();
        }
        else
            Log.Info("[PodiumManager] Podium agents already exist and are valid");
        Log.Info("[PodiumManager] Activated podium camera and disabled all other cameras");
    }

    public void DeactivatePodiumCamera()
    {
        if (_podiumCamera is null || !_podiumCameraActive)
            return;
        _podiumCamera.Enabled = false;
        _podiumCameraActive = false;
        RestoreCameras();
        Log.Info("[PodiumManager] Deactivated podium camera and restored original cameras (keeping podium agents)");
    }

    void RestoreCameras()
    {
        if (_allSceneCameras is null || _originalCameraStates is null)
        {
            Log.Warning("[PodiumManager] No camera states to restore");
            return;
        }
        for (var i = 0; i < _allSceneCameras.Length; i++)
        {
            var camera = _allSceneCameras[i];
            if (!camera.IsAlive() || camera == _podiumCamera)
                continue;
            camera.Enabled = _originalCameraStates[i];
            Log.Info($"[PodiumManager] Restored camera: {camera.Entity.Name} (enabled: {_originalCameraStates[i]})");
        }
        _allSceneCameras = null;
        _originalCameraStates = null;
    }

    /// <summary>The final clean-up: no models, podium camera off.</summary>
    public void OnGameEnd()
    {
        ClearPodiumAgents();
        DeactivatePodiumCamera();
        Log.Info("[PodiumManager] Game ended - performed final cleanup");
    }
}
