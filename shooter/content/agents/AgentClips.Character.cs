using System.Numerics;
using Tellimo.Engine.Animation;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>The clips of the agent's six animation layers that the walk and the old one-off actions do not already give.</summary>
public static partial class AgentClips
{
    /// <summary>How far the shoulders turn from the hips with a gun in hand, bringing the left shoulder forward.</summary>
    const float GunTwist = 60;

    /// <summary>The share of <see cref="GunTwist"/> the spine takes (the walk keys it); the chest takes the rest.</summary>
    const float SpineTwist = 24;

    static float SpineTurn(CarryStyle style) => style == CarryStyle.Unarmed ? 0 : SpineTwist;

    /// <summary>
    /// The carried pose of a way of carrying, bone by bone (the idle's, without its sway). With a gun the upper body
    /// turns the left shoulder forward, the head turns back to the front, and the gun hand comes in before the right
    /// shoulder so the left hand reaches the gun's grip with its elbow bent: a long gun's butt at the shoulder, a
    /// sidearm held out in both hands.
    /// </summary>
    static (string Path, Vector3 Pose)[] Carried(CarryStyle style) =>
        style switch
        {
            CarryStyle.Unarmed =>
            [
                (LArm, new(0, 0, -6)),
                (RArm, new(0, 0, 6)),
                (LFore, new(-30, 0, 0)),
                (RFore, new(-30, 0, 0)),
                (Chest, Vector3.Zero),
                (Head, Vector3.Zero),
            ],
            CarryStyle.Pistol =>
            [
                (RArm, new(-60, -50, -10)),
                (RFore, new(-35, 0, 0)),
                (LArm, new(-60, 40, 0)),
                (LFore, new(-40, 0, 0)),
                (Chest, new(0, GunTwist - SpineTwist, 0)),
                (Head, new(0, -GunTwist, 0)),
            ],
            _ =>
            [
                (RArm, new(-40, -50, -10)),
                (RFore, new(-55, 0, 0)),
                (LArm, new(-45, 30, -20)),
                (LFore, new(-50, 0, 0)),
                (Chest, new(0, GunTwist - SpineTwist, 0)),
                (Head, new(0, -GunTwist, 0)),
            ],
        };

    /// <summary>Keys a way of carrying's pose on every arm bone, the chest and the head that the clip leaves alone.</summary>
    static ClipBuilder Carry(this ClipBuilder b, CarryStyle style, float length, params string[] animated)
    {
        foreach (var (path, pose) in Carried(style))
            if (Array.IndexOf(animated, path) < 0)
                b.Euler(path, 0, pose).Euler(path, length, pose);
        return b;
    }

    static Vector3 CarriedPose(CarryStyle style, string bone) => Carried(style).First(c => c.Path == bone).Pose;

    /// <summary>The weapon drawn: the right hand comes up from the hip into the carried pose.</summary>
    public static AnimationClip Equip(CarryStyle style) =>
        new ClipBuilder($"{style}Equip")
            .Length(0.6f)
            .Carry(style, 0.6f, RArm, RFore, Chest)
            .Euler(RArm, 0, 20, 0, 30)
            .Euler(RArm, 0.3f, -40, 0, 16)
            .Euler(RArm, 0.6f, CarriedPose(style, RArm))
            .Euler(RFore, 0, -20, 0, 0)
            .Euler(RFore, 0.6f, CarriedPose(style, RFore))
            .Euler(Chest, 0, CarriedPose(style, Chest) + new Vector3(0, -12, 0))
            .Euler(Chest, 0.6f, CarriedPose(style, Chest))
            .Build();

    /// <summary>The weapon put away: the right hand drops from the carried pose to the hip.</summary>
    public static AnimationClip Unequip(CarryStyle style) =>
        new ClipBuilder($"{style}Unequip")
            .Length(0.4f)
            .Carry(style, 0.4f, RArm, RFore)
            .Euler(RArm, 0, CarriedPose(style, RArm))
            .Euler(RArm, 0.25f, -20, 0, 30)
            .Euler(RArm, 0.4f, 20, 0, 30)
            .Euler(RFore, 0, CarriedPose(style, RFore))
            .Euler(RFore, 0.4f, -20, 0, 0)
            .Build();

    /// <summary>A way of carrying held still, the pose a shot's kick is weighed against.</summary>
    public static AnimationClip CarryPose(CarryStyle style) => new ClipBuilder($"{style}Carry").Length(1).Carry(style, 1).Build();

    /// <summary>The kick of one shot: shoulders jolt back and the gun hand rises, then settle.</summary>
    public static AnimationClip Shoot(CarryStyle style)
    {
        var fore = CarriedPose(style, RFore);
        var chest = CarriedPose(style, Chest);
        return new ClipBuilder($"{style}Shoot")
            .Length(0.2f)
            .Carry(style, 0.2f, Chest, RFore)
            .Euler(Chest, 0, chest)
            .Euler(Chest, 0.04f, chest + new Vector3(-6, 0, 0))
            .Euler(Chest, 0.2f, chest)
            .Euler(RFore, 0, fore)
            .Euler(RFore, 0.04f, fore + new Vector3(-12, 0, 0))
            .Euler(RFore, 0.2f, fore)
            .Build();
    }

