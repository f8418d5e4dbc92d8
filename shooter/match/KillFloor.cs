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
        var stride = Players.ActivePlayerCount <= 100 ? 1 : 5;
        agents.Clear();
        Players.CollectActiveAgents(agents);
        for (var i = Runner!.Tick % stride; i < agents.Count; i += stride)
        {
            var agent = agents[i];
            if (!agent.IsAlive || (agent.Position.Y >= floor && agent.Position.Y >= AbsoluteFallThreshold))
                continue;
            var hit = new HitData
            {
                Action = EHitAction.Damage,
                Amount = 99999,
                IsFatal = true,
                Position = agent.Position,
                Normal = Up,
                Target = agent.Health,
                HitType = EHitType.Suicide,
            };
            HitUtility.ProcessHit(ref hit);
        }
    }

    static readonly System.Numerics.Vector3 Up = System.Numerics.Vector3.UnitY;
}
