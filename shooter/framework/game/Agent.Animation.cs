using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Framework;

public partial class Agent
{
    Character _character = null!;
    CharacterAnimationController? _animation;
    Engine.Entity? _jetpackModel;

    /// <summary>The rig that drives the controller and the animation.</summary>
    public Character Character => _character;

    /// <summary>The body's animation, whose gates the agent asks before it jumps, switches, fires and reloads.</summary>
    public CharacterAnimationController? AnimationController => _animation;

    void CreateCharacter()
    {
        _character = GetComponent<Character>() ?? Entity.AddComponent<Character>();
        _animation = GetComponent<CharacterAnimationController>();
        _jetpackModel = Entity.Find(AgentRig.FromRoot(AgentRig.Chest + "/Jetpack"));
        _character.RootBone ??= Entity.Find(AgentRig.VisualsRoot)?.Transform;
    }

    /// <summary>The pack on the back shows while it flies.</summary>
    void ShowJetpack()
    {
        var flying = _jetpack?.IsActive ?? false;
        if (_jetpackModel is { } model && model.ActiveSelf != flying)
            model.SetActive(flying);
    }

    /// <summary>One evaluation in how many ticks, by the active player count.</summary>
    public static int InterlaceFrames(int activePlayers) => Character.InterlaceFrames(activePlayers);
}
