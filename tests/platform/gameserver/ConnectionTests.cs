/*
 * Drives a match connection from start to loss against a fake server and checks what crosses the
 * wire, what is logged and which popup appears. Each test opens a PlatformHub, sets or starts a
 * session, then moves the host's time or acts on the fake socket, which records its calls, joins,
 * sends and connect times. NakamaConnection, Log and Popups are read through static members, so
 * every test works within a hub of its own and disposes it at the end.
 */
using Tellimo.Engine;
using Tellimo.SDK;
using Tellimo.SDK.Managers;
using Tellimo.SDK.Nakama;
using Tellimo.SDK.Network;

namespace Tellimo.Platform.Tests.GameServer;

public class ConnectionTests
{
    [Fact]
    public void Starting_a_match_connects_asks_for_a_match_and_joins_it_with_the_players_metadata()
    {
        using var hub = new PlatformHub();
        var session = PlatformHub.Online();
        // These three values differ from the defaults seen elsewhere in the payload, so the check
        // below proves they were copied from the session.
        session.data.gameModeMisc.gamePlayTime = 300;
        session.data.gameModeMisc.countDown = 5;
        session.data.userGameProfile.elo = 1200;
        hub.StartOnline(session);

        var socket = hub.Server.LastSocket;
        // Assert.Single both proves that one call was made and returns it for taking apart.
        var (id, payload) = Assert.Single(socket.Rpcs);
        Assert.Equal("start_match", id);
        // Compared as exact text, so field names, their order, zero counts and empty strings are
        // all part of the contract.
        Assert.Equal(
            """{"gameName":"Surlo","gameSceneName":"Surlo","gameType":"COMPETITIVE","minPlayerCount":0,"maxPlayerCount":0,"gamePlayTime":300,"countDown":5,"gameModeId":"","tournamentId":"","roomId":"","playerElo":1200,"gameId":""}""",
            payload
        );
        var join = Assert.Single(socket.Joins);
        Assert.Equal("m1", join.matchId);
        // Metadata values are strings: the elo is a number in the start payload above but "1200"
        // here.
        Assert.Equal(["id", "username", "avatarUrl", "elo", "deviceId"], join.metadata.Keys);
        Assert.Equal(["u1", "Ana", "", "1200", "d1"], join.metadata.Values);
        Assert.Equal("m1", hub.Sessions.GetMatchId());
        Assert.Equal("d1", hub.Server.LastDeviceId);
        // The device id is sent to the server but must not turn up in any captured log text.
        Assert.DoesNotContain(Log.Captured, e => e.Text.Contains("d1") || e.Text.Contains("secretkeyx"));
    }

    [Fact]
    public void A_session_without_a_device_logs_in_as_unknown_device_and_an_expired_session_is_refreshed()
    {
        using var hub = new PlatformHub();
        hub.StartOnline(PlatformHub.Online(deviceId: null));
        Assert.Equal("unknown-device", hub.Server.LastDeviceId);
        Assert.Single(Log.Captured, e => e.Text == "[NakamaGameManager] DeviceId missing, using fallback 'unknown-device'");

        ((FakeSession)NakamaConnection.Session!).Expired = true;
        // The expired session makes this start refresh instead of logging in again, which takes
        // the counts from (1, 0) to (1, 1). The third start finds a valid session and leaves both
        // as they are.
        hub.StartOnline(PlatformHub.Online());
        Assert.Equal((1, 1), (hub.Server.Authentications, hub.Server.Refreshes));
        hub.StartOnline(PlatformHub.Online());
        Assert.Equal((1, 1), (hub.Server.Authentications, hub.Server.Refreshes));
    }

