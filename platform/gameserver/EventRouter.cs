/*
 * Sorts match-state messages by op code and type. Route reads the payload through BaseMessage,
 * hands game-channel messages over whole, and looks system-channel types up in Handlers, whose
 * entries call the EventHandler with the value as text. For example, type COUNTDOWN_TICK with
 * value 3 on the system channel reaches OnCountdownTick as "3".
 */
using Tellimo.Engine;
using Tellimo.SDK.Managers;

/// <summary>Turns one received match-state message into a call on the listeners.</summary>
public static class EventRouter
{
    /// <summary>System-channel type names (compared exactly, case included) and their handling.</summary>
    public static readonly IReadOnlyDictionary<string, Action<string>> Handlers = new Dictionary<string, Action<string>>(
        StringComparer.Ordinal
    )
    {
        [nameof(MatchStateType.GAME_LOADING)] = v => Handler?.BroadcastGameLoading(v),
        [nameof(MatchStateType.MATCH_START)] = v => Handler?.BroadcastMatchStart(v),
        [nameof(MatchStateType.MATCH_END)] = v => Handler?.BroadcastMatchEnd(v),
        [nameof(MatchStateType.COUNTDOWN_START)] = v => Handler?.BroadcastCountdownStart(v),
        [nameof(MatchStateType.COUNTDOWN_TICK)] = v => Handler?.BroadcastCountdownTick(v),
        [nameof(MatchStateType.TIMER_TICK)] = v => Handler?.BroadcastGameTimerTick(v),
        [nameof(MatchStateType.MATCH_PLAYER_JOINED)] = v => Handler?.OnMatchPlayerJoined(v),
        [nameof(MatchStateType.MATCH_PLAYER_LEFT)] = v => Handler?.OnMatchPlayerLeft(v),
        [nameof(MatchStateType.ERROR)] = v => Handler?.OnError(v),
    };

    /// <summary>
    /// Looked up afresh for each message; while there is no instance, the null-conditional calls
    /// drop the message.
    /// </summary>
    static Tellimo.SDK.Managers.EventHandler? Handler => Tellimo.SDK.Managers.EventHandler.Instance;

    public static void Route(Nakama.IMatchState state) => Route(state.OpCode, state.State);

    /// <summary>Routes one payload of the joined match; runs on the main thread.</summary>
    public static void Route(long opCode, byte[]? payload)
    {
        // A null payload is read as zero bytes, which is not JSON, so Read logs it and returns
        // null.
        var message = BaseMessage.Read(payload ?? []);
        // The type is required on both channels, though only the system channel looks it up.
        if (message is null || string.IsNullOrEmpty(message.type))
            return;
        if (opCode == MatchChannel.Game)
        {
            Handler?.HandleGameJsonMessage(message);
            return;
        }
        // Other op codes are dropped without a log entry, unlike an unknown system type.
        if (opCode != MatchChannel.System)
            return;
        if (Handlers.TryGetValue(message.type, out var handling))
            handling(message.ValueText);
        else
            Log.Warning("Unhandled match state type: " + message.type);
    }
}
