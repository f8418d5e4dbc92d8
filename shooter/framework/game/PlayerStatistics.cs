namespace Tellimo.Shooter.Framework;

/// <summary>A player's networked statistics; written by the state authority only.</summary>
public struct PlayerStatistics
{
    public Tellimo.Netcode.PlayerRef PlayerRef;
    public int Kills;
    public int Deaths;
    public int Score;
    public int Position;
    public int Flags;

    public const int AliveFlag = 1;
    public const int EliminatedFlag = 2;
    public const int BotFlag = 4;

    public readonly bool IsAlive => (Flags & AliveFlag) != 0;
    public readonly bool IsEliminated => (Flags & EliminatedFlag) != 0;
}
