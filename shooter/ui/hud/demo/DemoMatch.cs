/*
 * Holds in-memory players, match, battle royale, session and source objects that a script can set
 * and the HUD can read through its interfaces. DemoSource is the root: it owns one DemoMatch and
 * the player list, and hands both out under their interface types. State is changed by setting
 * properties, while one-off happenings go through methods that raise the matching event. Requests
 * coming back from the HUD are only counted or summed, so a caller can check that they arrived.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.UI.Hud.Demo;

public sealed class DemoPlayer(PlayerRef player, string nickname) : IHudPlayer
{
    public PlayerRef PlayerRef { get; } = player;
    public string Nickname { get; set; } = nickname;
    /// <summary>
    /// Kept as a field so that single members can be assigned in place, as HudDemo.Setup does with
    /// Stats.Deaths; Statistics reads the same field.
    /// </summary>
    public HudStatistics Stats;
    public HudStatistics Statistics => Stats;
    public IHudAgent? ActiveAgent { get; set; }
    public bool IsBot { get; set; }
    public float? RespawnRemaining { get; set; }
}

public sealed class DemoBattleRoyale : IHudBattleRoyale
{
    public bool HasStarted { get; set; } = true;
    public bool AirplaneActive { get; set; }
    public float WaitingCooldown { get; set; }
    public float DropCooldown { get; set; }
    public (Vector3 Position, float Yaw)? Airplane { get; set; }
    public bool CanControl { get; set; }
    public int StartRequests { get; private set; }
    /// <summary>
    /// Sums every request, so two calls of 30 seconds leave 60; WaitingCooldown is not changed by
    /// it.
    /// </summary>
    public float AddedWaitTime { get; private set; }

    public void StartImmediately() => StartRequests++;

    public void TryAddWaitTime(float seconds) => AddedWaitTime += seconds;
}

public sealed class DemoMatch : IHudMatch
{
    public bool Exists { get; set; } = true;
    public HudMatchState State { get; set; } = HudMatchState.Active;
    public HudMatchKind Kind { get; set; } = HudMatchKind.BattleRoyale;
    public string GameplayName { get; set; } = "Battle Royale";
    public float TimeLimit { get; set; } = 600;
    public float RemainingTime { get; set; } = 600;
    public bool IsGameTimerActive { get; set; } = true;
    public bool IsWaitingForGunSelection { get; set; }
    public int KillLimit { get; set; } = 20;
    public IHudZone? ShrinkingArea { get; set; }
    public DemoBattleRoyale? Royale { get; set; }
    /// <summary>
    /// Exposes the concrete Royale through the interface. It is null until Royale is set, even
    /// though Kind starts as BattleRoyale.
    /// </summary>
    public IHudBattleRoyale? BattleRoyale => Royale;

    public PlayerRef Winner { get; set; }
    public int StopRequests { get; private set; }
    public int SpectatorChanges { get; private set; }

    public event Action<KillData>? OnAgentDeath;
    public event Action<PlayerRef>? OnPlayerEliminated;

    /// <summary>
    /// An event can be raised only from inside its own class, so scripts call this method. With no
    /// subscriber nothing happens.
    /// </summary>
    public void Kill(KillData kill) => OnAgentDeath?.Invoke(kill);

    public void Eliminate(PlayerRef player) => OnPlayerEliminated?.Invoke(player);

    /// <summary>
    /// Only counts the request: State and Exists keep their values, and ending the match is left to
    /// the caller.
    /// </summary>
    public void StopGame() => StopRequests++;

    /// <summary>
    /// Keeps a net count, so next, next, previous ends at 1. Equal steps both ways read as 0, the
    /// same as no request.
    /// </summary>
    public void ChangeSpectatorTarget(bool next) => SpectatorChanges += next ? 1 : -1;
}

public sealed class DemoSession : IHudSession
{
    public string GameName { get; set; } = "Varnholt";
    public string SessionName { get; set; } = "Practice · Brevik";
    public string Region { get; set; } = "eu";
    public double RoundTripTime { get; set; } = 0.034;
    public HudConnectionType ConnectionType { get; set; } = HudConnectionType.Direct;
}

/// <summary>A settable <see cref="IHudSource"/>: the scripted scene and the tests drive the HUD through it.</summary>
public sealed class DemoSource : IHudSource
{
    public bool IsRunning { get; set; } = true;
    public DemoMatch MatchState { get; } = new();
    public IHudMatch? Match => MatchState;
    public IHudAgent? ObservedAgent { get; set; }
    public PlayerRef LocalPlayerRef { get; set; }
    /// <summary>
    /// Null means "follow the local player", so a later change of LocalPlayerRef shows through
    /// ObservedPlayerRef. Once a value is set, it wins from then on.
    /// </summary>
    PlayerRef? observed;

    /// <summary>The local player unless set otherwise.</summary>
    public PlayerRef ObservedPlayerRef
    {
        get => observed ?? LocalPlayerRef;
        set => observed = value;
    }
    public (Vector3 Position, float Yaw)? WaitingAgent { get; set; }
    /// <summary>
    /// Entries may be null; GetPlayer skips them, and other readers of ActivePlayers must allow for
    /// them too.
    /// </summary>
    public List<DemoPlayer?> Players { get; } = [];
    public IReadOnlyList<IHudPlayer?> ActivePlayers => Players;
    public IHudSession? Session { get; set; } = new DemoSession();
    public HudMap? Map { get; set; }
    public Camera? Camera { get; set; }

    /// <summary>
    /// Scans in list order and returns the first match, or null for a player who is not listed.
    /// </summary>
    public IHudPlayer? GetPlayer(PlayerRef player)
    {
        foreach (var p in Players)
            if (p is not null && p.PlayerRef == player)
                return p;
        return null;
    }

    /// <summary>
    /// Gives null while no camera is set, so callers must handle a point without a screen position.
    /// </summary>
    public Vector3? WorldToScreen(Vector3 world) => Camera?.WorldToScreenPoint(world);

    public event Action<HitData>? HitTaken;
    public event Action<HitData>? HitPerformed;
    public event Action<string>? InteractionFailed;
    public event Action<string>? PlayerJoined;
    public event Action<string>? PlayerLeft;
    public event Action<string, Color>? Announcement;

    public void TakeHit(HitData hit) => HitTaken?.Invoke(hit);

    public void PerformHit(HitData hit) => HitPerformed?.Invoke(hit);

    public void FailInteraction(string reason) => InteractionFailed?.Invoke(reason);

    public void Join(string nickname) => PlayerJoined?.Invoke(nickname);

    public void Leave(string nickname) => PlayerLeft?.Invoke(nickname);

    public void Announce(string message, Color color) => Announcement?.Invoke(message, color);

    /// <summary>A player with its statistics; the first made is the local one.</summary>
    public DemoPlayer AddPlayer(string nickname, int position, int kills = 0, bool alive = true)
    {
        // The count is read before the player is added, so indexes run from 1. They stay unique as
        // long as entries are not removed from the list. LocalPlayerRef is not set here; the
        // caller assigns it, as HudDemo.Setup does.
        var player = new DemoPlayer(PlayerRef.FromIndex(Players.Count + 1), nickname);
        player.Stats = new HudStatistics
        {
            PlayerRef = player.PlayerRef,
            Position = position,
            Kills = kills,
            IsAlive = alive,
        };
        Players.Add(player);
        return player;
    }
}
