/*
 * Sends the player's ready, score, custom and game-over messages to the match. Apart from ready,
 * which MatchHandler builds and sends, each message goes to Send as a builder delegate, and Send
 * turns it into bytes and passes them to NakamaGameManager.
 */
using Tellimo.Engine;
using Tellimo.Extensions;
using Tellimo.SDK.Nakama;

namespace Tellimo.SDK.Managers;

public sealed partial class EventHandler
{
    public void SendPlayerReady()
    {
        Log.Info("[NakamPersistantManager] Player ready sent.");
        MatchHandler.SendPlayerReady().Forget("[EventHandler] Ready failed");
    }

    /// <summary>{"type":"score","SCORE":n} on the game channel.</summary>
    public Task SendScoreAsync(int score) =>
        Send(
            MatchChannel.Game,
            () => new Dictionary<string, object?> { ["type"] = "score", [nameof(MatchStateType.SCORE)] = score }.ToByteArray()
        );

    /// <summary>The caller's map with its "type" set (replaced in place, or added last) on the game channel; the map itself is changed.</summary>
    public Task HandleSendCustomEvent(string type, IDictionary<string, object?> data) =>
        Send(
            MatchChannel.Game,
            () =>
            {
                // Runs inside the try of Send, so a null map ends as a logged error and a popup,
                // not as an exception for the caller.
                ArgumentNullException.ThrowIfNull(data);
                data["type"] = type;
                return data.ToByteArray();
            }
        );

    /// <summary>{"type":"MATCH_END","SCORE":n,"reason":r} on the system channel.</summary>
    public Task SendGameOverAsync(int score, string? reason) =>
        Send(
            MatchChannel.System,
            () =>
                new Dictionary<string, object?>
                {
                    ["type"] = nameof(MatchStateType.MATCH_END),
                    [nameof(MatchStateType.SCORE)] = score,
                    ["reason"] = reason,
                }.ToByteArray()
        );

    /// <summary>
    /// The build runs before the first await, so the map is already serialised when the caller gets
    /// the task back. Failures are handled here: a completed task does not prove that the message
    /// went out.
    /// </summary>
    static async Task Send(long channel, Func<byte[]> build)
    {
        try
        {
            await NakamaGameManager.SendMatchStateAsync(channel, build());
        }
        catch (Exception e)
        {
            Log.Exception(e, "[EventHandler] Match message could not be sent");
            Popups.ServerError();
        }
    }
}
