/*
 * Checks the ping indicator in three parts: how one reading is drawn, when high readings raise the
 * popup, and how the measuring loop starts and stops. Drawing and popup tests pass readings
 * straight to ShowPing. The loop tests replace Measure with a counter that returns a fixed latency
 * and let the host run game time. Popup requests and the time scale are static state.
 */
using Tellimo.Engine;
using Tellimo.SDK;
using Tellimo.SDK.Managers;

namespace Tellimo.Platform.Tests.GameServer;

public class PingIndicatorTests
{
    /// <summary>
    /// The bars' colours are compared exactly, alpha aside, so the yellow must carry the very same
    /// float values as the indicator's.
    /// </summary>
    static readonly Color Green = new(0, 1, 0, 1),
        Yellow = new(1, 0.92156863f, 0.015686275f, 1),
        Red = new(1, 0, 0, 1);

    /// <summary>
    /// Up to 50 is green, 51 to 100 yellow, above that red, and a negative latency means a failed
    /// ping. Yellow lights two bars but no more than exist, so with barCount 1 it lights one.
    /// </summary>
    [Theory]
    [InlineData(3, 50, "50 ms", "green", 3)]
    [InlineData(3, 51, "51 ms", "yellow", 2)]
    [InlineData(3, 100, "100 ms", "yellow", 2)]
    [InlineData(1, 100, "100 ms", "yellow", 1)]
    [InlineData(3, 101, "101 ms", "red", 1)]
    [InlineData(3, -1, "Ping failed", "red", 1)]
    public void Latency_chooses_label_colour_and_lit_bars(int bars, int latency, string label, string colour, int lit)
    {
        using var hub = new PlatformHub();
        var ping = new Entity("Ping").AddComponent<Nakama_PingManagerUI>();
        ping.barCount = bars;
        ping.ShowPing(latency);

        var expected = colour switch
        {
            "green" => Green,
            "yellow" => Yellow,
            _ => Red,
        };
        Assert.Equal((true, label, expected), (ping.Display.Visible, ping.Display.Label, ping.Display.LabelColor));
        // A lit bar has alpha 1. Unlit bars keep the same colour with another alpha, which is why
        // the next check puts each bar's own alpha into the expected colour.
        Assert.Equal(lit, ping.Display.Bars.Count(b => b.Color.A == 1));
        Assert.All(ping.Display.Bars, b => Assert.Equal(expected with { A = b.Color.A }, b.Color));
    }

    [Fact]
    public void High_latency_shows_the_popup_once_per_stretch_at_the_reading_five_seconds_in()
    {
        using var hub = new PlatformHub();
        var ping = new Entity("Ping").AddComponent<Nakama_PingManagerUI>();
        ping.ShowPing(150);
        // Time alone raises nothing: the popup is decided inside ShowPing, so it waits for the
        // next reading after five seconds.
        hub.Host.Run(5);
        Assert.Empty(Popups.Requests);
        ping.ShowPing(150);
        Assert.Equal(
            "Your current ping is 150 ms, which may cause delays or lag during gameplay.",
            Assert.Single(Popups.Requests).Subtitle
        );
        hub.Host.Run(5);
        ping.ShowPing(150);
        Assert.Single(Popups.Requests);

        // A reading of 80 ends the stretch, although it is still drawn yellow. The next 150 starts
        // a new one, which earns its own popup five seconds later.
        ping.ShowPing(80);
        ping.ShowPing(150);
        hub.Host.Run(5);
        ping.ShowPing(150);
        Assert.Equal(2, Popups.Requests.Count);
    }

    [Fact]
    public void The_loop_measures_every_interval_of_game_time_and_starts_once()
    {
        using var hub = new PlatformHub();
        var ping = new Entity("Ping").AddComponent<Nakama_PingManagerUI>();
        var readings = 0;
        ping.Measure = () =>
        {
            readings++;
            return Task.FromResult(40);
        };
        ping.StartPingCheck();
        ping.StartPingCheck();
        hub.Host.Run(10.1);
        // Three readings in 10.1 seconds fit one at the start and one after each five seconds; a
        // second loop from the repeated start would have added more.
        Assert.Equal(3, readings);

        Time.TimeScale = 0; // a popup pauses the game, and the measurements with it
        hub.Host.Run(20);
        Assert.Equal(3, readings);
    }

    [Fact]
    public void Stopping_hides_the_indicator_ends_the_readings_and_lets_the_next_match_start_afresh()
    {
        using var hub = new PlatformHub();
        var ping = new Entity("Ping").AddComponent<Nakama_PingManagerUI>();
        var readings = 0;
        ping.Measure = () =>
        {
            readings++;
            return Task.FromResult(150);
        };
        ping.StartPingCheck();
        hub.Host.Run(1);
        Assert.True(ping.Display.Visible);

        ping.StopPingCheck();
        hub.Host.Run(20);
        Assert.Equal((1, false), (readings, ping.Display.Visible));
        Assert.Empty(Popups.Requests);

        // The high-latency stretch begun before the stop does not carry over into the next match.
        ping.StartPingCheck();
        hub.Host.Run(1);
        // This reading comes over 20 seconds after the first. Had the old stretch been kept, it
        // would have raised the popup here.
        Assert.Equal((2, true), (readings, ping.Display.Visible));
        Assert.Empty(Popups.Requests);
    }

    /// <summary>
    /// A half goes to the even neighbour: 12.5 gives 12 and 13.5 gives 14, where rounding halves up
    /// would give 13 for the first.
    /// </summary>
    [Theory]
    [InlineData(12.5, 12)]
    [InlineData(13.5, 14)]
    [InlineData(12.49, 12)]
    public void Latency_rounds_halves_to_even(double ms, int shown) => Assert.Equal(shown, MatchHandler.RoundLatency(ms));
}
