using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>The ids of the networked templates and the table every runner is started with.</summary>
public static class ShooterTemplates
{
    public static readonly NetworkTemplateId PlayerId = NetworkTemplateId.FromName("Varnholt.Player");

    public static NetworkTemplateId GameplayModeId(EGameplayType type) =>
        NetworkTemplateId.FromName("Varnholt.GameplayMode." + (type == EGameplayType.None ? EGameplayType.Deathmatch : type));

    /// <summary>Filled by the shooter's content when it registers.</summary>
    public static IReadOnlyDictionary<NetworkTemplateId, Template> Network { get; set; } = new Dictionary<NetworkTemplateId, Template>();
}
