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
                    e.AddComponent<NetworkObject>();
                    e.AddComponent<Player>();
                }
            ),
        };
        Modes.GameplayModeTemplates.Add(templates);
        return templates;
    }
}
