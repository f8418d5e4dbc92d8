using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;

namespace Tellimo.Modules.Tests;

/// <summary>
/// A small jointed figure on a networked object: "Hips" with a spine and two legs for bones, and an animation
/// controller whose tree of layers and states a test adds.
/// </summary>
public static class Rig
{
    public static readonly string[] Bones = ["Spine", "Spine/Head", "LeftLeg", "RightLeg"];

    /// <summary>A clip that holds one bone at an angle about x, in degrees.</summary>
    public static AnimationClip Hold(string name, string bone, float degrees, float length = 1, bool looping = false) =>
        new ClipBuilder(name).Length(length).Looping(looping).Euler(bone, 0, degrees, 0, 0).Euler(bone, length, degrees, 0, 0).Build();

    /// <summary>A clip that swings a bone from 0 to <paramref name="degrees"/> over its length.</summary>
    public static AnimationClip Swing(string name, string bone, float degrees, float length = 1, bool looping = true) =>
        new ClipBuilder(name).Length(length).Looping(looping).Euler(bone, 0, 0, 0, 0).Euler(bone, length, degrees, 0, 0).Build();

    public static AnimationController Figure(Entity root) => Figure<AnimationController>(root);

    public static TController Figure<TController>(Entity root)
        where TController : AnimationController, new()
    {
        var hips = new Entity("Hips", root);
        foreach (var path in Bones)
        {
            var parent = path.Contains('/') ? hips.Find(path[..path.LastIndexOf('/')])! : hips;
            new Entity(path[(path.LastIndexOf('/') + 1)..], parent).Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        }
        var animator = root.AddComponent<Animator>();
        animator.Root = hips.Transform;
        var controller = root.AddComponent<TController>();
        controller.SetAnimator(animator);
        return controller;
    }

    public static AnimationLayer Layer(AnimationController tree, string name, BoneMask? mask = null, bool additive = false)
    {
        var layer = tree.AddLayer<AnimationLayer>(name);
        layer.AvatarMask = mask;
        layer.IsAdditive = additive;
        return layer;
    }

    public static ClipState Clip(AnimationLayer owner, string name, AnimationClip clip, bool looping = false) =>
        Looped(owner.AddState<ClipState>(name), clip, looping);

    public static ClipState Clip(AnimationState owner, string name, AnimationClip clip, bool looping = false) =>
        Looped(owner.AddState<ClipState>(name), clip, looping);

    static ClipState Looped(ClipState state, AnimationClip clip, bool looping)
    {
        state.Node = new ClipNode { Clip = clip, IsLooping = looping };
        return state;
    }

    public static float AngleX(Quaternion q) => 2 * MathF.Atan2(q.X, q.W) * 180 / MathF.PI;

    /// <summary>The layer, or else the state, of that name in the object's tree.</summary>
    public static T Find<T>(NetworkObject o, string name)
        where T : class
    {
        var controller = o.Entity.GetComponent<AnimationController>()!;
        return controller.FindLayer(name) as T ?? (T)(object)controller.FindState(name)!;
    }
}
