using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// Everything the HUD reads of a scene: the runner's match, its players and the camera. A match scene implements it
/// over its scene context; the demo scene over a script.
/// </summary>
public interface IHudSource
{
    /// <summary>The simulation runner runs.</summary>
    bool IsRunning { get; }
    IHudMatch? Match { get; }
    IHudAgent? ObservedAgent { get; }
    PlayerRef LocalPlayerRef { get; }

    /// <summary>The player whose view this peer shows: the local one, or the one spectated.</summary>
    PlayerRef ObservedPlayerRef { get; }

    /// <summary>The local player's airplane seat while it exists: what the minimap follows before the drop.</summary>
    (Vector3 Position, float Yaw)? WaitingAgent { get; }

    /// <summary>The match's active players; entries may be missing.</summary>
    IReadOnlyList<IHudPlayer?> ActivePlayers { get; }
    IHudPlayer? GetPlayer(PlayerRef player);
    IHudSession? Session { get; }

    /// <summary>Screen pixels (origin bottom-left) and the distance in front of the camera; none without a camera.</summary>
    Vector3? WorldToScreen(Vector3 world);

    /// <summary>The minimap's picture and the world rectangle it covers.</summary>
    HudMap? Map { get; }

    event Action<HitData>? HitTaken;
    event Action<HitData>? HitPerformed;
    event Action<string>? InteractionFailed;
    event Action<string>? PlayerJoined;
    event Action<string>? PlayerLeft;
    event Action<string, Engine.Color>? Announcement;
}

/// <summary>The top-down picture of the island and the world rectangle it shows.</summary>
public readonly record struct HudMap(Engine.Graphics.Texture2D? Texture, Vector3 Center, Vector2 WorldDimensions);
