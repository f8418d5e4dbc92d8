using System.Numerics;
using Tellimo.Engine.Animation;
using Tellimo.Modules.Animation;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>How the arms carry what is in hand while the legs move.</summary>
public enum CarryStyle
{
    Unarmed,
    Pistol,
    Rifle,
}

/// <summary>
/// Every clip of an agent, posed procedurally. The move sets are blend trees whose node positions are ground
/// speeds in metres a second (x right, y ahead), so the walk speed is the length of the blended position and the
/// feet cover exactly the ground the body does.
/// </summary>
public static partial class AgentClips
{
    const string Spine = "Spine";
    const string Chest = AgentRig.Chest;
    const string Head = AgentRig.Head;
    const string LArm = "Spine/Chest/LeftShoulder/LeftArm";
    const string LFore = "Spine/Chest/LeftShoulder/LeftArm/LeftForearm";
    const string RArm = "Spine/Chest/RightShoulder/RightArm";
    const string RFore = "Spine/Chest/RightShoulder/RightArm/RightForearm";
    const string LThigh = "LeftThigh";
    const string LShin = "LeftThigh/LeftShin";
    const string LFoot = AgentRig.LeftFoot;
    const string RThigh = "RightThigh";
    const string RShin = "RightThigh/RightShin";
    const string RFoot = AgentRig.RightFoot;

    /// <summary>Nodes of a move set: 0 idle, 1 ahead, 2 back, then the sides and diagonals, 3, 5 and 7 mirrored of 4, 6 and 8.</summary>
    public static readonly (string Name, float AngleDegrees, float Speed)[] MoveNodes =
    [
        ("Idle", 0, 0),
        ("Forward", 0, 6),
        ("Backward", 180, 4),
        ("Left", -90, 5),
        ("Right", 90, 5),
        ("ForwardLeft", -45, 5.5f),
        ("ForwardRight", 45, 5.5f),
        ("BackwardLeft", -135, 4.5f),
        ("BackwardRight", 135, 4.5f),
    ];

    /// <summary>Metres covered by one stride (one foot's step): a full gait cycle is two.</summary>
    const float Stride = 1.45f;

    public static Vector2 NodePosition(int node)
    {
        var (_, angle, speed) = MoveNodes[node];
        var a = angle * MathF.PI / 180;
        return new Vector2(MathF.Sin(a) * speed, MathF.Cos(a) * speed);
    }

    public static BlendTreeNode[] MoveSet(CarryStyle style)
    {
        var nodes = new BlendTreeNode[MoveNodes.Length];
        for (var i = 0; i < nodes.Length; i++)
        {
            var position = NodePosition(i);
            nodes[i] = new BlendTreeNode
            {
                Clip = i == 0 ? Idle(style) : Gait($"{style}{MoveNodes[i].Name}", position, style),
                Position = position,
            };
        }
        return nodes;
    }

    static float Sin(float t) => MathF.Sin(MathF.Tau * t);

    /// <summary>The carried pose of a way of carrying, the arms swinging with the gait when the hands are empty and barely with a gun.</summary>
    static void Arms(ClipBuilder b, CarryStyle style, Func<float, float> sway)
    {
        var swing = style == CarryStyle.Unarmed ? 24 : 2;
        foreach (var (path, pose) in Carried(style))
        {
            var side =
                path == LArm ? 1
                : path == RArm ? (style == CarryStyle.Unarmed ? -1 : 1)
                : 0;
            if (side == 0)
                b.SampleEuler(path, _ => pose);
            else
                b.SampleEuler(path, t => pose + new Vector3(side * swing * sway(t), 0, 0));
        }
    }

    public static AnimationClip Idle(CarryStyle style)
    {
        var b = new ClipBuilder($"{style}Idle").Length(2.4f).Looping();
        b.SamplePosition("", t => new Vector3(0, AgentRig.HipsHeight - 0.01f - 0.008f * Sin(t / 2.4f * 2), 0));
        b.SampleEuler(Spine, t => new Vector3(2 + 1.5f * Sin(t / 2.4f), SpineTurn(style), 0));
        b.SampleEuler(LThigh, _ => new Vector3(-4, 0, -3));
        b.SampleEuler(RThigh, _ => new Vector3(2, 0, 3));
        b.SampleEuler(LShin, _ => new Vector3(6, 0, 0));
        b.SampleEuler(RShin, _ => new Vector3(4, 0, 0));
        Arms(b, style, t => Sin(t / 2.4f));
        return b.Build();
    }

