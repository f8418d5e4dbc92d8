using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>
/// The agent a player drives: a character of the line-up on the character controller, with its jetpack, the
/// platform rider and the starting kit of a sidearm, a rifle and frags.
/// </summary>
public static class PlayableAgent
{
    public static NetworkTemplateId Id(AgentLook look) => NetworkTemplateId.FromName("PlayableAgent" + look.Name);

    public static Template Build(AgentLook look, NetworkTemplateId[] startingWeapons) =>
        AgentTemplates.Agent(
            look,
            root =>
            {
                AgentEnvironmentProcessor.Replace(AgentController.Build(root));
                root.AddComponent<PlatformProcessor>();
                var pack = root.AddComponent<Jetpack>();
                pack.InitialFuel = pack.MaxFuel = 100;
                root.AddComponent<AgentInput>();
                var agent = root.AddComponent<Agent>();
                agent.StartingWeapons = startingWeapons;
                agent.HitMask = ObjectLayerMask.BlockingProjectiles;
            }
        );

    /// <summary>The default kit: the first sidearm and rifle of the catalog, and frags.</summary>
    public static NetworkTemplateId[] DefaultKit() =>
        [
            AgentTemplates.GunId(GunCatalog.Guns.First(g => g.Slot == 1).Kind),
            AgentTemplates.GunId(GunCatalog.Guns.First(g => g.Slot == 2).Kind),
            AgentTemplates.GrenadeId(GrenadeKind.Frag),
        ];

    /// <summary>Every template a single-player agent session needs: the agent's content and a playable agent of each look.</summary>
    public static Dictionary<NetworkTemplateId, Template> Templates()
    {
        var all = AgentTemplates.All();
        var kit = DefaultKit();
        foreach (var look in AgentRig.Looks)
            all[Id(look)] = Build(look, kit);
        return all;
    }
}
