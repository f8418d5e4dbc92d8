using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>One playable character: its id, texts, the networked template a match spawns and the model the menu shows.</summary>
public sealed record AgentSetup(
    string ID,
    string DisplayName,
    string Description,
    NetworkTemplateId AgentTemplate,
    Func<Template>? MenuAgentTemplate = null
);

/// <summary>The catalog of playable characters.</summary>
public sealed class AgentSettings(IReadOnlyList<AgentSetup> agents)
{
    public IReadOnlyList<AgentSetup> Agents { get; } = agents;

    public AgentSetup? GetAgentSetup(string? agentID)
    {
        if (string.IsNullOrEmpty(agentID))
            return null;
        foreach (var a in Agents)
            if (string.Equals(a.ID, agentID, StringComparison.Ordinal))
                return a;
        return null;
    }

    public AgentSetup? GetAgentSetup(NetworkTemplateId template)
    {
        if (template == default)
            return null;
        foreach (var a in Agents)
            if (a.AgentTemplate == template)
                return a;
        return null;
    }

    public AgentSetup GetRandomAgentSetup() => Agents[GlobalRandom.Range(0, Agents.Count)];
}