    [Fact]
    public void Outgoing_messages_are_compact_json_on_their_channels()
    {
        using var hub = new PlatformHub();
        hub.StartOnline(PlatformHub.Online());
        // Already holds a "type" entry, which the event name must replace in place, leaving the
        // key order as k, type.
        var custom = new Dictionary<string, object?> { ["k"] = 1, ["type"] = "old" };
        var plain = new Dictionary<string, object?> { ["k"] = "v" };

        // The arguments are evaluated from top to bottom, so the calls start in this order, and
        // the list of sent messages below is compared in the same order.
        var sends = Task.WhenAll(
            MatchHandler.SendPlayerReady(),
            hub.Events.SendScoreAsync(0),
            hub.Events.HandleSendCustomEvent("move", custom),
            hub.Events.HandleSendCustomEvent("move", plain),
            hub.Events.SendGameOverAsync(7, "FOREFEIT"),
            hub.Events.SendGameOverAsync(3, null)
        );
        hub.Host.Until(() => sends.IsCompleted);

        // Ready and game-over messages go out on channel 1, scores and custom events on channel 2.
        // A score of 0 is still sent, and a missing reason is written as null and not left out.
        Assert.Equal(
            [
                ("m1", 1L, """{"MATCH_PLAYER_READY":"TRUE"}"""),
                ("m1", 2L, """{"type":"score","SCORE":0}"""),
                ("m1", 2L, """{"k":1,"type":"move"}"""),
                ("m1", 2L, """{"k":"v","type":"move"}"""),
                ("m1", 1L, """{"type":"MATCH_END","SCORE":7,"reason":"FOREFEIT"}"""),
                ("m1", 1L, """{"type":"MATCH_END","SCORE":3,"reason":null}"""),
            ],
            hub.Server.LastSocket.Sent.ToArray()
        );
        // The sender writes "type" into the caller's own dictionary, so a caller that reuses it
        // will find the key there afterwards.
        Assert.Equal(["k", "type"], plain.Keys);
    }

    [Fact]
    public void Practice_sessions_and_sends_without_a_match_never_reach_the_wire()
    {
        using var hub = new PlatformHub();
        var practice = PlatformHub.Online("PRACTICE");
        hub.Sessions.SetGameSession(practice);
        var road = NakamaGameManager.StartGameFromNativeAsync(practice);
        hub.Host.Until(() => road.IsCompleted);
        // A practice start runs to its end without creating a client at all.
        Assert.Empty(hub.Server.Clients);
        var first = hub.Events.SendScoreAsync(5);
        hub.Host.Until(() => first.IsCompleted);
        // The practice send ends before the match id is examined; otherwise the missing id would
        // be logged here, as it is for the online session below.
        Assert.DoesNotContain(Log.AtLeast(LogLevel.Warning), e => e.Text.StartsWith("[SendMatchStateAsync]"));

        hub.Sessions.SetGameSession(PlatformHub.Online());
        var second = hub.Events.SendScoreAsync(5);
        hub.Host.Until(() => second.IsCompleted);
        // An online session without a joined match logs an error and shows the player nothing.
        Assert.Contains(Log.AtLeast(LogLevel.Error), e => e.Text == "[SendMatchStateAsync] Match ID is null or empty!");
        Assert.Null(Popups.Last);
    }

    [Fact]
    public void After_try_again_the_old_socket_feeds_nothing_and_closing_it_starts_no_reconnection()
    {
        using var hub = new PlatformHub();
        var listener = new RecordingListener();
        listener.RegisterAll(hub.Events);
        hub.StartOnline(PlatformHub.Online());
        var old = hub.Server.LastSocket;
        old.Deliver(1, """{"type":"TIMER_TICK","value":10}"""); // queued, not yet routed

        // Changes the id the server hands out next, so the second start joins a match that can be
        // told from the first.
        hub.Server.MatchId = "m2";
        hub.StartOnline(PlatformHub.Online());
        var fresh = hub.Server.LastSocket;
        // The old socket is tried both ways: one message was waiting before the restart, and this
        // one arrives after it.
        old.Deliver(1, """{"type":"MATCH_END","value":{}}""");
        fresh.Deliver(1, """{"type":"TIMER_TICK","value":60}""");
        // Eight seconds outlast three reconnection attempts at 2, 4 and 6 seconds, so one wrongly
        // begun by the close would show up in the connect times.
        hub.Host.RunSlowly(8);

        Assert.Equal(["TimerTick:60"], listener.Calls);
        // The old socket was closed once and nothing is subscribed to it any more.
        Assert.Equal((1, 0), (old.Closes, old.Listeners));
        Assert.Single(old.ConnectTimes);
        Assert.False(NakamaConnection.IsReconnecting);
        Assert.Equal("m2", hub.Sessions.GetMatchId());
        Assert.Null(Popups.Last);
    }

