using System.Net;
using System.Runtime.CompilerServices;

namespace Tellimo.Tests;

/// <summary>Servers that the tests start listen on loopback only: nothing a test sends leaves this machine.</summary>
static class LoopbackOnly
{
    [ModuleInitializer]
    internal static void Bind()
    {
        Netcode.UdpTransport.DefaultBindAddress = IPAddress.Loopback;
        // Server processes a test starts inherit this, and the host reads it as its listening address.
        Environment.SetEnvironmentVariable("TELLIMO_Shooter__BindAddress", "127.0.0.1");
    }
}
