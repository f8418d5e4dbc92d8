using System.Numerics;
using Tellimo.Engine.Animation;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>The end of a match: the winner cheers, the others take it badly. Both loop until the podium goes.</summary>
public static partial class AgentClips
{
    public const string VictoryClip = "Victory";
    public const string DefeatClip = "Defeat";

    /// <summary>Both fists up in a V, pumping, with a hop on every second beat and the head thrown back.</summary>
    public static AnimationClip Victory()
    {
        const float length = 1.2f;
        var b = new ClipBuilder(VictoryClip).Length(length).Looping();
        float Beat(float t) => MathF.Abs(Sin(t / length));
        b.SamplePosition("", t => new Vector3(0, AgentRig.HipsHeight + 0.09f * Beat(t), 0));
        b.SampleEuler(Spine, t => new Vector3(-6 - 4 * Beat(t), 0, 0));
        b.SampleEuler(Head, t => new Vector3(-14 - 6 * Beat(t), 0, 0));
        b.SampleEuler(LArm, t => new Vector3(-10, 0, -150 + 14 * Beat(t)));
        b.SampleEuler(RArm, t => new Vector3(-10, 0, 150 - 14 * Beat(t)));
        b.SampleEuler(LFore, t => new Vector3(-20 - 40 * Beat(t), 0, 0));
        b.SampleEuler(RFore, t => new Vector3(-20 - 40 * Beat(t), 0, 0));
        // The knees give a little as the body lands between hops.
        b.SampleEuler(LThigh, t => new Vector3(-12 * (1 - Beat(t)), 0, -4));
        b.SampleEuler(RThigh, t => new Vector3(-12 * (1 - Beat(t)), 0, 4));
        b.SampleEuler(LShin, t => new Vector3(20 * (1 - Beat(t)), 0, 0));
        b.SampleEuler(RShin, t => new Vector3(20 * (1 - Beat(t)), 0, 0));
        return b.Build();
    }

    /// <summary>
    /// Slumped: head low and shaking slowly, shoulders forward, hands hanging, weight on one leg. The bow stays shallow
    /// enough that the face still shows to a camera in front, so a defeated player reads as facing it.
    /// </summary>
    public static AnimationClip Defeat()
    {
        const float length = 3.2f;
        var b = new ClipBuilder(DefeatClip).Length(length).Looping();
        b.SamplePosition("", t => new Vector3(0.02f, AgentRig.HipsHeight - 0.035f - 0.01f * Sin(t / length * 2), 0));
        b.SampleEuler("", _ => new Vector3(0, 0, 3));
        b.SampleEuler(Spine, t => new Vector3(7 + 2 * Sin(t / length * 2), 0, -2));
        b.SampleEuler(Chest, _ => new Vector3(4, 0, 0));
        b.SampleEuler(Head, t => new Vector3(9, 10 * Sin(t / length), 0));
        b.SampleEuler(LArm, _ => new Vector3(12, 0, 3));
        b.SampleEuler(RArm, _ => new Vector3(12, 0, -3));
        b.SampleEuler(LFore, _ => new Vector3(-8, 0, 0));
        b.SampleEuler(RFore, _ => new Vector3(-8, 0, 0));
        b.SampleEuler(LThigh, _ => new Vector3(-6, 0, -3));
        b.SampleEuler(RThigh, _ => new Vector3(2, 0, 1));
        b.SampleEuler(LShin, _ => new Vector3(12, 0, 0));
        b.SampleEuler(RShin, _ => new Vector3(2, 0, 0));
        return b.Build();
    }
}