    /// <summary>
    /// One gait at a ground velocity: the legs swing along the direction of travel, the stride fixed so that the
    /// cycle's length is the time it takes to cover two strides at that speed.
    /// </summary>
    public static AnimationClip Gait(string name, Vector2 velocity, CarryStyle style)
    {
        var speed = velocity.Length();
        var length = 2 * Stride / speed;
        var ahead = velocity.Y / speed;
        var side = velocity.X / speed;
        var run = Math.Clamp((speed - 3) / 3, 0, 1);
        float Phase(float t) => Sin(t / length);
        float Phase90(float t) => Sin(t / length + 0.25f);
        var swing = 28 + 14 * run;
        var b = new ClipBuilder(name).Length(length).Looping();
        b.SamplePosition("", t => new Vector3(0, AgentRig.HipsHeight - 0.03f * run + 0.045f * MathF.Abs(Phase(t)), 0));
        b.SampleEuler(Spine, t => new Vector3(4 + 10 * run * ahead, SpineTurn(style) + 5 * Phase(t) * ahead, -4 * side));
        b.SampleEuler(LThigh, t => new Vector3(-swing * ahead * Phase(t), 0, -swing * 0.6f * side * Phase(t)));
        b.SampleEuler(RThigh, t => new Vector3(swing * ahead * Phase(t), 0, swing * 0.6f * side * Phase(t)));
        // The knee bends on the leg that swings through, and only ever backwards.
        b.SampleEuler(LShin, t => new Vector3(12 + (35 + 25 * run) * MathF.Max(0, Phase90(t)), 0, 0));
        b.SampleEuler(RShin, t => new Vector3(12 + (35 + 25 * run) * MathF.Max(0, -Phase90(t)), 0, 0));
        b.SampleEuler(LFoot, t => new Vector3(-10 * Phase(t), 0, 0));
        b.SampleEuler(RFoot, t => new Vector3(10 * Phase(t), 0, 0));
        Arms(b, style, Phase);
        return b.Build();
    }

    /// <summary>
    /// Keys the carried pose on every upper-body bone the action leaves alone: a masked layer would otherwise drop
    /// them to the rest pose and the gun would hang from a limp arm.
    /// </summary>
    static ClipBuilder Hold(this ClipBuilder b, float length, params string[] animated)
    {
        (string Path, Vector3 Pose)[] carried =
        [
            (RArm, new(-50, 0, 6)),
            (RFore, new(-40, 0, 0)),
            (LArm, new(-78, 34, 0)),
            (LFore, new(-12, 0, 0)),
            (Chest, Vector3.Zero),
        ];
        foreach (var (path, pose) in carried)
            if (Array.IndexOf(animated, path) < 0)
                b.Euler(path, 0, pose).Euler(path, length, pose);
        return b;
    }

    /// <summary>Upper-body actions, with the lengths the gameplay reads (equip arms the weapon at 0.4, a grenade leaves at 0.45).</summary>
    public static AnimationClip Equip() =>
        new ClipBuilder("Equip")
            .Length(0.6f)
            .Hold(0.6f, RArm, Chest)
            .Euler(RArm, 0, 20, 0, 30)
            .Euler(RArm, 0.3f, -60, 0, 10)
            .Euler(RArm, 0.6f, -84, 8, 4)
            .Euler(Chest, 0, 0, -12, 0)
            .Euler(Chest, 0.6f, 0, 0, 0)
            .Build();

    public static AnimationClip Unequip() =>
        new ClipBuilder("Unequip")
            .Length(0.4f)
            .Hold(0.4f, RArm)
            .Euler(RArm, 0, -84, 8, 4)
            .Euler(RArm, 0.25f, -20, 0, 30)
            .Euler(RArm, 0.4f, 20, 0, 30)
            .Build();

