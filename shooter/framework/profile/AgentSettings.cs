using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.UI;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>An agent's icon as the menu draws it: a shape in the agent's signature colour.</summary>
public readonly record struct AgentIcon(ShapeKind Shape, Color Color);

/// <summary>
/// One playable character: its id, texts, icon, the networked template a match spawns and the model the menu shows. One
/// that is not <paramref name="Drawn"/> is only ever given by the game (the practice ground's stand-in): never drawn by
/// lot, nor offered in the agent picker.
/// </summary>
public sealed record AgentSetup(
    string ID,
    string DisplayName,
    string Description,
    AgentIcon Icon,
    NetworkTemplateId AgentTemplate,
    Func<Template>? MenuAgentTemplate = null,
    bool Drawn = true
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

    /// <summary>An entry drawn uniformly among those that may be drawn (among all when none may).</summary>
    public AgentSetup GetRandomAgentSetup()
    {
        var drawable = 0;
        foreach (var a in Agents)
            if (a.Drawn)
                drawable++;
        if (drawable == 0)
            return Agents[GlobalRandom.Range(0, Agents.Count)];
        var pick = GlobalRandom.Range(0, drawable);
        foreach (var a in Agents)
            if (a.Drawn && pick-- == 0)
                return a;
        return Agents[0];
    }
}
