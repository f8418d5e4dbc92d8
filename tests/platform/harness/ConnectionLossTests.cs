/*
 * Plays a match through a headless hub against a real backend and then disturbs its connection: a
 * relay is cut, a backend process is killed, or calls are delayed by 150 ms. A ThroughClient goes
 * into NakamaConnection.Factory before the game starts, so that the game connects through it, and
 * the MatchWire is opened first too, so that it hears the match from the beginning. UntilLive then
 * steps frames by the wall clock, which lets the tests compare times from the wire with the times
 * of socket connects in seconds. Disposal runs in reverse order of declaration: the game closes
 * before the wire, and the hub goes last.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Quenmark.SDK.Extensions;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.SDK;
using Tellimo.SDK.Managers;
using Tellimo.SDK.Network;
using TellimoSDK.Scripts.AddressableManager;
using static Tellimo.Platform.Tests.Harness.RealMatch;

namespace Tellimo.Platform.Tests.Harness;

/// <summary>
/// A match in play against a real backend loses its line, loses its server, or plays on a slow line: the socket comes
/// back and the match goes on, the player is told the server is gone, or the latency warning shows.
/// </summary>
public partial class ConnectionLossTests
{
    /// <summary>
    /// Needs the value directly after the type with no spaces between, so
    /// "type":"TIMER_TICK","value":57 yields 57 in group 1.
    /// </summary>
    [GeneratedRegex("\"type\":\"TIMER_TICK\",\"value\":(\\d+)")]
    private static partial Regex TimerTick();

    /// <summary>
    /// Takes the newest tick received. At least one must have arrived, since Last throws on none,
    /// and a tick in another layout leaves group 1 empty, which int.Parse rejects.
    /// </summary>
    static int LastTick(MatchWire wire) =>
        int.Parse(
            TimerTick().Match(wire.Received.Last(m => m.Text.Contains("TIMER_TICK")).Text).Groups[1].Value,
            CultureInfo.InvariantCulture
        );

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_dropped_line_reconnects_the_same_socket_two_seconds_later_and_the_timer_ticks_on()
    {
        await using var hub = await HubFixture.StartAsync();
        // The client dials the relay's port instead of the backend's, so a cut breaks the line
        // while the backend and its match keep running.
        using var relay = new TcpRelay(hub.Backend.Url.Port);
        var client = new ThroughClient(port: relay.Port);
        NakamaConnection.Factory = client;
        using var wire = new MatchWire();
        using var game = ToAMatchInPlay(hub, wire);
        var socket = NakamaConnection.Socket!;
        // Joining the match has already opened at least one socket, so reconnections are counted
        // from here.
        var connects = client.SocketConnects.Count;

        relay.Cut();
        var dropped = wire.Now;
        // The baselines are read before another frame is stepped, so what arrives after them
        // belongs to the time after the cut.
        var ticksBefore = wire.Count("TIMER_TICK");
        var lastBefore = LastTick(wire);
        var rosters = wire.Count("MATCH_PLAYER_JOINED");
        game.UntilLive(() => Pump.Logged("Reconnected to Nakama on attempt 1."), "the reconnection");

        Assert.Equal(connects + 1, client.SocketConnects.Count);
        Assert.InRange(client.SocketConnects[^1] - dropped, 1.95, 2.6);
        Assert.Same(socket, NakamaConnection.Socket);
        Assert.False(NakamaConnection.IsReconnecting);
        Assert.Empty(wire.Popups);

        // The match is the player's, not the socket's: its ticks reach the new connection, and the timer shows them.
        game.UntilLive(() => wire.Count("TIMER_TICK") >= ticksBefore + 2, "the timer ticks after the reconnection");
        // The bound tells a running countdown from a paused one. With 50 as the last tick before
        // the cut, two further ticks of a paused timer would end at 48; 47 or less shows that it
        // also ran while the line was down.
        var resumed = LastTick(wire);
        Assert.True(resumed <= lastBefore - 3, $"tick {resumed} after {lastBefore}: the seconds without a line count too");
        Assert.Equal(TimeExtension.GetTime(resumed, TimeFormat.MM_SS), game.Text("Timer"));
        Assert.Equal(rosters, wire.Count("MATCH_PLAYER_JOINED")); // the rejoin kept its seat quietly
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_killed_backend_gets_three_reconnection_attempts_two_seconds_apart_then_the_disconnected_popup()
    {
        await using var hub = await HubFixture.StartWithBackendProcessAsync();
        var client = new ThroughClient();
        NakamaConnection.Factory = client;
        using var wire = new MatchWire();
        using var game = ToAMatchInPlay(hub, wire);
        var connects = client.SocketConnects.Count;

        hub.KillBackend();
        var killed = wire.Now;
        game.UntilLive(() => wire.Popups.Count > 0, "the disconnected popup", 40);

        var attempts = client.SocketConnects.Skip(connects).Select(at => at - killed).ToArray();
        Assert.Equal(3, attempts.Length);
        // The allowed windows are 1.95 to 2.5, 3.95 to 5 and 5.95 to 7.5 seconds after the kill.
        // The slack above grows with each attempt because the delays of earlier attempts add up.
        for (var i = 0; i < 3; i++)
            Assert.InRange(attempts[i], 2 * (i + 1) - 0.05, 2 * (i + 1) + 0.5 * (i + 1));
        foreach (var n in new[] { 1, 2, 3 })
            Assert.True(Pump.Logged($"Reconnect attempt {n} failed."));
        var (at, title) = Assert.Single(wire.Popups);
        Assert.True(at >= killed + attempts[2], "the popup follows the third attempt");
        Assert.Equal(("Disconnected", "Disconnected from server."), (title, game.Text("PopupSubtitle")));
        game.Live(0.5); // the popup's arrival
        Assert.True(game.IsVisible("Quit") && !game.IsVisible("Close"));
        Assert.Equal(0, Time.TimeScale);
    }

    /// <summary>
    /// A bar counts as lit when its alpha is exactly 1. The ping indicator must already exist.
    /// </summary>
    static PingBar[] LitBars() => [.. Nakama_PingManagerUI.Instance!.Display.Bars.Where(b => b.Color.A == 1)];

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Slow_pings_show_one_red_bar_from_the_first_reading_and_the_popup_at_the_second()
    {
        await using var hub = await HubFixture.StartAsync();
        NakamaConnection.Factory = new ThroughClient(procedureDelay: TimeSpan.FromMilliseconds(150));
        using var wire = new MatchWire();
        // The indicator starts measuring as soon as the match is joined, before the game scene.
        var atFirstReading = new List<(string Label, PingBar[] Lit, int Popups)>();
        using var game = hub.Start(new Tellimo.App.Host.HostArguments { Game = "Surlo", SessionType = "competitive" });
        // The state is copied inside the event because the second reading changes the display and
        // may bring the popup. The empty-list check keeps repeated changes during the first
        // reading from adding a second entry.
        Nakama_PingManagerUI.Instance!.Display.Changed += () =>
        {
            if (atFirstReading.Count == 0 && wire.Readings.Count == 1)
                atFirstReading.Add((Nakama_PingManagerUI.Instance.Display.Label, LitBars(), wire.Popups.Count));
        };
        // Looks the manager up anew on each call, as it is null until its scene has loaded.
        var flow = () => game.Host.Scenes.FindFirst<TellimoSDK.Scripts.AddressableManager.AddressableDownloadManager>();
        game.UntilLive(() => flow()?.CurrentPhase is not (null or AddressableDownloadManager.Phase.Idle), "the download screen");
        // The click is needed only when the content waits for consent to download; otherwise the
        // phase reaches Ready without it.
        if (flow()!.CurrentPhase == AddressableDownloadManager.Phase.AwaitDownload)
            game.Click("Download");
        game.UntilLive(() => flow()?.CurrentPhase == AddressableDownloadManager.Phase.Ready, "the content", 60).Click("Let's Go");

        game.UntilLive(() => wire.Readings.Count >= 2 && wire.Popups.Count > 0, "two readings and the latency popup", 40);
        var (label, lit, popups) = Assert.Single(atFirstReading);
        // Accepts 150 to 999 ms: 149 would mean the delay was not measured, and four digits fail.
        Assert.Matches("^(1[5-9][0-9]|[2-9][0-9]{2}) ms$", label);
        Assert.Equal(new Color(1, 0, 0, 1), Assert.Single(lit).Color);
        Assert.Equal(0, popups);

        // Every reading is over 150 ms: the latency popup comes at the second, five seconds of game time on.
        var (shownAt, title) = Assert.Single(wire.Popups);
        Assert.Equal(PopupTexts.HighLatencyTitle, title);
        Assert.InRange(shownAt - wire.Readings[1], 0, 0.1);
        Assert.True(wire.Readings[1] - wire.Readings[0] >= 5);
        game.Live(0.5);
        Assert.True(game.IsVisible("PopupPanel") && game.IsVisible("PingPanel") && !game.IsVisible("Close"));
        Assert.Single(LitBars());
    }
}
