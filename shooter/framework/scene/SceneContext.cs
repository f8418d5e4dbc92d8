using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The per-scene record through which every service and networked behaviour of a shooter scene finds the others.
/// With several peers in one process each peer's scene has its own.
/// </summary>
public sealed class SceneContext
{
    public string PeerUserID = "";
    public PlayerData? PlayerData;
    public Tellimo.Shooter.UI.SceneUI? UI;

    /// <summary>The scene's cursor, back action and input switch.</summary>
    public Agents.SceneInput? Input;
    public NetworkGame? NetworkGame;
    public GlobalSettings? Settings;
    public SceneAudio? Audio;
    public SceneCamera? Camera;

    /// <summary>The scene's pool of local effects and visual projectiles.</summary>
    public ObjectCache? ObjectCache;
    public RuntimeSettings? RuntimeSettings;

    /// <summary>This peer's scene is the one shown.</summary>
    public bool IsVisible;

    /// <summary>This peer takes the local devices' input.</summary>
    public bool HasInput;

    /// <summary>The peer's runner in a match.</summary>
    public NetworkRunner? Runner;

    /// <summary>The match rules, once they have registered themselves.</summary>
    public GameplayMode? GameplayMode;

    public PlayerRef LocalPlayerRef;
    public PlayerRef ObservedPlayerRef;
    public Agent? ObservedAgent;

    /// <summary>What the minimap centres on while the local player has no agent yet: its seat in the airplane.</summary>
    public Tellimo.Engine.Transform? WaitingAgentTransform;

    public Matchmaking? Matchmaking;
    public Matchmaker? Matchmaker;

    /// <summary>The menu's agent preview; none outside the menu.</summary>
    public PlayerPreview? PlayerPreview;
    public Backfill? Backfill;

    /// <summary>The top-down picture of the level and its frame of reference.</summary>
    public Tellimo.Shooter.Match.SceneMap? Map;

    /// <summary>The service that voices and shows the match's announcements.</summary>
    public Tellimo.Shooter.Match.Announcer? Announcer;
}
