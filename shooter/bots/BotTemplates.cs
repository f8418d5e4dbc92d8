using Tellimo.Engine;
using Tellimo.Engine.Navigation;
using Tellimo.Netcode;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Bots;

/// <summary>
/// The bots' agents: a playable agent of each look with the bot's controller, mind, hands and a path agent, carrying
/// a sidearm and an automatic rifle in its highest slot, so holding the trigger keeps it firing. The training dummy
/// is a bot without a mind: it stands, holds its fire and does not die.
/// </summary>
public static class BotTemplates
{
    public static NetworkTemplateId BotId(AgentLook look) => NetworkTemplateId.FromName("BotAgent" + look.Name);

    public static readonly NetworkTemplateId DummyId = NetworkTemplateId.FromName("TrainingDummy");

    public static NetworkTemplateId[] Variants => [.. AgentRig.Looks.Select(BotId)];

    /// <summary>A sidearm and the automatic rifle, which the agent holds from its spawn as its highest gun.</summary>
    public static NetworkTemplateId[] BotKit() =>
        [AgentTemplates.GunId(GunCatalog.Guns.First(g => g.Slot == 1).Kind), AgentTemplates.GunId(GunKind.Rifle)];

    /// <summary>Adds the bot and dummy templates, and the agents' own content they need, to a runner's table.</summary>
    public static void Add(Dictionary<NetworkTemplateId, Template> templates)
    {
        foreach (var (id, template) in AgentTemplates.All())
            templates.TryAdd(id, template);
        var kit = BotKit();
        foreach (var look in AgentRig.Looks)
            templates[BotId(look)] = PlayableAgent.Build(look, kit, AddBotParts);
        templates[DummyId] = PlayableAgent.Build(AgentRig.Training, kit, AddDummyParts);
    }

    static void AddBotParts(Entity root)
    {
        root.AddComponent<BotController>();
        root.AddComponent<BotAI>();
        var nav = root.AddComponent<NavMeshAgent>();
        nav.UpdatePosition = false;
        nav.UpdateRotation = false;
        nav.Radius = 0.4f;
    }

    /// <summary>The dummy's parts that hold it still are added when the training ground configures it.</summary>
    static void AddDummyParts(Entity root) => root.AddComponent<BotController>();
}
