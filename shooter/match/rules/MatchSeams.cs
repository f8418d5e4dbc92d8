using System.Numerics;
using System.Runtime.CompilerServices;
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

/// <summary>A pickup left on the ground: taken by touch, gone after <paramref name="despawnDelay"/> seconds.</summary>
public interface IDroppedPickup
{
    void DropAsTrigger(float despawnDelay);
}

/// <summary>
/// The agent's side of gun selection and respawn protection as the rules read it, for agents that do not carry
/// those periods themselves: such an agent has chosen at once, and a respawn protects its health for a while.
/// An agent's own members of the same names take precedence.
/// </summary>
public static class AgentMatchDefaults
{
    /// <summary>Protection after a respawn, in seconds.</summary>
    public const float RespawnInvulnerability = 5;

    static readonly ConditionalWeakTable<Agent, StrongBox<TickTimer>> Protection = [];

    extension(Agent agent)
    {
        /// <summary>An agent without a choice of its own has finished choosing from its first tick.</summary>
        public TickTimer GunSelectionTimer => new(1);

        public bool IsInGunSelection => false;

        public float RemainingGunSelectionTime => 0;

        public bool IsInRespawnInvulnerability =>
            agent.Runner is { } r && Protection.TryGetValue(agent, out var box) && box.Value.IsRunning && !box.Value.Expired(r);

        public NetworkTemplateId? HealthPickupPrefab => null;

        public void StartRespawnInvulnerability()
        {
            if (agent.Runner is not { } runner || agent.Health is not { } health)
                return;
            var box = Protection.GetOrCreateValue(agent);
            box.Value = TickTimer.CreateFromSeconds(runner, RespawnInvulnerability);
            health.IsInvulnerable = () => agent.IsInRespawnInvulnerability;
        }
    }
}
