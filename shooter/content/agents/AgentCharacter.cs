using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Modules.Animation;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>
/// The playable agent's animation, authored: the six layers in their order, with their masks, and the clips of each
/// state, one set per way of carrying (empty hands, sidearm, long gun) where the state plays by weapon.
/// </summary>
public static class AgentCharacter
{
    static readonly CarryStyle[] Styles = [CarryStyle.Unarmed, CarryStyle.Pistol, CarryStyle.Rifle];

    /// <summary>Adds the animation controller and its layers under <paramref name="root"/>, posing the skeleton at <paramref name="hips"/>.</summary>
    public static CharacterAnimationController Build(Entity root, Entity hips, Animator animator)
    {
        var controller = root.AddComponent<CharacterAnimationController>();
        controller.SetAnimator(animator);
        controller.ServerBones = AgentRig.ServerBones;
        controller.LeftHand = hips.Find(AgentRig.LeftHand)!.Transform;
        controller.LeftLowerArm = hips.Find(AgentRig.LeftForearm)!.Transform;
        controller.LeftUpperArm = hips.Find(AgentRig.LeftUpperArm)!.Transform;
        var layers = new Entity("Layers", root);
        controller.Root = layers.Transform;

        var locomotion = Layer<LocomotionLayer>(layers, "Locomotion");
        var move = State<MoveState>(locomotion.Entity, "Move");
        move.IsLooping = true;
        move.BlendTime = 0.2f;
        move.Sets = [.. Styles.Select(s => new BlendTreeSet { Speed = 1, Nodes = AgentClips.MoveSet(s) })];

        var full = Layer<FullBodyLayer>(layers, "FullBody");
        Mirror<JumpState>(full.Entity, "Jump", AgentClips.Jump(), looping: false);
        Mirror<FallState>(full.Entity, "Fall", AgentClips.Fall(), looping: true);
        Mirror<LandState>(full.Entity, "Land", AgentClips.Land(), looping: false);
        State<DeadState>(full.Entity, "Dead").Nodes = Nodes(_ => AgentClips.Dead());
        State<JetpackState>(full.Entity, "Jetpack").Node = new ClipNode { Clip = AgentClips.Jetpack(), IsLooping = true };

        var lower = Layer<LowerBodyLayer>(layers, "LowerBody");
        lower.AvatarMask = BoneMask.Subtrees("LeftThigh", "RightThigh");
        var still = AgentClips.TurnStill();
        var left = AgentClips.TurnStep(-1);
        var right = AgentClips.TurnStep(1);
        State<TurnState>(lower.Entity, "Turn").Nodes =
        [
            .. Styles.SelectMany(_ => new[] { Clip(still, true), Clip(left, true), Clip(right, true) }),
        ];

        var upper = Layer<UpperBodyLayer>(layers, "UpperBody");
        upper.AvatarMask = BoneMask.Subtrees(AgentRig.Chest);
        State<ReloadState>(upper.Entity, "Reload").Nodes = Nodes(s => AgentClips.Reload(s, 1.4f));
        State<EquipState>(upper.Entity, "Equip").Nodes = Nodes(AgentClips.Equip);
        State<UnequipState>(upper.Entity, "Unequip").Nodes = Nodes(AgentClips.Unequip);
        var grenade = State<GrenadeState>(upper.Entity, "Grenade");
        SubClip(grenade.Entity, "Hold", AgentClips.GrenadeReady(), looping: true);
        SubClip(grenade.Entity, "Arm", AgentClips.GrenadeCock(), looping: false);
        SubClip(grenade.Entity, "Throw", AgentClips.Throw(), looping: false);
        SubClip(grenade.Entity, "Reload", AgentClips.GrenadeDraw(0.5f), looping: false);
        SubClip(grenade.Entity, "Equip", AgentClips.GrenadeDraw(0.6f), looping: false);

        var shoot = Layer<ShootLayer>(layers, "Shoot");
        shoot.AvatarMask = BoneMask.Subtrees(AgentRig.Chest);
        State<ShootState>(shoot.Entity, "Shoot").Nodes =
        [
            .. Styles.SelectMany(s => new[] { Clip(AgentClips.CarryPose(s), false), Clip(AgentClips.Shoot(s), false) }),
        ];

        var look = Layer<LookLayer>(layers, "Look");
        look.IsAdditive = true;
        var down = AgentClips.LookPitch(1);
        var up = AgentClips.LookPitch(-1);
        State<LookState>(look.Entity, "Look").Sets =
        [
            .. Styles.Select(_ => new LookState.LookSet { Nodes = [Clip(down, false), Clip(up, false)] }),
        ];
        return controller;
    }

    static T Layer<T>(Entity layers, string name)
        where T : AnimationLayer, new() => new Entity(name, layers).AddComponent<T>();

    static T State<T>(Entity parent, string name)
        where T : AnimationState, new() => new Entity(name, parent).AddComponent<T>();

    static ClipNode Clip(AnimationClip clip, bool looping) => new() { Clip = clip, IsLooping = looping };

    static ClipNode[] Nodes(Func<CarryStyle, AnimationClip> clip) => [.. Styles.Select(s => Clip(clip(s), false))];

    static void SubClip(Entity parent, string name, AnimationClip clip, bool looping) =>
        State<ClipState>(parent, name).Node = Clip(clip, looping);

    /// <summary>A jump-like state: one set per way of carrying, each a single clip, following the move state's weights.</summary>
    static void Mirror<T>(Entity parent, string name, AnimationClip clip, bool looping)
        where T : JumpState, new()
    {
        var state = State<T>(parent, name);
        state.IsLooping = looping;
        state.Sets =
        [
            .. Styles.Select(_ => new BlendTreeSet { Speed = 1, Nodes = [new BlendTreeNode { Clip = clip, Position = Vector2.Zero }] }),
        ];
    }
}
