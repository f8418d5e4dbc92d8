using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.UI.Hud;

public enum HudMatchState
{
    None,
    Active,
    Finished,
}

public enum HudMatchKind
{
    Deathmatch,
    Elimination,
    BattleRoyale,
}

/// <summary>One kill, as the match rules report it.</summary>
public readonly record struct KillData(PlayerRef KillerRef, PlayerRef VictimRef, EHitType HitType, bool IsHeadshot);

/// <summary>The match rules as the HUD reads them. "Exists" is the rules' networked object being spawned in the runner.</summary>
public interface IHudMatch
{
    bool Exists { get; }
    HudMatchState State { get; }
    HudMatchKind Kind { get; }
    string GameplayName { get; }

    /// <summary>Seconds; 0 or less means none.</summary>
    float TimeLimit { get; }

    /// <summary>Remaining seconds of the end timer while it runs; the limit while waiting for gun selection; else 0.</summary>
    float RemainingTime { get; }
    bool IsGameTimerActive { get; }
    bool IsWaitingForGunSelection { get; }

    /// <summary>Deathmatch only.</summary>
    int KillLimit { get; }

    IHudZone? ShrinkingArea { get; }

    /// <summary>Present only for the battle-royale rules.</summary>
    IHudBattleRoyale? BattleRoyale { get; }

    /// <summary>The winner once decided; the empty reference until then.</summary>
    PlayerRef Winner { get; }

    event Action<KillData>? OnAgentDeath;

    /// <summary>A player lost their last life.</summary>
    event Action<PlayerRef>? OnPlayerEliminated;

    /// <summary>Asks the rules to end the session (the local player leaves).</summary>
    void StopGame();

    /// <summary>The next (or previous) player to spectate while eliminated.</summary>
    void ChangeSpectatorTarget(bool next);
}

public interface IHudZone
{
    bool IsActive { get; }
    bool IsShrinking { get; }
    bool IsAnnounced { get; }
    bool IsPaused { get; }

    /// <summary>Remaining seconds to the next shrink; 0 when that timer does not run.</summary>
    float NextShrinkingRemaining { get; }
    float ShrinkDelay { get; }
    Vector3 Center { get; }
    float Radius { get; }
    Vector3 ShrinkCenter { get; }
    float ShrinkRadius { get; }
}

public interface IHudBattleRoyale
{
    bool HasStarted { get; }
    bool AirplaneActive { get; }
    float WaitingCooldown { get; }
    float DropCooldown { get; }

    /// <summary>The airplane's position and heading while it flies; none otherwise.</summary>
    (Vector3 Position, float Yaw)? Airplane { get; }

    /// <summary>This peer may start the drop or add waiting time (state authority or moderator).</summary>
    bool CanControl { get; }
    void StartImmediately();
    void TryAddWaitTime(float seconds);
}

public interface IHudPlayer
{
    PlayerRef PlayerRef { get; }
    string Nickname { get; }
    HudStatistics Statistics { get; }
    IHudAgent? ActiveAgent { get; }
    bool IsBot { get; }

    /// <summary>Seconds left before the player comes back; none while the respawn timer does not run.</summary>
    float? RespawnRemaining { get; }
}

public enum HudConnectionType
{
    None,
    Relayed,
    Direct,
}

/// <summary>The session block of the scoreboards.</summary>
public interface IHudSession
{
    string GameName { get; }
    string SessionName { get; }
    string Region { get; }

    /// <summary>Round-trip time of the local player, seconds.</summary>
    double RoundTripTime { get; }
    HudConnectionType ConnectionType { get; }
}
