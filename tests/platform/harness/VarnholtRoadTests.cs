using Tellimo.SDK.Session;
using static Tellimo.Platform.Tests.Harness.RealMatch;

namespace Tellimo.Platform.Tests.Harness;

/// <summary>The hub's own road into the shooter: its only link is the scene it loads, and the shooter takes it from there.</summary>
public class VarnholtRoadTests
{
    static string[] Open(Tellimo.Engine.Testing.HeadlessGame game) =>
        [.. game.Host.Scenes.Loaded.Where(w => !w.IsPersistent).Select(w => w.Name)];

    [Theory(Timeout = Bounds.RealBackendTestMs)]
    [InlineData("practice")]
    [InlineData("competitive")]
    public async Task The_hub_road_ends_in_the_shooters_menu_alone(string type)
    {
        await using var hub = await HubFixture.StartAsync();
        using var wire = new MatchWire();
        using var game = ToTheGame(
            hub,
            type,
            wire,
            out _,
            out var scene,
            gameName: "Varnholt",
            gameScene: "Varnholt-Scene",
            // As the desktop host does on every launch, before any scene.
            beforeLoad: (g, arguments) => Tellimo.App.Host.VarnholtLaunch.Install(g.Host, arguments, hub.Backend)
        );
        game.UntilLive(
            () => Open(game) is ["Varnholt-Menu"] && game.Host.Scenes.FindFirst<Tellimo.Shooter.UI.UIMainMenuView>() is { IsOpen: true },
            "the menu alone",
            30
        );
        var road = hub.Loaded.Where(n => n is "Boot" or "MatchMaking-Scene" or "Varnholt-Scene" or "Varnholt-Menu").Distinct();
        Assert.Equal(["Boot", "MatchMaking-Scene", "Varnholt-Scene", "Varnholt-Menu"], road);
        if (type == "practice")
            return;
        // A competitive record arrives three seconds after the server's loading announcement, with the platform's
        // username on the shooter's badge.
        Assert.InRange(scene - wire.FirstAt("GAME_LOADING")!.Value, 2.95, 3.8);
        var username = GameSessionManager.Instance!.GetPlayerUsername();
        Assert.False(string.IsNullOrEmpty(username));
        Assert.Equal(username, game.Host.Scenes.FindFirst<Tellimo.Shooter.UI.UIPlayer>()!._playerName!.Text);
    }
}
