using System.Numerics;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Match;

/// <summary>
/// What the zone and the kill floor need of the match: how many players are still in, and their agents. The
/// match's game root provides it; the agents come in player order, each with where it stands and what takes its hits.
/// </summary>
public interface IActivePlayers
{
    int ActivePlayerCount { get; }

    /// <summary>
    /// Players taken into the match, still in or not: never fewer than <see cref="ActivePlayerCount"/>, and known
    /// without looking at anybody's record.
    /// </summary>
    int PlayerCount => ActivePlayerCount;

    /// <summary>Fills <paramref name="into"/> with the agents of the active players that have one.</summary>
    void CollectActiveAgents(List<ActiveAgent> into);
}

public readonly record struct ActiveAgent(Vector3 Position, IHitTarget Health, bool IsAlive);
