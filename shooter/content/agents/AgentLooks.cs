using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Content;

/// <summary>
/// The agents' menu models: the same jointed body as in a match, idling, with the triggers "Victory" and "Defeat"
/// that the end of a match sets on the podium.
/// </summary>
public static class AgentLooks
{
    public const string VictoryTrigger = "Victory";
    public const string DefeatTrigger = "Defeat";

    /// <summary>Which body each catalog entry wears; an entry named after a body ("Agent.Rook") wears that one.</summary>
    static readonly Dictionary<string, string> LookOf = new()
    {
        ["Agent.Ranger"] = "Wren",
        ["Agent.Warden"] = "Moss",
        ["Agent.Scout"] = "Rook",
        ["Agent.Training"] = "Training",
    };

    public static AgentLook Look(string id)
    {
        var name = LookOf.GetValueOrDefault(id) ?? (id.StartsWith("Agent.", StringComparison.Ordinal) ? id["Agent.".Length..] : id);
        foreach (var look in AgentRig.Looks)
            if (look.Name == name)
                return look;
        return AgentRig.Training;
    }

    public static Func<Template> MenuModel(string id) => () => Build(id, Look(id));

    static Template Build(string id, AgentLook look) =>
        Template.Build(
            id + ".Menu",
            root =>
            {
                var hips = AgentRig.Build(root, look, hitboxes: false);
                var player = hips.AddComponent<ClipPlayer>();
                player.AddClip(AgentClips.Idle(CarryStyle.Unarmed));
                player.AddClip(AgentClips.Victory());
                player.AddClip(AgentClips.Defeat());
                var animator = hips.AddComponent<Animator>();
                animator.AddTrigger(VictoryTrigger, AgentClips.VictoryClip, fade: 0.3f);
                animator.AddTrigger(DefeatTrigger, AgentClips.DefeatClip, fade: 0.5f);
            }
        );
}
