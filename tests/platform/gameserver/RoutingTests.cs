/*
 * Feeds raw messages to EventRouter and checks which listeners hear them, in what order, and what
 * is logged, shown or stored. Route turns JSON text into the bytes the router takes, together with
 * a channel number. The hub's event object holds the registered listeners, and RecordingListener
 * writes down each call as short text. Two small listeners at the end throw or unregister
 * themselves, to show what a misbehaving or departing listener does to the others.
 */
using System.Text;
using Tellimo.Engine;
using Tellimo.SDK;

namespace Tellimo.Platform.Tests.GameServer;

public class RoutingTests
{
    static void Route(long op, string json) => EventRouter.Route(op, Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// On channel 1 the exact, case-sensitive type picks the callback. The value arrives as text:
    /// 30 and "42" lose their JSON form, an object stays raw JSON, and a missing one becomes empty.
    /// On channel 2 any non-empty type goes to the game listener, even TIMER_TICK. Other channels,
    /// broken JSON and a roster of the wrong shape reach nobody.
    /// </summary>
    [Theory]
    [InlineData(1, """{"type":"TIMER_TICK","value":30}""", "TimerTick:30")]
    [InlineData(1, """{"type":"TIMER_TICK","value":"42"}""", "TimerTick:42")]
    [InlineData(1, """{"type":"COUNTDOWN_START","value":3}""", "CountdownStart:3")]
    [InlineData(1, """{"type":"COUNTDOWN_TICK","value":2}""", "CountdownTick:2")]
    [InlineData(1, """{"type":"MATCH_START","value":"go"}""", "MatchStart:go")]
    [InlineData(1, """{"type":"MATCH_END","value":{"isSuccess":true}}""", """MatchEnd:{"isSuccess":true}""")]
    [InlineData(1, """{"type":"MATCH_END"}""", "MatchEnd:")]
    [InlineData(1, """{"type":"GAME_LOADING","value":"Surlo"}""", "Load:Surlo")]
    [InlineData(1, """{"type":"MATCH_PLAYER_JOINED","value":{"players":{"u1":{"username":"Ana"},"u2":{}}}}""", "Joined:u1,u2")]
    [InlineData(1, """{"type":"MATCH_PLAYER_LEFT","value":{"Players":{"u1":{}}}}""", "Left:u1")]
    [InlineData(2, """{"type":"TIMER_TICK","value":30}""", "Game:TIMER_TICK=30")]
    [InlineData(2, """{"type":"score","value":12,"extra":true}""", "Game:score=12")]
    [InlineData(1, """{"type":"timer_tick","value":30}""", "")]
    [InlineData(1, """{"type":"SCORE","value":3}""", "")]
    [InlineData(1, """{"value":5}""", "")]
    [InlineData(2, """{"type":"","value":5}""", "")]
    [InlineData(3, """{"type":"TIMER_TICK","value":30}""", "")]
    [InlineData(1, """not json""", "")]
    [InlineData(1, """{"type":"MATCH_PLAYER_JOINED","value":"not a roster"}""", "")]
    public void Each_message_reaches_the_listeners_its_channel_and_type_name(long op, string json, string expected)
    {
        using var hub = new PlatformHub();
        var listener = new RecordingListener();
        listener.RegisterAll(hub.Events);

        Route(op, json);

        // Joining the calls exposes a message delivered twice or to two callbacks; an empty string
        // means nobody was told.
        Assert.Equal(expected, string.Join("|", listener.Calls));
    }

    [Fact]
    public void Unknown_types_warn_on_the_system_channel_only_and_typeless_messages_stay_silent()
    {
        using var hub = new PlatformHub();
        Route(1, """{"type":"timer_tick","value":30}""");
        Assert.Contains(Log.AtLeast(LogLevel.Warning), e => e.Text == "Unhandled match state type: timer_tick");

        // Drops the warning provoked above, so the last check sees only what the three silent
        // messages log.
        Log.ClearCaptured();
        Route(1, """{"value":5}""");
        Route(2, """{"type":"","value":5}""");
        Route(3, """{"type":"X"}""");
        Assert.Empty(Log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void Listeners_are_told_in_registration_order_once_each_and_a_failing_one_ends_only_that_message()
    {
        using var hub = new PlatformHub();
        // The order list is static and shared by all recording listeners, so entries left by
        // earlier use must go first.
        RecordingListener.Order.Clear();
        var a = new RecordingListener("A");
        var b = new RecordingListener("B");
        hub.Events.RegisterSystemListener(a);
        hub.Events.RegisterSystemListener(b);
        // Registering the same listener again must neither add a second entry nor move it behind
        // B.
        hub.Events.RegisterSystemListener(a);
        Route(1, """{"type":"TIMER_TICK","value":30}""");
        Assert.Equal(["A.TimerTick:30", "B.TimerTick:30"], RecordingListener.Order);

        hub.Events.UnregisterSystemListener(a);
        Route(1, """{"type":"TIMER_TICK","value":29}""");
        Assert.Equal(["A.TimerTick:30", "B.TimerTick:30", "B.TimerTick:29"], RecordingListener.Order);

        var thrower = new ThrowingListener();
        // B is taken out and put back so that the thrower stands before it in registration order.
        hub.Events.UnregisterSystemListener(b);
        hub.Events.RegisterSystemListener(thrower);
        hub.Events.RegisterSystemListener(b);
        // The thrower fails before B's turn, so B misses 28, yet the exception does not leave
        // Route. The countdown message that follows reaches B as usual.
        Route(1, """{"type":"TIMER_TICK","value":28}""");
        Route(1, """{"type":"COUNTDOWN_TICK","value":1}""");
        Assert.Equal(["A.TimerTick:30", "B.TimerTick:30", "B.TimerTick:29", "B.CountdownTick:1"], RecordingListener.Order);
    }

    [Fact]
    public void A_listener_may_unregister_itself_while_it_is_told()
    {
        using var hub = new PlatformHub();
        var second = new RecordingListener();
        var leaving = new LeavingListener(hub);
        // The leaving listener comes first, so the list shrinks while another listener is still
        // waiting; a loop over the live list could skip that one or fail.
        hub.Events.RegisterMatchListener(leaving);
        hub.Events.RegisterMatchListener(second);
        Route(1, """{"type":"GAME_LOADING","value":"Surlo"}""");
        Assert.Equal(["Load:Surlo"], second.Calls);
        Assert.DoesNotContain(leaving, hub.Events.MatchListeners);
    }

    [Fact]
    public void An_error_message_shows_the_popup_with_the_servers_text()
    {
        using var hub = new PlatformHub();
        Route(1, """{"type":"ERROR","value":"Room is full"}""");
        Assert.Equal(new PopupRequest("Oops! Something went wrong", "Room is full", null, null, 0, false), Popups.Last);
    }

    [Fact]
    public void A_roster_message_is_stored_by_the_session_manager()
    {
        using var hub = new PlatformHub();
        // The session is set first because the opponent is worked out against its own player, u1,
        // which leaves u2.
        hub.Sessions.SetGameSession(PlatformHub.Online());
        Route(1, """{"type":"MATCH_PLAYER_JOINED","value":{"players":{"u1":{"score":1},"u2":{"username":"Rival","score":30}}}}""");
        var opponent = hub.Sessions.Get1V1Opponent()!;
        Assert.Equal(("Rival", 30), (opponent.username, opponent.score));
        // The message carries no timeline, so the stored player must have been given one that
        // callers can use without a null check.
        Assert.NotNull(opponent.playerMetaData.scoreTimeline);
    }

    /// <summary>
    /// Fails on timer ticks alone; its other callbacks do nothing, so a countdown message passes it
    /// unharmed.
    /// </summary>
    sealed class ThrowingListener : INakamaSystemEvents
    {
        public void OnCountdownStart(string value) { }

        public void OnCountdownTick(string value) { }

        public void OnMatchStart(string value) { }

        public void OnMatchEnd(string value) { }

        public void OnGameTimerTick(string value) => throw new InvalidOperationException("listener broke");
    }

    sealed class LeavingListener(PlatformHub hub) : INakamaMatchEvents
    {
        public void OnMatchPlayerJoined(Tellimo.SDK.Models.JoinedPlayers joinedPlayers) { }

        public void OnMatchPlayerLeft(Tellimo.SDK.Models.JoinedPlayers joinedPlayers) { }

        /// <summary>
        /// Unregisters from within the callback, while the router is still telling the match
        /// listeners.
        /// </summary>
        public void OnGameLoad(string scene) => hub.Events.UnregisterMatchListener(this);
    }
}
