using System.Net.NetworkInformation;

namespace Tellimo.Utils;

public static class NetworkUtils
{
    /// <summary>
    /// True when any network interface is up. Loopback counts: on a desktop the backend may run on this machine,
    /// and a practice session needs no outside network at all.
    /// </summary>
    public static bool IsInternetAvailable()
    {
        try
        {
            return NetworkInterface
                .GetAllNetworkInterfaces()
                .Any(n => n.OperationalStatus == OperationalStatus.Up || n.NetworkInterfaceType == NetworkInterfaceType.Loopback);
        }
        catch (NetworkInformationException)
        {
            return true;
        }
    }
}
