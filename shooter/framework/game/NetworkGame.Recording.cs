using System.Globalization;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

// With "-recordSession", the game root writes a statistics table and the log of the session beside the program.
public sealed partial class NetworkGame
{
    StatsRecorder? _statsRecorder;
    LogRecorder? _logRecorder;
    readonly string[] row = new string[3];

    void RecordFrame()
    {
        if (!ApplicationSettings.RecordSession)
            return;
        if (_statsRecorder is null)
        {
            // Two peers of one process record side by side, each into files of its own.
            var stamp = DiagnosticFiles.UniqueStamp(DateTime.Now, "Brevik_{0}_Stats.log", "Brevik_{0}_Log.log");
            _statsRecorder = new StatsRecorder();
            _statsRecorder.Initialize(
                ApplicationUtility.GetFilePath("Brevik_" + stamp + "_Stats.log"),
                stamp,
                ["Time", "Players", "DeltaTime"]
            );
            _logRecorder = new LogRecorder();
            _logRecorder.Initialize(ApplicationUtility.GetFilePath("Brevik_" + stamp + "_Log.log"));
            _logRecorder.Write(stamp);
            Log.Written -= OnLogMessage;
            Log.Written += OnLogMessage;
        }
        row[0] = Time.RealtimeSinceStartup.ToString("0.000", CultureInfo.InvariantCulture);
        row[1] = ActivePlayerCount.ToString(CultureInfo.InvariantCulture);
        row[2] = (Time.DeltaTime * 1000).ToString("0.00", CultureInfo.InvariantCulture);
        _statsRecorder.Write(row);
    }

    void OnLogMessage(LogEntry entry)
    {
        if (_logRecorder is null)
            return;
        _logRecorder.Write(entry.Text);
        if (entry.Exception is { } e)
            _logRecorder.Write(e.StackTrace);
    }

    void StopRecording()
    {
        Log.Written -= OnLogMessage;
        _statsRecorder?.Deinitialize();
        _statsRecorder = null;
        _logRecorder?.Deinitialize();
        _logRecorder = null;
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        StopRecording();
        // A client's lists mirror its runner's objects: when the connection goes, they go back to the pool with it.
        if (!runner.IsServer)
        {
            players.Clear();
            activePlayers.Clear();
        }
    }
}
