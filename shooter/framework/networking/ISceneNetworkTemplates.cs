using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// Networked templates that belong to one scene, such as the lifts of a generated island, which know their
/// scene's generator. The session's runner is started with them besides the shooter's shared ones.
/// </summary>
public interface ISceneNetworkTemplates
{
    IReadOnlyDictionary<NetworkTemplateId, Template> Templates { get; }

    /// <summary>The shared templates with those of every such component of the scene.</summary>
    public static IReadOnlyDictionary<NetworkTemplateId, Template> Merge(
        IReadOnlyDictionary<NetworkTemplateId, Template> shared,
        World world
    )
    {
        var owners = new List<ISceneNetworkTemplates>();
        world.FindAll(owners, includeInactive: true);
        if (owners.Count == 0)
            return shared;
        var all = new Dictionary<NetworkTemplateId, Template>(shared);
        foreach (var owner in owners)
        foreach (var (id, template) in owner.Templates)
            all[id] = template;
        return all;
    }
}
