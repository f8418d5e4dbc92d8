using Tellimo.Netcode;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>A player's networked statistics as the boards and the match bar show them.</summary>
public struct HudStatistics
{
    public PlayerRef PlayerRef;
    public int ExtraLives;
    public int Kills;
    public int Deaths;
    public int Score;

    /// <summary>1 = best; 0 before the first ranking.</summary>
    public int Position;
    public int TotalShots;
    public int TotalHits;
    public int TotalDamageDealt;
    public int TotalHeadshots;
    public bool IsAlive;
    public bool IsEliminated;
}

/// <summary>Orders records by placing, ascending (unranked players, at 0, come first).</summary>
public sealed class PlayerStatisticsComparer : IComparer<HudStatistics>
{
    public static readonly PlayerStatisticsComparer Instance = new();

    public int Compare(HudStatistics x, HudStatistics y) => x.Position.CompareTo(y.Position);
}
