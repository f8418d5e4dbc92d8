using Tellimo.Engine;
using Tellimo.Login.Session;
using Tellimo.SDK;
using Tellimo.Shooter;

namespace Tellimo.App.Host;

/// <summary>
/// The shooter's start-up on every launch: its switches, its session directory on the backend and its global
/// services, before any scene. With "-dedicatedServer" it names the scene the server starts in.
/// </summary>
public static class VarnholtLaunch
{
    public static string? Install(EngineHost host, HostArguments arguments, BackendLink? backend)
    {
        Tellimo.Shooter.Framework.PlayerService.DeviceIdentifier = () => DeviceIdentity.Get();
        // While any of the shooter's scenes is up, its own options and switches own the frame rate.
        GameStartupManager.SceneOwnsSettings = () =>
            host.Scenes.All.Any(w => w.Name.StartsWith(ShooterModule.GameName + "-", StringComparison.Ordinal));
        return ShooterModule.Install(host, arguments.PassThrough, backend?.Url);
    }

    /// <summary>Ends the sessions of this process: the runners close their sockets and the directory forgets their sessions.</summary>
    public static void Shutdown(EngineHost host) => ShooterModule.Shutdown(host);

    public static int ExitCode => ShooterModule.ExitCode;
}
