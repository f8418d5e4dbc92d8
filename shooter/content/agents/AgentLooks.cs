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

    /// <summary>
    /// The body a catalog entry wears, the same in the menu, in a match and on the podium: the practice agent's own,
    /// else the line-up's bodies in catalog order; an entry not in the catalog wears the practice body.
    /// </summary>
    public static AgentLook Look(string id)
    {
        if (id == "Agent.Training")
            return AgentRig.Training;
        var index = Array.FindIndex(VarnholtDefaults.Agents, a => a.ID == id);
        return index < 0 ? AgentRig.Training : AgentRig.Looks[index % AgentRig.Looks.Length];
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
