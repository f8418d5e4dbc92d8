/*
 * Runs a real single-player deathmatch scene headlessly and checks two things in it: the
 * announcer's own announcements while the timer is held, and the hand-over between the player
 * camera and the podium camera. Both tests go through StartMatch, which returns the scene context
 * once the rules are active, and reach the announcer, mode, camera and runner from that context.
 * xUnit builds a new instance for each test, so each one gets its own game and temporary home
 * directory.
 */
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>The announcer and the podium in a real match scene: a deathmatch alone.</summary>
public sealed class MatchPresentationTests : IDisposable
{
    readonly HeadlessGame game;

    public MatchPresentationTests()
    {
        Log.WriteToConsole = false;
        game = new HeadlessGame(options: new EngineOptions { HomeDirectory = Directory.CreateTempSubdirectory().FullName });
        ShooterModule.Install(game.Host, ["-deviceID", "U"], backend: null);
    }

    public void Dispose()
    {
        game.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// Each wait guards the step after it: the menu before StartGame, a finished connection before
    /// Peers[0] is read, and active rules before the context is returned. The last pattern also
    /// fails while the mode is still null.
    /// </summary>
    SceneContext StartMatch()
    {
        game.Load("Varnholt-Menu");
        game.RunUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, 30, "the menu");
        Global.Networking.StartGame(
            new SessionRequest
            {
                UserID = "U",
                GameMode = GameMode.Single,
                SessionName = "alone",
                ScenePath = Content.VarnholtDefaults.GameScenePath,
                GameplayType = EGameplayType.Deathmatch,
                MaxPlayers = 8,
                CustomLobby = Matchmaking.LobbyName,
                Region = "local",
                IPAddress = "",
            }
        );
        game.RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, 60, "the match");
        var context = Global.Networking.Peers[0].Context!;
        game.RunUntil(() => context.GameplayMode is { State: GameplayMode.EState.Active }, 30, "the rules");
        return context;
    }

    [Fact]
    public void A_deathmatch_scene_runs_its_own_copies_of_the_deathmatch_announcements()
    {
        var context = StartMatch();
        var announcer = context.Announcer!;
        var heard = new List<string>();
        // Subscribed once the rules are active, so the list holds only calls made from here on.
        announcer.Announce += a => heard.Add(a.TextMessage);
        var mode = context.GameplayMode!;

        game.RunUntil(() => announcer.Announcements.Count > 0, 5, "the announcements");
        Assert.Equal(6, announcer.Announcements.Count);
        Assert.DoesNotContain(announcer.Announcements, a => mode.Announcements.Contains(a));

        // While the gun choice holds the timer back the full five minutes show, and nothing is called.
        game.Run(5);
        Assert.Equal(300, mode.RemainingTime);
        Assert.Empty(heard);
        // It saw the whole five minutes when it started, so it still waits for the last one.
        Assert.False(announcer.Announcements.OfType<RemainingTimeAnnouncement>().Single().IsFinished);
    }

    [Fact]
    public void The_match_scene_podium_keeps_the_player_camera_off_until_it_gives_it_back()
    {
        var context = StartMatch();
        var world = context.Runner!.Scene;
        // Inactive entities are searched too, since the podium need not be active during play.
        var podium = world.FindFirst<PodiumManager>(includeInactive: true)!;
        var main = context.Camera!.Camera!;
        Assert.Same(context, podium.Context);
        Assert.True(main.Enabled);

        podium.PositionTopThreePlayers();
        podium.ActivatePodiumCamera();
        // A whole second of frames, so that anything in the scene that turns the player camera on
        // again would show.
        game.Run(1);
        Assert.Equal((false, true), (main.Enabled, podium._podiumCamera!.Enabled));
        // One player in the match gives one model.
        Assert.Single(podium.PodiumAgents);

        podium.DeactivatePodiumCamera();
        game.Run(0.5);
        Assert.Equal((true, false), (main.Enabled, podium._podiumCamera.Enabled));
    }
}