    public static AnimationClip Reload(float seconds) =>
        new ClipBuilder("Reload")
            .Length(seconds)
            .Hold(seconds, LArm, Chest)
            .Euler(LArm, 0, -78, 34, 0)
            .Euler(LArm, seconds * 0.3f, -20, 0, -10)
            .Euler(LArm, seconds * 0.6f, -60, 30, 0)
            .Euler(LArm, seconds, -78, 34, 0)
            .Euler(Chest, 0, 0, 0, 0)
            .Euler(Chest, seconds * 0.4f, 10, 12, 0)
            .Euler(Chest, seconds, 0, 0, 0)
            .Build();

    /// <summary>The kick of one shot: shoulders jolt back and settle.</summary>
    public static AnimationClip Shoot() =>
        new ClipBuilder("Shoot")
            .Length(0.2f)
            .Hold(0.2f, Chest, RFore)
            .Euler(Chest, 0, 0, 0, 0)
            .Euler(Chest, 0.04f, -6, 0, 0)
            .Euler(Chest, 0.2f, 0, 0, 0)
            .Euler(RFore, 0, -40, 0, 0)
            .Euler(RFore, 0.04f, -52, 0, 0)
            .Euler(RFore, 0.2f, -40, 0, 0)
            .Build();

    public static AnimationClip GrenadeArm() =>
        new ClipBuilder("GrenadeArm")
            .Length(0.45f)
            .Hold(0.45f, RArm, RFore)
            .Euler(RArm, 0, -30, 0, 10)
            .Euler(RArm, 0.45f, -160, 0, 20)
            .Euler(RFore, 0.45f, -60, 0, 0)
            .Build();

    public static AnimationClip GrenadeHold() =>
        new ClipBuilder("GrenadeHold")
            .Length(1)
            .Looping()
            .Hold(1, RArm, RFore)
            .Euler(RArm, 0, -160, 0, 20)
            .Euler(RArm, 1, -160, 0, 20)
            .Euler(RFore, 0, -60, 0, 0)
            .Euler(RFore, 1, -60, 0, 0)
            .Build();

    public static AnimationClip Throw() =>
        new ClipBuilder("Throw")
            .Length(0.8f)
            .Hold(0.8f, RArm, Chest)
            .Euler(RArm, 0, -160, 0, 20)
            .Euler(RArm, 0.45f, -70, 0, 0)
            .Euler(RArm, 0.8f, -20, 0, 6)
            .Euler(Chest, 0, 0, 10, 0)
            .Euler(Chest, 0.45f, 12, -20, 0)
            .Euler(Chest, 0.8f, 0, 0, 0)
            .Build();

    public static AnimationClip Jump() =>
        new ClipBuilder("Jump")
            .Length(0.6f)
            .Euler(LThigh, 0, 0, 0, 0)
            .Euler(LThigh, 0.3f, -50, 0, 0)
            .Euler(LShin, 0.3f, 70, 0, 0)
            .Euler(RThigh, 0.3f, -20, 0, 0)
            .Euler(RShin, 0.3f, 40, 0, 0)
            .Euler(LThigh, 0.6f, -30, 0, 0)
            .Euler(RThigh, 0.6f, -10, 0, 0)
            .Build();

    public static AnimationClip Land() =>
        new ClipBuilder("Land")
            .Length(0.3f)
            .Position("", 0, new(0, AgentRig.HipsHeight - 0.16f, 0))
            .Position("", 0.3f, new(0, AgentRig.HipsHeight, 0))
            .Euler(LThigh, 0, -40, 0, 0)
            .Euler(RThigh, 0, -40, 0, 0)
            .Euler(LShin, 0, 70, 0, 0)
            .Euler(RShin, 0, 70, 0, 0)
            .Euler(LThigh, 0.3f, 0, 0, 0)
            .Euler(RThigh, 0.3f, 0, 0, 0)
            .Euler(LShin, 0.3f, 0, 0, 0)
            .Euler(RShin, 0.3f, 0, 0, 0)
            .Build();

