using Tellimo.App.Host;
using Tellimo.Engine.Storage;
using Tellimo.Login.UI;

namespace Tellimo.Platform.Tests.Harness;

/// <summary>The live tournament as the launcher shows it, and a tournament asked for where there is none.</summary>
public sealed class TournamentCardTests
{
    const string Email = "ines@example.com";

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task The_card_counts_the_players_who_entered_and_a_game_without_a_tournament_starts_none()
    {
        await using var hub = await HubFixture.StartAsync();
        // Two installs enter the tournament from the command line; one enters twice, which is still one player.
        foreach (var install in new[] { "one", "one", "two" })
        {
            var secrets = new SecretStore(Path.Combine(hub.Home, "entrant-" + install));
            await GuestSession.CreateAsync(hub.Backend.Url, "Surlo", "tournament", secrets);
        }

        using (var game = hub.Start())
        {
            game.TypeInto("Email", Email).Click("Send Code");
            game.Until(() => game.IsVisible("Code") && hub.LastCodeFor(Email) is not null, "the code to be sent");
            game.TypeInto("Code", hub.LastCodeFor(Email)!).Click("Verify");
            var sessions = game.Find("Harness").GetComponent<LoginWithEditor>()!.sessionScreen!;
            game.Until(() => sessions.TournamentCount == 1 && game.IsVisible("Tournament Info"), "the tournament card");
            Assert.EndsWith("2 players  ·  free entry", game.Text("Tournament Info"));
        }

        // Prismo has no live tournament: the backend's reason reaches the player, and no window opens on a session.
        var refused = Assert.Throws<InvalidOperationException>(() =>
            hub.Start(new HostArguments { Game = "Prismo", SessionType = "tournament" })
        );
        Assert.Contains("No live tournament for Prismo", refused.Message);
    }
}
