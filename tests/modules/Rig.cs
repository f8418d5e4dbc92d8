using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;

namespace Tellimo.Modules.Tests;

/// <summary>
/// A small jointed figure on a networked object: "Hips" with a spine and two legs for bones, and a "Layers" child
/// whose children carry the animation layers and states.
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

    public static Entity Figure(Entity root) => Figure<AnimationController>(root);

    public static Entity Figure<TController>(Entity root)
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
        var layers = new Entity("Layers", root);
        controller.Root = layers.Transform;
        return layers;
    }

    public static AnimationLayer Layer(Entity layers, string name, BoneMask? mask = null, bool additive = false)
    {
        var layer = new Entity(name, layers).AddComponent<AnimationLayer>();
        layer.AvatarMask = mask;
        layer.IsAdditive = additive;
        return layer;
    }

    public static ClipState Clip(Component owner, string name, AnimationClip clip, bool looping = false)
    {
        var state = new Entity(name, owner.Entity).AddComponent<ClipState>();
        state.Node = new ClipNode { Clip = clip, IsLooping = looping };
        return state;
    }

    public static float AngleX(Quaternion q) => 2 * MathF.Atan2(q.X, q.W) * 180 / MathF.PI;

    public static T Find<T>(NetworkObject o, string name)
        where T : Component => o.Entity.FindDeep(name)!.GetComponent<T>()!;
}
