using System.Numerics;
using Tellimo.Engine.Animation;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Animation;

/// <summary>A small jointed character: Root/Hips with a Torso (and its Head) and Legs.</summary>
internal sealed class Rig
{
    public readonly Entity Root = new("Rig");
    public readonly Entity Hips,
        Torso,
        Head,
        Legs;
    public readonly Animator Animator;

    public Rig()
    {
        Hips = new Entity("Hips", Root);
        Torso = new Entity("Torso", Hips);
        Head = new Entity("Head", Torso);
        Legs = new Entity("Legs", Hips);
        Head.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        Animator = Root.AddComponent<Animator>();
    }

    /// <summary>A clip holding every named bone at a pitch (degrees about X).</summary>
    public static AnimationClip Hold(string name, float degrees, params string[] bones)
    {
        var b = new ClipBuilder(name).Length(1);
        foreach (var bone in bones)
            b.Euler(bone, 0, degrees, 0, 0).Euler(bone, 1, degrees, 0, 0);
        return b.Build();
    }

    /// <summary>Signed pitch of a bone in degrees.</summary>
    public static float Pitch(Entity bone) => Rotations.Wrap180(Rotations.ToEuler(bone.Transform.LocalRotation).X);
}
