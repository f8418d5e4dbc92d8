using Tellimo.App.Host;
using Tellimo.Login.Session;
using static Tellimo.Platform.Tests.Harness.RealMatch;

namespace Tellimo.Platform.Tests.Harness;

/// <summary>
/// Online matches of the first real game, from the command line to the result screen, against the embedded backend and
/// through the real client, socket and scenes.
/// </summary>
public class RealMatchTests
{
    /// <summary>The download screen's close asks first; closing the question gives the game its time back.</summary>
    static void AskToExitAndStay(Tellimo.Engine.Testing.HeadlessGame game)
    {
        game.Click("Close Download").Live(0.4);
        Assert.Equal("Exit Game?", game.Text("PopupTitle"));
        Assert.True(game.IsVisible("Close") && game.IsVisible("Quit"));
        Assert.Equal(0, Tellimo.Engine.Time.TimeScale);
        game.Click("Close");
        Assert.False(game.IsVisible("PopupPanel"));
        Assert.Equal(1, Tellimo.Engine.Time.TimeScale);
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Competitive_surlo_presents_three_seconds_readies_after_one_and_ends_on_the_servers_result_first_as_challenger_then_as_the_winner()
    {
        await using var hub = await HubFixture.StartAsync();

        using (var wire = new MatchWire())
        using (var game = ToTheGame(hub, "competitive", wire, out var presented, out var scene, atTheDownload: AskToExitAndStay))
        {
            Assert.Null(presented);
            game.UntilLive(() => wire.Count("COUNTDOWN_START") > 0, "the countdown");
            // The countdown follows the ready, which waits a second of real time after the scene started.
            Assert.InRange(wire.FirstAt("COUNTDOWN_START")!.Value - scene, 0.95, 2.5);
            PlayTo(game, wire, 42);
            Assert.True(game.IsVisible("ChallengerPanel"));
            Assert.Equal(1, wire.Count("MATCH_END"));
        }

        // Another guest on the same install meets the recorded 42.
        AccessTokenStore.Secrets.Delete(GuestSession.GuestKeyName);
        hub.Loaded.Clear();
        using (var wire = new MatchWire())
        using (var game = ToTheGame(hub, "competitive", wire, out var presented, out var scene))
        {
            // Three seconds from the server's loading announcement: the match-found view, then the two players.
            Assert.NotNull(presented);
            Assert.InRange(scene - wire.FirstAt("GAME_LOADING")!.Value, 2.95, 3.8);
            PlayTo(game, wire, 54);
            game.UntilLive(() => game.IsVisible("WinPanel"), "the win");
            Assert.EndsWith("\nyou won by 12 points!", game.Text("ResultText"));
            Assert.Equal(("54", "42", "20"), (game.Text("PlayerScore"), game.Text("OpponentScore"), game.Text("Trophies")));
        }
        Assert.Contains("ended: score 54 against 42, paid", hub.BackendLog);
    }
}