    /// <summary>Look poses on a 3 by 2 grid (left, centre, right by up, down), additive on the chest and head.</summary>
    /// <summary>A bend towards a look direction: spine and chest take most of the pitch, so the gun follows the aim; the head the rest.</summary>
    public static AnimationClip Look(float yaw, float pitch) =>
        new ClipBuilder($"Look{yaw:+0;-0;0}x{pitch:+0;-0;0}")
            .Length(1)
            // Measured against the upright pose, so the bend is what the layer adds on top of the body's own.
            .AdditiveReference(LookNeutral)
            .Euler(Spine, 0, pitch * 0.35f, yaw * 0.2f, 0)
            .Euler(Spine, 1, pitch * 0.35f, yaw * 0.2f, 0)
            .Euler(Chest, 0, pitch * 0.55f, yaw * 0.3f, 0)
            .Euler(Chest, 1, pitch * 0.55f, yaw * 0.3f, 0)
            .Euler(Head, 0, pitch * 0.1f, yaw * 0.5f, 0)
            .Euler(Head, 1, pitch * 0.1f, yaw * 0.5f, 0)
            .Build();

    static readonly AnimationClip LookNeutral = new ClipBuilder("LookNeutral")
        .Length(1)
        .Euler(Spine, 0, 0, 0, 0)
        .Euler(Chest, 0, 0, 0, 0)
        .Euler(Head, 0, 0, 0, 0)
        .Build();

    /// <summary>The look grid as blend-tree nodes, each at the yaw and pitch it bends to, with a level row between.</summary>
    public static BlendTreeNode[] LookNodes() =>
        [
            .. from pitch in new[] { -60f, 0, 60 }
            from yaw in new[] { -60f, 0, 60 }
            select new BlendTreeNode { Clip = Look(yaw, pitch), Position = new Vector2(yaw, pitch) },
        ];

    public static IEnumerable<AnimationClip> LookGrid()
    {
        foreach (var pitch in new[] { -60f, 60f })
        foreach (var yaw in new[] { -60f, 0f, 60f })
            yield return Look(yaw, pitch);
    }

    public static AnimationClip Dead() =>
        new ClipBuilder("Dead")
            .Length(0.9f)
            .Position("", 0, new(0, AgentRig.HipsHeight, 0))
            .Position("", 0.9f, new(0, 0.2f, -0.5f), Engine.Maths.Ease.OutBounce)
            .Euler("", 0, 0, 0, 0)
            .Euler("", 0.9f, -82, 0, 0, Engine.Maths.Ease.OutBounce)
            .Euler(LArm, 0.9f, 0, 0, -80)
            .Euler(RArm, 0.9f, 0, 0, 80)
            .Euler(LThigh, 0.9f, -10, 0, -12)
            .Euler(RThigh, 0.9f, 8, 0, 12)
            .Build();

    /// <summary>Hanging in the jetpack's harness: legs trailing, arms out for balance.</summary>
    public static AnimationClip Jetpack() =>
        new ClipBuilder("Jetpack")
            .Length(1.6f)
            .Looping()
            .SampleEuler(LThigh, t => new Vector3(14 + 6 * Sin(t / 1.6f), 0, -4))
            .SampleEuler(RThigh, t => new Vector3(8 - 6 * Sin(t / 1.6f), 0, 4))
            .SampleEuler(LShin, _ => new Vector3(30, 0, 0))
            .SampleEuler(RShin, _ => new Vector3(22, 0, 0))
            .SampleEuler(LArm, t => new Vector3(-20, 0, -40 - 6 * Sin(t / 1.6f)))
            .SampleEuler(RArm, t => new Vector3(-20, 0, 40 + 6 * Sin(t / 1.6f)))
            .Active("Jetpack", 0, true)
            .Build();

    /// <summary>Turning on the spot, one clip per eighth of a turn and the still pose: feet step round with the hips.</summary>
    public static IEnumerable<AnimationClip> Turns()
    {
        for (var i = -4; i <= 4; i++)
        {
            var angle = i * 45f;
            yield return new ClipBuilder($"Turn{angle:+0;-0;0}")
                .Length(0.5f)
                .Euler("", 0, 0, -angle, 0)
                .Euler("", 0.5f, 0, 0, 0, Engine.Maths.Ease.OutQuad)
                .Euler(LThigh, 0.25f, -20 * Math.Sign(i), 0, 0)
                .Euler(RThigh, 0.25f, 20 * Math.Sign(i), 0, 0)
                .Euler(LThigh, 0.5f, 0, 0, 0)
                .Euler(RThigh, 0.5f, 0, 0, 0)
                .Build();
        }
    }
}
