using System.Collections;
using System.Net.NetworkInformation;
using Tellimo.Engine;
using Tellimo.SDK;

namespace Tellimo.Utils;

public static class NetworkUtils
{
    /// <summary>
    /// True when a network other than this machine's own loopback is up: a local network or carrier data. It sends
    /// nothing, so a network without a route to the internet still counts; a machine with loopback alone does not.
    /// </summary>
    public static bool IsInternetAvailable()
    {
        try
        {
            return HasReachability(Interfaces());
        }
        catch (NetworkInformationException)
        {
            return true;
        }
    }

    /// <summary>
    /// The interfaces the check looks at, by type and state: this machine's own. A host that runs the hub on a
    /// network of its own making (a test run) lays down that network here, for the whole process.
    /// </summary>
    public static Func<IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)>> Interfaces { get; set; } = MachineInterfaces;

    static IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> MachineInterfaces() =>
        NetworkInterface.GetAllNetworkInterfaces().Select(n => (n.NetworkInterfaceType, n.OperationalStatus));

    /// <summary>Whether any of these interfaces, by type and state, reaches beyond this machine.</summary>
    internal static bool HasReachability(IEnumerable<(NetworkInterfaceType Type, OperationalStatus Status)> interfaces) =>
        interfaces.Any(n => n.Status == OperationalStatus.Up && n.Type != NetworkInterfaceType.Loopback);

    /// <summary>
    /// A routine that sends one echo request to the configured well-known address and counts game time frame by frame
    /// until the reply comes or <paramref name="timeoutSeconds"/> pass; then <paramref name="onResult"/> gets the echo
    /// time in milliseconds, or -1 without a reply in time (or with a negative time).
    /// </summary>
    public static IEnumerator EchoProbe(Action<int> onResult, float timeoutSeconds)
    {
        var timer = 0f;
        Task<PingReply>? echo = null;
        var ping = new Ping();
        try
        {
            try
            {
                echo = ping.SendPingAsync(PlatformSettings.Current.EchoProbeAddress, (int)MathF.Max(1, timeoutSeconds * 1000));
            }
            catch (Exception e) when (e is PingException or InvalidOperationException or ArgumentException)
            {
                Log.Debug("[NetworkUtils] Echo probe could not start: " + e.Message);
            }
            while (echo is { IsCompleted: false } && timer < timeoutSeconds)
            {
                timer += Time.DeltaTime;
                yield return null;
            }
            var result = -1;
            if (echo is { IsCompletedSuccessfully: true, Result: { Status: IPStatus.Success } reply } && reply.RoundtripTime >= 0)
                result = (int)reply.RoundtripTime;
            onResult(result);
        }
        finally
        {
            if (echo is null || echo.IsCompleted)
                ping.Dispose();
            else
                echo.ContinueWith(
                    done =>
                    {
                        _ = done.Exception; // a late failure is of no interest any more
                        ping.Dispose();
                    },
                    TaskScheduler.Default
                );
        }
    }
}
