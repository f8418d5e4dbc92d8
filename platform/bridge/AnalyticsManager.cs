/*
 * Takes analytics events from the hub's code, checks and logs them, then passes them to
 * NativeBridge. The bridge copies the custom data, adds the session's match type and game name,
 * wraps the result in SerializableDict and posts it to the host as JSON.
 */
using Tellimo;
using Tellimo.Engine;

namespace TellimoSDK;

/// <summary>An analytics event's custom data as it travels: {"data":{...}}.</summary>
public sealed class SerializableDict(IDictionary<string, object?> data)
{
    public IDictionary<string, object?> data = data;
}

/// <summary>The front door for analytics events of the whole hub.</summary>
public sealed class AnalyticsManager : GenericSingleton<AnalyticsManager>
{
    public bool enableDebugLogs = true;

    public static class Events
    {
        public const string SceneLoadingStarted = "velmar_scene_loading_started";
        public const string SceneLoadingCompleted = "velmar_scene_loading_completed";
        public const string ScoreIncreased = "velmar_score_increased";
        public const string StarCollected = "velmar_surlo_star_collected";
    }

    public void LogEvent(string? eventName, string? triggerLocation, IDictionary<string, object?>? customData)
    {
        // An event without a name is dropped with an error in the log; the caller gets no
        // exception.
        if (string.IsNullOrEmpty(eventName))
        {
            Log.Error("[AnalyticsManager] Event name is null or empty — skipping event.");
            return;
        }
        if (enableDebugLogs)
        {
            Log.Info("[AnalyticsManager] Sending event → " + eventName + " | Location: " + triggerLocation);
            if (customData is not null)
                foreach (var (key, value) in customData)
                    Log.Info($"{key}: {value}");
        }
        // Without a bridge instance the event ends here, although the lines above have already
        // logged it as sending.
        NativeBridge.NativeBridge.Instance?.SendAnalyticsEvent(eventName, triggerLocation, customData);
    }
}
