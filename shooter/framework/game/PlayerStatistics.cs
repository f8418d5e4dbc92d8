using System.Runtime.InteropServices;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// A player's networked statistics, written by the state authority only: fifteen 4-byte slots, each field at the
/// start of its own, so the record keeps one layout on every peer. The match rules give the numbers their meaning.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 60)]
public struct PlayerStatistics
{
    [FieldOffset(0)]
    public PlayerRef PlayerRef;

    /// <summary>Lives left besides the current one.</summary>
    [FieldOffset(4)]
    public short ExtraLives;

    [FieldOffset(8)]
    public short Kills;

    [FieldOffset(12)]
    public short Deaths;

    [FieldOffset(16)]
    public short Score;

    /// <summary>Running while the player waits to respawn.</summary>
    [FieldOffset(20)]
    public TickTimer RespawnTimer;

    /// <summary>Rank in the match.</summary>
    [FieldOffset(24)]
    public byte Position;

    [FieldOffset(28)]
    public byte KillsInRow;

    /// <summary>The window in which a further kill extends the streak.</summary>
    [FieldOffset(32)]
    public TickTimer KillsInRowCooldown;

    [FieldOffset(36)]
    public byte KillsWithoutDeath;

    [FieldOffset(40)]
    public short TotalShots;

    [FieldOffset(44)]
    public short TotalHits;

    /// <summary>Damage dealt to others, in whole points.</summary>
    [FieldOffset(48)]
    public short TotalDamageDealt;

    [FieldOffset(52)]
    public short TotalHeadshots;

    [FieldOffset(56)]
    byte _flags;

    const int AliveBit = 0;
    const int EliminatedBit = 1;
    const int BotBit = 2;

    /// <summary>A player, or a bot (which has no player reference of its own).</summary>
    public readonly bool IsValid => PlayerRef.RawEncoded > 0 || IsBot;

    public bool IsAlive
    {
        readonly get => Bit(AliveBit);
        set => SetBit(AliveBit, value);
    }

    public bool IsEliminated
    {
        readonly get => Bit(EliminatedBit);
        set => SetBit(EliminatedBit, value);
    }

    public bool IsBot
    {
        readonly get => Bit(BotBit);
        set => SetBit(BotBit, value);
    }

    readonly bool Bit(int bit) => (_flags & (1 << bit)) != 0;

    void SetBit(int bit, bool value) => _flags = (byte)(value ? _flags | (1 << bit) : _flags & ~(1 << bit));
}
