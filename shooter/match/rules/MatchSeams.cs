using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>What the match rules ask of the bots: the manager is told of the match's start and end and of dropped pickups.</summary>
public interface IMatchBots
{
    void Initialize(GameplayMode gameplayMode);
    void OnGameplayActivated();
    void OnGameplayFinished();

    /// <summary>A health pickup dropped at a kill, with the mesh point to walk to and the killer who caused it.</summary>
    void RegisterHealthPickup(NetworkObject pickup, Vector3 point, Agent? killerAgent);
}

/// <summary>The health pickup an agent leaves where it is killed, for agents whose template names none.</summary>
public static class AgentMatchDefaults
{
    /// <summary>Set by the content that registers the pickups.</summary>
    public static NetworkTemplateId HealthPickup { get; set; }

    extension(Agent agent)
    {
        public NetworkTemplateId? HealthPickupPrefab => HealthPickup == default ? null : HealthPickup;
    }
}
