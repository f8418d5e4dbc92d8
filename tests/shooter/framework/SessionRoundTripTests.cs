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

    public SessionRoundTripTests()
    {
        Log.WriteToConsole = false;
        game = new HeadlessGame(options: new EngineOptions { HomeDirectory = Directory.CreateTempSubdirectory().FullName });
        ShooterModule.Install(game.Host, ["-deviceID", "tester"], backend: null);
    }

    [Fact]
    public void Five_rounds_of_practice_leave_only_the_menu_and_no_runner()
    {
        game.Load("Varnholt-Scene").RunUntil(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, 20, "the menu");
        Assert.Equal("tester", Global.PlayerService.PlayerData.UserID);
        for (var round = 0; round < 5; round++)
        {
            game.Click("Play");
            game.RunUntil(() => Global.Networking.IsConnected && !Global.Networking.IsBusy, 30, "the match");
            var gameRoot = game.Host.Scenes.FindFirst<NetworkGame>()!;
            game.RunUntil(() => gameRoot.ActivePlayerCount == 1, 5, "the player object");
            Assert.Equal("tester", gameRoot.ActivePlayers[0].UserID);

            Global.Networking.StopGame();
            game.RunUntil(() => !Global.Networking.HasSession && !Global.Networking.IsBusy, 30, "the menu again");
            Assert.Equal(["Varnholt-Menu"], game.Host.Scenes.Loaded.Where(w => !w.IsPersistent).Select(w => w.Name));
            Assert.Empty(game.Host.Scenes.FindAll<NetworkRunner>(includeInactive: true));
        }
    }

    public void Dispose()
    {
        game.Dispose();
        StaticState.ResetAll();
    }
}
