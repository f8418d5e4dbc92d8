using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>The match's players as the zone and the kill floor see them: those still in, and the agents they have.</summary>
public sealed class MatchPlayers(NetworkGame game) : IActivePlayers
{
    public int ActivePlayerCount => game.ActivePlayerCount;

    public void CollectActiveAgents(List<ActiveAgent> into)
    {
        foreach (var player in game.ActivePlayers)
            if (player?.ActiveAgent is { Health: { } health } agent)
                into.Add(new ActiveAgent(agent.Transform.Position, health, agent.IsAlive));
    }
}
