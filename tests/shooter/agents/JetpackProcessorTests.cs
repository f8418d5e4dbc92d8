using System.Numerics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

public class JetpackProcessorTests
{
    [Fact]
    public void An_agent_flies_by_its_own_jetpack_only_even_after_another_brushed_past_it()
    {
        using var s = new AgentSession();
        var other = s
            .Runner.Spawn(PlayableAgent.Id(AgentRig.Looks[1]), new Vector3(0.3f, 0, 0), Quaternion.Identity)
            .GetComponent<Agent>()!;
        other.Rules = s.Match;
        s.Ticks(5);
        Assert.True(other.GetComponent<Jetpack>()!.Activate());
        s.Ticks(30);

        var mine = s.Agent.GetComponent<JetpackKCCProcessor>()!;
        // The other controller, standing in this agent's collider, asks this agent's processor first: it answers for
        // that controller's jetpack and keeps nothing of it for this one.
        Assert.True(mine.IsActive(other.Controller));
        Assert.False(mine.IsActive(s.Agent.Controller));
        s.Ticks(30);
        Assert.True(s.Agent.IsGrounded);
    }
}
