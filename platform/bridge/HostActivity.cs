using System.Text.Json;

namespace TellimoSDK.NativeBridge;

/// <summary>
/// The app that launched the hub. It hands over the launch extras and takes status messages and analytics
/// events, each one JSON text.
/// </summary>
public interface IHostActivity
{
    /// <summary>A launch extra by name ("gameData"), or null when the launch carried none.</summary>
    string? GetLaunchExtra(string name);

    /// <summary>A status message: {"status":"READY"} and the like.</summary>
    void AndroidDataReceiver(string json);

    /// <summary>An analytics event: {"data":{...}}.</summary>
    void PostMessage(string json);
}

/// <summary>
/// The desktop's host: the launch extra comes from the command line (--gameData) and every message leaves as one
/// JSON line on standard output, where the launching process reads it. Status lines are written as they are;
/// analytics lines are wrapped as {"postMessage":...} so the reader can tell the two apart.
/// </summary>
public sealed class JsonLinesHostActivity(TextWriter output, IReadOnlyDictionary<string, string>? extras = null) : IHostActivity
{
    readonly object gate = new();

    public static JsonLinesHostActivity StandardOutput(string? gameData) =>
        new(Console.Out, gameData is null ? null : new Dictionary<string, string> { ["gameData"] = gameData });

    public string? GetLaunchExtra(string name) => extras is not null && extras.TryGetValue(name, out var v) ? v : null;

    public void AndroidDataReceiver(string json) => WriteLine(json);

    public void PostMessage(string json) => WriteLine("{\"postMessage\":" + json + "}");

    void WriteLine(string json)
    {
        // One message per line, whatever the text held.
        using var doc = JsonDocument.Parse(json);
        var compact = JsonSerializer.Serialize(doc.RootElement);
        lock (gate)
        {
            output.WriteLine(compact);
            output.Flush();
        }
    }
}
