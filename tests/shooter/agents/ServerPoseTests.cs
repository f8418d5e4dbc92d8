/*
 * Pins down which joints a dedicated server poses and how often it poses a crowd. The first test
 * builds the rig, collects the transforms that hold a hitbox or the gun hand, and queries the
 * server's bone mask by the path PathBelow makes for each joint.
 */
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Tests.Agents;

public class ServerPoseTests
{
    [Fact]
    public void A_dedicated_server_poses_every_joint_that_carries_a_hitbox_or_the_gun_and_no_other()
    {
        using var game = new HeadlessGame(options: new EngineOptions { Headless = true, Clock = new ManualClock(1.0 / 60) });
        var root = new Entity("Agent");
        var hips = AgentRig.Build(root, AgentRig.Looks[0]);
        var carriers = root.GetComponentsInChildren<Hitbox>().Select(h => h.Transform).ToList();
        carriers.Add(hips.Find(AgentRig.RightHand)!.Transform);
        Assert.Equal(8, carriers.Count);
        // A joint's world pose depends on its parents, so the whole chain up to and including the
        // hips must be in the mask, not just the carrier.
        foreach (var carrier in carriers)
            for (var joint = carrier; joint != hips.Transform.Parent; joint = joint.Parent!)
                Assert.True(AgentRig.ServerBones.Includes(PathBelow(hips.Transform, joint)), joint.Entity.Name);
        // Only ever seen: the free hand, the shins and the feet.
        foreach (
            var seen in new[]
            {
                AgentRig.LeftHand,
                AgentRig.LeftHand[..AgentRig.LeftHand.LastIndexOf('/')],
                AgentRig.LeftFoot,
                "RightThigh/RightShin",
            }
        )
            Assert.False(AgentRig.ServerBones.Includes(seen), seen);
    }

    /// <summary>
    /// Rows sit on both sides of each step: 49 players give 1, 50 give 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    [InlineData(99, 2)]
    [InlineData(100, 4)]
    [InlineData(149, 4)]
    [InlineData(150, 6)]
    [InlineData(400, 6)]
    public void A_crowd_is_posed_one_tick_in_as_many_as_its_size_asks(int activePlayers, int frames) =>
        Assert.Equal(frames, Shooter.Framework.Agent.InterlaceFrames(activePlayers));

    static string PathBelow(Transform root, Transform bone)
    {
        // Names go in at the front because the walk climbs from bone to root. The root's own name
        // is left out, and the root must be an ancestor of the bone or the bone itself.
        var names = new List<string>();
        for (var t = bone; t != root; t = t.Parent!)
            names.Insert(0, t.Entity.Name);
        return string.Join('/', names);
    }
}
