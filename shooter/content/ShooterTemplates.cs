using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Content;

/// <summary>The networked templates every peer registers under the same ids: the player object and the three rules.</summary>
public static class ShooterTemplatesBuilder
{
    public static Dictionary<NetworkTemplateId, Template> Build()
    {
        var templates = new Dictionary<NetworkTemplateId, Template>
        {
            [ShooterTemplates.PlayerId] = Template.Build(
                "Player",
                e =>
                {
                    // Every peer knows every player, for the scoreboards and spectating.
                    e.AddComponent<NetworkObject>().IsGlobal = true;
                    // Carries whichever agent the player plays along with the lift it stands on.
                    e.AddComponent<Match.BRPlatformProcessor>();
                    e.AddComponent<Player>();
                }
            ),
        };
        Modes.GameplayModeTemplates.Add(templates);
        AirplaneTemplates.AddTo(templates);
        AddAgents(templates);
        Bots.BotTemplates.Add(templates);
        return templates;
    }

    /// <summary>
    /// The agents a match spawns: each catalog entry drives its look of the line-up with the default kit, and the
    /// guns, grenades, blasts and item boxes they use.
    /// </summary>
    static void AddAgents(Dictionary<NetworkTemplateId, Template> templates)
    {
        foreach (var (id, template) in Agents.PlayableAgent.Templates())
            templates[id] = template;
        var kit = Agents.PlayableAgent.DefaultKit();
        var looks = Agents.AgentRig.Looks;
        var catalog = VarnholtDefaults.Agents;
        for (var i = 0; i < catalog.Length; i++)
        {
            var look = catalog[i].ID == "Agent.Training" ? Agents.AgentRig.Training : looks[i % looks.Length];
            templates[catalog[i].AgentTemplate] = Agents.PlayableAgent.Build(look, kit);
        }
    }
}
