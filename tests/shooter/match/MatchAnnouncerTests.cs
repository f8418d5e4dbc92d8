/*
 * Plays a single-player deathmatch headlessly, from the menu through the networking service, and
 * checks that the scene's announcer holds announcements of its own and stays silent while the
 * match timer is held. The constructor sets up a game with a temporary home directory, the test
 * then waits for menu, connection, rules and announcements in that order, and Dispose clears up.
 */
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>The announcer in a real match scene: a deathmatch alone.</summary>
public sealed class MatchAnnouncerTests : IDisposable
{
    readonly HeadlessGame game;

    public MatchAnnouncerTests()
    {
        Log.WriteToConsole = false;
        game = new HeadlessGame(options: new EngineOptions { HomeDirectory = Directory.CreateTempSubdirectory().FullName });
        ShooterModule.Install(game.Host, ["-deviceID", "U"], backend: null);
    }

    public void Dispose()
    {
        game.Dispose();
        // Global and the other static state outlive a game, so without this the next test would
        // begin with what this one left.
        StaticState.ResetAll();
    }

    [Fact]
    public void A_deathmatch_scene_runs_its_own_copies_of_the_deathmatch_announcements()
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
        var announcer = context.Announcer!;
        var heard = new List<string>();
        announcer.Announce += a => heard.Add(a.TextMessage);
        var mode = context.GameplayMode!;

        // DoesNotContain passes on an empty list, so the copies must be there before they are
        // compared.
        game.RunUntil(() => announcer.Announcements.Count > 0, 5, "the announcements");
        Assert.Equal(6, announcer.Announcements.Count);
        Assert.DoesNotContain(announcer.Announcements, a => mode.Announcements.Contains(a));

        // While the gun choice holds the timer back the full five minutes show, and nothing is called.
        game.Run(5);
        // 300 is five minutes in seconds; a running timer would have dropped to about 295 after
        // these five.
        Assert.Equal(300, mode.RemainingTime);
        Assert.Empty(heard);
    }
}
