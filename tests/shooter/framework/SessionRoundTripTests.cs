/*
 * Drives the shooter by clicking widgets by name and waiting on conditions with a time limit, to
 * check that a practice session, finished or cancelled while loading, leads back to a lone menu
 * scene. ToMenu has to come before ChoosePractice, whose clicks need the menu's buttons. The
 * preview test needs no menu and works on bare entities.
 */
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Framework;

/// <summary>Practice from the menu and back, headless, through the real driver, scenes and runner.</summary>
public sealed class SessionRoundTripTests : IDisposable
{
    readonly HeadlessGame game;

    public SessionRoundTripTests() => game = ShooterGame.Create();

    [Fact]
    public void Five_rounds_of_practice_leave_only_the_menu_and_no_runner()
    {
        game.ToMenu();
        // The id is the device id that ShooterGame.Create passes on the command line by default.
        Assert.Equal("tester", Global.PlayerService.PlayerData.UserID);
        ChoosePractice();
        // Practice is chosen once, before the loop, so later rounds press Play on the menu that
        // the round before came back to.
        for (var round = 0; round < 5; round++)
        {
            game.Click("Play");
            game.RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, 30, "the match");
            // Looked up anew in each round, because the match scene is gone once the menu is back.
            var gameRoot = game.Host.Scenes.FindFirst<NetworkGame>()!;
            // The player, then the seven bots of practice a second after the rules start.
            game.RunUntil(() => gameRoot.ActivePlayerCount == 8, 10, "the player and the bots");
            Assert.Single(gameRoot.ActivePlayers, p => p.UserID == "tester");
            // The scene came with the session: its own starter stood down.
            Assert.Null(gameRoot.Entity.World!.FindFirst<StandaloneManager>(includeInactive: true));
            // The match's UI came in from its own scene, which is gone again.
            Assert.NotNull(gameRoot.Entity.World!.FindFirst<Tellimo.Shooter.UI.UIGameplayView>(includeInactive: true));
            Assert.False(game.Host.Scenes.IsLoaded("Varnholt-GameplayUI"));

            Global.Networking.StopGame();
            game.RunUntil(() => !Global.Networking.HasSession && !Global.Networking.IsBusy, 30, "the menu again");
            // Persistent worlds are left out of the comparison, which is about the scenes that
            // come and go.
            Assert.Equal(["Varnholt-Menu"], game.Host.Scenes.Loaded.Where(w => !w.IsPersistent).Select(w => w.Name));
            Assert.Empty(game.Host.Scenes.FindAll<NetworkRunner>(includeInactive: true));
        }
    }

    [Fact]
    public void Escape_on_the_loading_screen_and_yes_goes_back_to_the_menu()
    {
        game.ToMenu();
        ChoosePractice();
        // Waiting for the fade makes Escape arrive while the loading screen is up; the two frames
        // after it let the question appear before Yes is clicked.
        game.Click("Play").RunUntil(() => game.Host.Scenes.FindFirst<LoadingScene>() is { IsFading: true }, 10, "the loading screen");
        game.Press(Key.Escape).RunFrames(2).Click("Yes");
        game.RunUntil(() => !Global.Networking.HasSession && !Global.Networking.IsBusy, 30, "the menu again");
        Assert.Equal(["Varnholt-Menu"], game.Host.Scenes.Loaded.Where(w => !w.IsPersistent).Select(w => w.Name));
    }

    void ChoosePractice()
    {
        game.Click("GameModes").RunFrames(2).Click("Mode1").Click("Confirm").RunFrames(2);
        Assert.Equal("Practice", UIMainMenuView._currentSessionGameMode);
    }

    [Fact]
    public void Dragging_the_preview_50_pixels_right_turns_it_10_degrees_left()
    {
        var turntable = new Entity("Turntable");
        var preview = new Entity("Preview").AddComponent<PlayerPreview>();
        preview.agentParent = turntable.Transform;
        preview.RotateFromDeltaX(50);
        // Euler angles may come back as 350 instead of -10, so values over 180 have 360 taken off.
        // 50 pixels giving -10 degrees is -0.2 degrees a pixel.
        Assert.Equal(
            -10,
            turntable.Transform.EulerAngles.Y > 180 ? turntable.Transform.EulerAngles.Y - 360 : turntable.Transform.EulerAngles.Y,
            3
        );
    }

    public void Dispose()
    {
        game.Dispose();
        StaticState.ResetAll();
    }
}