    [Fact]
    public void A_dropped_socket_reconnects_after_two_seconds_and_keeps_routing()
    {
        using var hub = new PlatformHub();
        var listener = new RecordingListener();
        listener.RegisterAll(hub.Events);
        hub.StartOnline(PlatformHub.Online());
        var socket = hub.Server.LastSocket;
        var droppedAt = Time.UnscaledTime;
        socket.Drop();
        hub.Host.RunSlowly(3);

        // Entry 0 is the first connection and entry 1 the reconnection; the same socket object is
        // used for both, so its recorded history carries on.
        Assert.Equal(2, socket.ConnectTimes.Count);
        Assert.InRange(socket.ConnectTimes[1] - droppedAt, 2f, 2.1f);
        Assert.Single(Log.Captured, e => e.Text == "Reconnected to Nakama on attempt 1.");
        socket.Deliver(1, """{"type":"TIMER_TICK","value":5}""");
        hub.Host.Step();
        Assert.Equal(["TimerTick:5"], listener.Calls);
        Assert.Equal("m1", hub.Sessions.GetMatchId());
        // The reconnected socket joined the same match again, as the player it was.
        Assert.Equal(2, socket.Joins.Count);
        Assert.Equal("m1", socket.Joins[1].matchId);
        Assert.Equal(socket.Joins[0].metadata, socket.Joins[1].metadata);
    }

    [Fact]
    public void A_lost_server_gets_three_attempts_two_seconds_apart_then_the_disconnected_popup()
    {
        using var hub = new PlatformHub();
        hub.StartOnline(PlatformHub.Online());
        var socket = hub.Server.LastSocket;
        // Set after the start, so the first connection succeeds and only the reconnections are
        // refused.
        hub.Server.Accept = () => false;
        var droppedAt = Time.UnscaledTime;
        socket.Drop();
        // Stops just short of the third attempt at six seconds, when no popup may be up yet; the
        // next 0.3 seconds carry it past that attempt.
        hub.Host.RunSlowly(5.9);
        Assert.Null(Popups.Last);
        hub.Host.RunSlowly(0.3);

        // Skips the first connection and rounds to whole seconds, so a frame of delay does not
        // matter: 2.02 counts as 2.
        var attempts = socket.ConnectTimes.Skip(1).Select(t => MathF.Round(t - droppedAt)).ToArray();
        Assert.Equal([2f, 4f, 6f], attempts);
        Assert.Equal(3, Log.AtLeast(LogLevel.Warning).Count(e => e.Text.StartsWith("Reconnect attempt ")));
        Assert.Equal(new PopupRequest("Disconnected", "Disconnected from server.", null, null, 0, false), Popups.Last);
    }

    [Fact]
    public void A_failed_start_shows_the_server_error_and_keeps_the_match_id()
    {
        using var hub = new PlatformHub();
        hub.Server.Accept = () => false;
        var session = PlatformHub.Online();
        hub.Sessions.SetGameSession(session);
        var road = NakamaGameManager.StartGameFromNativeAsync(session);
        hub.Host.Until(() => road.IsCompleted);
        // Reading the failure observes it: a faulted task left unread is reported later, in whatever test runs then.
        Assert.IsType<IOException>(road.Exception?.GetBaseException());
        Assert.Equal("Server Error!", Popups.Last!.Title);
        // The start failed before any match was joined, so the id is still null, as it was before.
        Assert.Null(hub.Sessions.GetMatchId());
    }
}
