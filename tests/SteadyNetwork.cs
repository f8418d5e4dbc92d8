using System.Net.NetworkInformation;
using System.Runtime.CompilerServices;

namespace Tellimo.Tests;

/// <summary>
/// The hub's reachability check sees one wired network that is up, whatever this machine has: a road a test drives
/// must not turn on whether the machine running it has a network beyond its own loopback. A test about the check
/// itself lays down its own interfaces.
/// </summary>
static class SteadyNetwork
{
    internal static readonly (NetworkInterfaceType, OperationalStatus)[] Wired = [(NetworkInterfaceType.Ethernet, OperationalStatus.Up)];

    [ModuleInitializer]
    internal static void Lay() => Tellimo.Utils.NetworkUtils.Interfaces = () => Wired;
}
