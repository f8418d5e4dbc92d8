/*
 * Assembles the agent's animation controller in one pass, from whole-body movement through the
 * masked leg and upper-body layers to the additive look. Clips come from AgentClips, and small
 * helpers wrap them in nodes and repeat them for each way of carrying. Every such array follows
 * the order of Styles, so a position in it stands for a carry style. The finished controller is
 * returned on the root entity.
 */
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
    /// <summary>
    /// This order fixes the layout of all the per-style arrays below: 0 is empty hands, 1 the
    /// sidearm, 2 the long gun. Moving an entry moves its clips in every state at once.
    /// </summary>
    static readonly CarryStyle[] Styles = [CarryStyle.Unarmed, CarryStyle.Pistol, CarryStyle.Rifle];

    /// <summary>Adds the animation controller and its layers under <paramref name="root"/>, posing the skeleton at <paramref name="hips"/>.</summary>
    public static CharacterAnimationController Build(Entity root, Entity hips, Animator animator)
    {
        var controller = root.AddComponent<CharacterAnimationController>();
        controller.SetAnimator(animator);
        controller.ServerBones = AgentRig.ServerBones;
        // The three arm lookups take the bones for granted: the ! only quiets the compiler, and a
        // null result would throw at .Transform.
        controller.LeftHand = hips.Find(AgentRig.LeftHand)!.Transform;
        controller.LeftLowerArm = hips.Find(AgentRig.LeftForearm)!.Transform;
        controller.LeftUpperArm = hips.Find(AgentRig.LeftUpperArm)!.Transform;

        var locomotion = controller.AddLayer<LocomotionLayer>("Locomotion");
        var move = locomotion.AddState<MoveState>("Move");
        move.IsLooping = true;
        move.BlendTime = 0.2f;
        move.Sets = [.. Styles.Select(s => new BlendTreeSet { Speed = 1, Nodes = AgentClips.MoveSet(s) })];

        var full = controller.AddLayer<FullBodyLayer>("FullBody");
        // Each clip is made once and shared by the state's three sets, since these movements look
        // the same whatever is carried. Only the fall loops, as it has no set length.
        Mirror<JumpState>(full, "Jump", AgentClips.Jump(), looping: false);
        Mirror<FallState>(full, "Fall", AgentClips.Fall(), looping: true);
        Mirror<LandState>(full, "Land", AgentClips.Land(), looping: false);
        full.AddState<DeadState>("Dead").Nodes = Nodes(_ => AgentClips.Dead());
        full.AddState<JetpackState>("Jetpack").Node = new ClipNode { Clip = AgentClips.Jetpack(), IsLooping = true };

        var lower = controller.AddLayer<LowerBodyLayer>("LowerBody");
        // Limits turning to the legs, so stepping round on the spot leaves the carried pose of the
        // arms and chest alone.
        lower.AvatarMask = BoneMask.Subtrees("LeftThigh", "RightThigh");
        var still = AgentClips.TurnStill();
        var left = AgentClips.TurnStep(-1);
        var right = AgentClips.TurnStep(1);
        // One flat array of nine, three per style in the order still, left, right. The sidearm's
        // left step is at 1 * 3 + 1 = 4. Adding a clip to the group would shift every later style.
        lower.AddState<TurnState>("Turn").Nodes =
        [
            .. Styles.SelectMany(_ => new[] { Clip(still, true), Clip(left, true), Clip(right, true) }),
        ];

        var upper = controller.AddLayer<UpperBodyLayer>("UpperBody");
        upper.AvatarMask = BoneMask.Subtrees(AgentRig.Chest);
        // The 1.4 seconds scale the clip's keys: the left hand is at the belt at 0.42 and back in
        // the carried pose at 1.4.
        upper.AddState<ReloadState>("Reload").Nodes = Nodes(s => AgentClips.Reload(s, 1.4f));
        upper.AddState<EquipState>("Equip").Nodes = Nodes(AgentClips.Equip);
        upper.AddState<UnequipState>("Unequip").Nodes = Nodes(AgentClips.Unequip);
        // The grenade's phases are child states with one clip each, not per style, because they
        // are all keyed on the empty-handed pose. Draw ends and arming begins at the held pose's
        // right arm angles, so the phases join without a jump.
        var grenade = upper.AddState<GrenadeState>("Grenade");
        SubClip(grenade, "Hold", AgentClips.GrenadeReady(), looping: true);
        SubClip(grenade, "Arm", AgentClips.GrenadeCock(), looping: false);
        SubClip(grenade, "Throw", AgentClips.Throw(), looping: false);
        SubClip(grenade, "Reload", AgentClips.GrenadeDraw(0.5f), looping: false);
        SubClip(grenade, "Equip", AgentClips.GrenadeDraw(0.6f), looping: false);

        var shoot = controller.AddLayer<ShootLayer>("Shoot");
        shoot.AvatarMask = BoneMask.Subtrees(AgentRig.Chest);
        // Pairs per style, the still carry first and the kick second, six in all; the long gun's
        // kick is at 2 * 2 + 1 = 5. Both start from the same carried pose, so only the jolt
        // differs.
        shoot.AddState<ShootState>("Shoot").Nodes =
        [
            .. Styles.SelectMany(s => new[] { Clip(AgentClips.CarryPose(s), false), Clip(AgentClips.Shoot(s), false) }),
        ];

        var look = controller.AddLayer<LookLayer>("Look");
        // The look clips are bends measured from a neutral reference, so they have to be added to
        // the pose below; played as ordinary poses they would replace it.
        look.IsAdditive = true;
        var down = AgentClips.LookPitch(1);
        var up = AgentClips.LookPitch(-1);
        // Down comes before up in each set. Either clip reaches 90 degrees at its end, split as
        // 31.5 for the spine, 49.5 for the chest and 9 for the head.
        look.AddState<LookState>("Look").Sets =
        [
            .. Styles.Select(_ => new LookState.LookSet { Nodes = [Clip(down, false), Clip(up, false)] }),
        ];
        return controller;
    }

    static ClipNode Clip(AnimationClip clip, bool looping) => new() { Clip = clip, IsLooping = looping };

    /// <summary>
    /// Calls the given function once per style, in the order of Styles, and makes every node play
    /// once without looping.
    /// </summary>
    static ClipNode[] Nodes(Func<CarryStyle, AnimationClip> clip) => [.. Styles.Select(s => Clip(clip(s), false))];

    static void SubClip(AnimationState owner, string name, AnimationClip clip, bool looping) =>
        owner.AddState<ClipState>(name).Node = Clip(clip, looping);

    /// <summary>A jump-like state: one set per way of carrying, each a single clip, following the move state's weights.</summary>
    static void Mirror<T>(AnimationLayer layer, string name, AnimationClip clip, bool looping)
        where T : JumpState, new()
    {
        var state = layer.AddState<T>(name);
        state.IsLooping = looping;
        // A single node at the centre leaves nothing to blend by direction; the set is still
        // repeated so that the count matches the move state's three.
        state.Sets =
        [
            .. Styles.Select(_ => new BlendTreeSet { Speed = 1, Nodes = [new BlendTreeNode { Clip = clip, Position = Vector2.Zero }] }),
        ];
    }
}
