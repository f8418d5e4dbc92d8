/*
 * Watches one NetworkRunner and writes its local player's round trip to a label. OnStart takes the
 * runner on the same entity, or else searches the running instances. After that OnUpdate acts once
 * per updateInterval: it reads the round trip, or searches again when the watched runner is
 * missing or stopped.
 */
using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Netcode;

namespace TellimoSDK.Scripts.UI;

/// <summary>Shows the local player's round trip to the match server, looked up once an interval.</summary>
public sealed class Quorvex_PingManagerUI : Component
{
    public Label? pingText;
    public float updateInterval = 1;
    public bool debugLogs;

    NetworkRunner? _runner;
    float _timer;

    protected override void OnStart()
    {
        _runner = GetComponent<NetworkRunner>();
        if (_runner is null)
            TryResolveRunnerFromInstances();
        if (_runner is null)
        {
            if (debugLogs)
                Log.Warning("[PingUI] No runner found");
            // Puts "-- ms" in the label until a later update has a reading.
            UpdatePingUI(null);
        }
        else if (debugLogs)
            Log.Info($"[PingUI] Runner {_runner.Entity.Name}, running: {_runner.IsRunning}");
    }

    protected override void OnUpdate()
    {
        _timer += Time.DeltaTime;
        if (_timer < updateInterval)
            return;
        // Restarting from zero drops any overshoot, so the real gap is the interval plus up to a
        // frame.
        _timer = 0;
        if (_runner is null || !_runner.IsRunning)
        {
            TryResolveRunnerFromInstances();
            // Even when the search finds a runner, the dash stays for this round; its first
            // reading comes an interval later.
            UpdatePingUI(null);
            return;
        }
        var player = _runner.LocalPlayer;
        if (player.IsRealPlayer)
        {
            var seconds = _runner.GetPlayerRtt(player);
            // For example, 0.0625 s is 62.5 ms, which rounds to the even 62.
            var ms = Milliseconds(seconds);
            if (debugLogs)
                Log.Info(
                    $"[PingUI] Local player {player}, round trip {seconds.ToString("0.000", CultureInfo.InvariantCulture)} s, {ms} ms"
                );
            UpdatePingUI(ms);
        }
        else
        {
            if (debugLogs)
                Log.Info($"[PingUI] No local player ({player})");
            // A server without a real local player shows 0 ms; a client in that state shows the
            // dash.
            UpdatePingUI(_runner.IsServer ? 0 : null);
        }
    }

    /// <summary>Whole milliseconds, halves to even, taken in single precision; never negative.</summary>
    internal static int Milliseconds(double seconds) => Math.Max(0, (int)MathF.Round((float)seconds * 1000f, MidpointRounding.ToEven));

    /// <summary>"-- ms" for none, else the milliseconds.</summary>
    public void UpdatePingUI(int? milliseconds)
    {
        if (pingText is null)
            return;
        pingText.Text = milliseconds is { } ms ? string.Format(CultureInfo.InvariantCulture, "{0} ms", ms) : "-- ms";
    }

    /// <summary>The first runner that exists and is running becomes the one watched.</summary>
    public bool TryResolveRunnerFromInstances()
    {
        foreach (var runner in NetworkRunner.Instances)
            if (runner.IsAlive() && runner.IsRunning)
            {
                _runner = runner;
                if (debugLogs)
                    Log.Info($"[PingUI] Found runner {runner.Entity.Name}");
                return true;
            }
        // A failed search leaves _runner as it was, which is why the callers test the field and
        // not this result.
        return false;
    }
}
