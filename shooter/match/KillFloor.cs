using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Match;

/// <summary>
/// Kills agents that fall below this object's height (the sea's floor), and, as a safety net, anything below an
/// absolute height. With many players it looks at every fifth of them each tick.
/// </summary>
public sealed class KillFloor : NetworkBehaviour
{
    public float AbsoluteFallThreshold = -5;
    public IActivePlayers? Players;
    readonly List<ActiveAgent> agents = [];

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority || Players is null)
            return;
        var floor = Transform.Position.Y;
        // Players still in are counted through their records, so the count is asked only when the match is big enough to matter.
        var stride = Players.PlayerCount <= 100 || Players.ActivePlayerCount <= 100 ? 1 : 5;
        agents.Clear();
        Players.CollectActiveAgents(agents);
        for (var i = Runner!.Tick % stride; i < agents.Count; i += stride)
        {
            var agent = agents[i];
            if (!agent.IsAlive || (agent.Position.Y >= floor && agent.Position.Y >= AbsoluteFallThreshold))
                continue;
            var hit = FatalHit(agent.Position, agent.Health, PlayerRef.None);
            HitUtility.ProcessHit(ref hit);
        }
    }

    /// <summary>The world's own killing hit, as the floor and the kill areas deal it.</summary>
    public static HitData FatalHit(System.Numerics.Vector3 position, IHitTarget target, PlayerRef instigator) =>
        new()
        {
            Action = EHitAction.Damage,
            Amount = 99999,
            IsFatal = true,
            Position = position,
            Normal = System.Numerics.Vector3.UnitY,
            InstigatorRef = instigator,
            Target = target,
            HitType = EHitType.Suicide,
        };
}
