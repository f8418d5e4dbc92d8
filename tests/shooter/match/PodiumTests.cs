/*
 * Tests the podium on its own, without a match: PodiumSet builds the PodiumManager in a headless
 * game, and the players and the winner come from delegates that the tests can set. Each test fills
 * the shared player list, lets the podium rank it and build its models, and then reads models,
 * clips or cameras back. Tests that check clips run the game for a second or more first, so that
 * the clip weights settle. Two plain cameras stand for those of a scene, one on and one off.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Content.Podium;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Match;

public sealed class PodiumTests : IDisposable
{
    readonly HeadlessGame game = new();
    readonly PodiumManager podium;
    readonly Camera main;
    readonly Camera spare;
    readonly List<PodiumPlayer> players = [];

    public PodiumTests()
    {
        Log.WriteToConsole = false;
        ShooterModule.Install(game.Host, ["-deviceID", "U"], backend: null);
        main = new Entity("Main Camera").AddComponent<Camera>();
        spare = new Entity("Spare Camera").AddComponent<Camera>();
        // Off from the start, to show that the podium restores each camera's earlier state and
        // does not just switch them all on.
        spare.Enabled = false;
        podium = PodiumSet.Build(new Vector3(50, 0, 0), 90);
        podium.PlayerSource = () => players;
        podium.Context = new SceneContext();
        game.RunFrames(1);
    }

    public void Dispose()
    {
        game.Dispose();
        StaticState.ResetAll();
    }

    static NetworkTemplateId Agent(int i) => Global.Settings!.Agent.Agents[i].AgentTemplate;

    PodiumPlayer Player(string name, byte position, int index, NetworkTemplateId agent = default) =>
        new(name, position, PlayerRef.FromIndex(index), agent);

    [Fact]
    public void The_three_best_stand_in_rank_order_with_the_unranked_last_and_ties_in_list_order()
    {
        players.AddRange([
            Player("Unranked", 0, 0, Agent(0)),
            Player("Bea", 2, 1, Agent(1)),
            Player("Cal", 1, 2, Agent(2)),
            Player("Dee", 2, 3, Agent(0)),
        ]);
        // Position 0 means unranked and sorts behind the ranks, although it is the smallest
        // number: positions 0, 2, 1, 2 give Cal (1), then Bea and Dee (both 2, in list order), and
        // Unranked drops out as fourth.
        Assert.Equal(["Cal", "Bea", "Dee"], podium.GetTopThreePlayers().Select(p => p.Nickname));

        // Removes Cal and Dee, leaving Unranked and Bea; Bea's rank 2 is now the best, so Bea
        // takes the top step with agent 1, the Warden.
        players.RemoveRange(2, 2);
        podium.PositionTopThreePlayers();
        // Only two: the third place stays empty, and the unranked player is second.
        Assert.Equal(2, podium.PodiumAgents.Count);
        Assert.Equal(["Agent.Warden.Menu", "Agent.Ranger.Menu"], podium.PodiumAgents.Select(m => m.Name));
        var first = podium.GetPodiumPosition(1)!;
        Assert.Equal(first.Position, podium.PodiumAgents[0].Transform.Position);
        Assert.Equal(new Vector3(1.2f), podium.PodiumAgents[0].Transform.LocalScale);
        Assert.Null(podium.GetPodiumPosition(4));
    }

    [Fact]
    public void The_winner_cheers_the_others_hang_their_heads_and_an_unknown_agent_is_shown_as_a_random_one()
    {
        // Makes the player with index 1, "Me", the local one; its network agent is 0, the Ranger,
        // yet the profile's Scout has to win.
        podium.Context!.LocalPlayerRef = PlayerRef.FromIndex(1);
        podium.Context.PlayerData = new PlayerData { AgentID = "Agent.Scout" };
        players.AddRange([
            Player("Winner", 1, 0, Agent(1)),
            Player("Me", 2, 1, Agent(0)),
            Player("Stranger", 3, 2, NetworkTemplateId.FromName("gone")),
        ]);
        podium.PositionTopThreePlayers();
        game.Run(1);

        var models = podium.PodiumAgents;
        Assert.Equal(3, models.Count);
        // The local player wears what the profile chose, not what the network says.
        Assert.Equal(["Agent.Warden.Menu", "Agent.Scout.Menu"], models.Take(2).Select(m => m.Name));
        Assert.EndsWith(".Menu", models[2].Name);
        Assert.Equal(["Victory", "Defeat", "Defeat"], models.Select(Playing));
    }

    [Fact]
    public void After_a_match_nobody_won_the_best_placed_stands_on_top_and_nobody_cheers()
    {
        players.AddRange([Player("Last out", 1, 0, Agent(0)), Player("Before", 2, 1, Agent(1)), Player("First out", 3, 2, Agent(2))]);
        // None says that nobody won, which overrides position 1: the first in rank does cheer in
        // the test above, which leaves WinnerSource alone.
        podium.WinnerSource = () => PlayerRef.None;
        podium.PositionTopThreePlayers();
        game.Run(1);

        var models = podium.PodiumAgents;
        Assert.Equal(
            [podium.GetPodiumPosition(1)!.Position, podium.GetPodiumPosition(2)!.Position, podium.GetPodiumPosition(3)!.Position],
            models.Select(m => m.Transform.Position)
        );
        Assert.All(models, m => Assert.Equal("Defeat", Playing(m)));
        var confetti = podium.GetPodiumPosition(1)!.Entity.GetComponentInChildren<ParticleSystem>()!;
        Assert.False(confetti.IsPlaying);

        // A known winner cheers on the top step.
        podium.WinnerSource = () => PlayerRef.FromIndex(0);
        podium.PositionTopThreePlayers();
        game.Run(1);
        Assert.Equal(["Victory", "Defeat", "Defeat"], podium.PodiumAgents.Select(Playing));
        Assert.True(confetti.IsPlaying);
    }

    [Fact]
    public void Every_player_on_the_podium_turns_to_its_camera_and_the_defeated_still_show_their_faces()
    {
        players.AddRange([Player("Winner", 1, 0, Agent(0)), Player("Second", 2, 1, Agent(1)), Player("Third", 3, 2, Agent(2))]);
        podium.PositionTopThreePlayers();
        game.Run(2);

        var eye = podium._podiumCamera!.Transform.Position;
        foreach (var model in podium.PodiumAgents)
        {
            var body = model.Transform;
            var facing = Vector3.Transform(Vector3.UnitZ, body.Rotation);
            // Height is dropped, so only the turn about the vertical axis counts; the limit of one
            // degree is a dot product of about 0.99985.
            var toCamera = Vector3.Normalize((eye - body.Position) with { Y = 0 });
            Assert.True(Vector3.Dot(facing, toCamera) > MathF.Cos(1 * MathF.PI / 180), $"{model.Name} turns away from the camera");
            // A head bowed far below the camera's line shows only its crown, which reads as a back; the winner throws its head back.
            if (Playing(model) != "Defeat")
                continue;
            var head = model.Find(AgentRig.Hips + "/" + AgentRig.Head)!.Transform;
            var look = Vector3.Transform(Vector3.UnitZ, head.Rotation);
            // Here the height stays in, since a bow is a pitch of the head; the arccosine gives
            // the angle in radians, turned into degrees for the limit of 30.
            var angle = MathF.Acos(Vector3.Dot(look, Vector3.Normalize(eye - head.Position))) * 180 / MathF.PI;
            Assert.True(angle < 30, $"{model.Name} looks {angle:F0}° away from the camera");
        }
    }

    /// <summary>
    /// Throws unless exactly one clip carries nearly all the weight, so call it only after enough
    /// frames for a blend to settle.
    /// </summary>
    static string Playing(Entity model) => model.GetComponentInChildren<ClipPlayer>()!.States.Single(s => s.Weight > 0.99f).Name;

    [Fact]
    public void The_podium_camera_stands_in_for_the_others_and_gives_them_back_as_they_were()
    {
        players.Add(Player("Solo", 1, 0, Agent(0)));
        podium.DeactivatePodiumCamera();
        Assert.True(main.Enabled);

        podium.ActivatePodiumCamera();
        // A copy, so that the first model can still be compared after the podium's own list
        // changes.
        var models = podium.PodiumAgents.ToList();
        // A second activation must not record the cameras afresh: it would find the main one off
        // and leave it off at the end.
        podium.ActivatePodiumCamera();
        Assert.Equal((false, false, true), (main.Enabled, spare.Enabled, podium._podiumCamera!.Enabled));
        Assert.Single(models);

        podium.DeactivatePodiumCamera();
        Assert.Equal((true, false, false), (main.Enabled, spare.Enabled, podium._podiumCamera.Enabled));
        // The models stay for the way back; they are made again only when one has gone.
        podium.ActivatePodiumCamera();
        Assert.Same(models[0], podium.PodiumAgents[0]);
        podium.PodiumAgents[0].DestroyImmediate();
        podium.DeactivatePodiumCamera();
        podium.ActivatePodiumCamera();
        Assert.NotSame(models[0], podium.PodiumAgents[0]);

        // Called with the podium camera on, so ending the game has to hand the view back as well
        // as remove the models.
        podium.OnGameEnd();
        Assert.Empty(podium.PodiumAgents);
        Assert.Equal((true, false), (main.Enabled, podium._podiumCamera.Enabled));
    }
}