    /// <summary>A fresh magazine: the left hand leaves the grip for the belt and comes back, the chest turning with it.</summary>
    public static AnimationClip Reload(CarryStyle style, float seconds)
    {
        var arm = CarriedPose(style, LArm);
        var chest = CarriedPose(style, Chest);
        return new ClipBuilder($"{style}Reload")
            .Length(seconds)
            .Carry(style, seconds, LArm, Chest)
            .Euler(LArm, 0, arm)
            .Euler(LArm, seconds * 0.3f, -20, 0, -10)
            .Euler(LArm, seconds * 0.6f, arm + new Vector3(10, -10, 0))
            .Euler(LArm, seconds, arm)
            .Euler(Chest, 0, chest)
            .Euler(Chest, seconds * 0.4f, chest + new Vector3(10, 12, 0))
            .Euler(Chest, seconds, chest)
            .Build();
    }

    /// <summary>Falling: the knees drawn up, one higher than the other, slowly paddling.</summary>
    public static AnimationClip Fall() =>
        new ClipBuilder("Fall")
            .Length(1.2f)
            .Looping()
            .SampleEuler(LThigh, t => new Vector3(-48 + 10 * Sin(t / 1.2f), 0, -10))
            .SampleEuler(RThigh, t => new Vector3(-22 - 10 * Sin(t / 1.2f), 0, 10))
            .SampleEuler(LShin, t => new Vector3(80 - 10 * Sin(t / 1.2f), 0, 0))
            .SampleEuler(RShin, t => new Vector3(55 + 10 * Sin(t / 1.2f), 0, 0))
            .SampleEuler(LFoot, _ => new Vector3(20, 0, 0))
            .SampleEuler(RFoot, _ => new Vector3(14, 0, 0))
            .Build();

    /// <summary>A grenade held ready at the chest.</summary>
    public static AnimationClip GrenadeReady() =>
        new ClipBuilder("GrenadeReady")
            .Length(1)
            .Looping()
            .Carry(CarryStyle.Unarmed, 1, RArm, RFore)
            .Euler(RArm, 0, -55, 0, 12)
            .Euler(RArm, 1, -55, 0, 12)
            .Euler(RFore, 0, -70, 0, 0)
            .Euler(RFore, 1, -70, 0, 0)
            .Build();

    /// <summary>The pin pulled and the arm drawn back over the shoulder, where it stays while the grenade cooks.</summary>
    public static AnimationClip GrenadeCock() =>
        new ClipBuilder("GrenadeCock")
            .Length(0.45f)
            .Carry(CarryStyle.Unarmed, 0.45f, RArm, RFore, LArm)
            .Euler(RArm, 0, -55, 0, 12)
            .Euler(RArm, 0.45f, -160, 0, 20)
            .Euler(RFore, 0, -70, 0, 0)
            .Euler(RFore, 0.45f, -60, 0, 0)
            .Euler(LArm, 0, 0, 0, -6)
            .Euler(LArm, 0.45f, -70, 0, -20)
            .Build();

    /// <summary>A fresh grenade brought up from the belt to the ready pose.</summary>
    public static AnimationClip GrenadeDraw(float seconds) =>
        new ClipBuilder("GrenadeDraw")
            .Length(seconds)
            .Carry(CarryStyle.Unarmed, seconds, RArm, RFore)
            .Euler(RArm, 0, 20, 0, 30)
            .Euler(RArm, seconds, -55, 0, 12)
            .Euler(RFore, 0, -20, 0, 0)
            .Euler(RFore, seconds, -70, 0, 0)
            .Build();

    /// <summary>The turn's still legs.</summary>
    public static AnimationClip TurnStill() =>
        new ClipBuilder("TurnStill")
            .Length(1)
            .Looping()
            .Euler(LThigh, 0, -4, 0, -3)
            .Euler(LThigh, 1, -4, 0, -3)
            .Euler(RThigh, 0, 2, 0, 3)
            .Euler(RThigh, 1, 2, 0, 3)
            .Build();

    /// <summary>Stepping round on the spot, one foot then the other, the thighs swinging towards the turn.</summary>
    public static AnimationClip TurnStep(float direction) =>
        new ClipBuilder(direction < 0 ? "TurnLeft" : "TurnRight")
            .Length(0.6f)
            .Looping()
            .SampleEuler(LThigh, t => new Vector3(-28 * MathF.Max(0, Sin(t / 0.6f)), 14 * direction * Sin(t / 0.6f), -3))
            .SampleEuler(RThigh, t => new Vector3(-28 * MathF.Max(0, -Sin(t / 0.6f)), -14 * direction * Sin(t / 0.6f), 3))
            .SampleEuler(LShin, t => new Vector3(40 * MathF.Max(0, Sin(t / 0.6f)), 0, 0))
            .SampleEuler(RShin, t => new Vector3(40 * MathF.Max(0, -Sin(t / 0.6f)), 0, 0))
            .Build();

    /// <summary>
    /// A bend of the look: a second long, growing from none to a right angle of pitch (down for a positive sign), the
    /// spine and chest taking most of it so the gun follows, the head the rest.
    /// </summary>
    public static AnimationClip LookPitch(float sign) =>
        new ClipBuilder(sign > 0 ? "LookDown" : "LookUp")
            .Length(1)
            .AdditiveReference(LookNeutral)
            .Euler(Spine, 0, 0, 0, 0)
            .Euler(Spine, 1, sign * 90 * 0.35f, 0, 0)
            .Euler(Chest, 0, 0, 0, 0)
            .Euler(Chest, 1, sign * 90 * 0.55f, 0, 0)
            .Euler(Head, 0, 0, 0, 0)
            .Euler(Head, 1, sign * 90 * 0.1f, 0, 0)
            .Build();
}
