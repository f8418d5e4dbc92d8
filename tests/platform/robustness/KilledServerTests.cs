/*
 * Plays one match against a dedicated server that runs as a separate process, kills that process
 * mid-match and checks what the player is left with. The headless game lives in the test process
 * and advances only when the test steps it, so waits are conditions polled between frames. The
 * profile and options are saved before the match starts, which gives the final read from disk
 * known values to compare with. Game state is reached through statics, so it is reset at the end
 * whatever the outcome.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Platform.Tests.Harness;
using Tellimo.Shooter;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Platform.Tests.Robustness;

/// <summary>
/// A dedicated server and a backend as processes of their own, killed outright under a player in a match: the player
/// is told the server was closed and is back at the menu, with the profile and options as they were.
/// </summary>
public sealed class KilledServerTests
{
    /// <summary>
    /// Passed to the server, searched for in its ready line and requested by the client, so all
    /// three have to use the same name.
    /// </summary>
    const string Session = "killed-arena";

    /// <summary>
    /// Binding to port 0 makes the system pick an unused port. The probe is closed on return, which
    /// lets the server bind that number itself.
    /// </summary>
    static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>The hub's own program as a headless dedicated server, ready once it says so.</summary>
    static Process StartServer(Uri backend, string home)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        string[] arguments =
        [
            Path.Combine(AppContext.BaseDirectory, "tellimo.dll"),
            "--headless",
            "--backend",
            backend.ToString(),
            "--home",
            home,
            "-dedicatedServer",
            "-deathmatch",
            "-port",
            FreeUdpPort().ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-sessionName",
            Session,
        ];
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var ready = new TaskCompletionSource();
        // Attached before reading begins, so an early ready line cannot be missed. Data is null
        // when the stream ends, hence the comparison with true, and TrySetResult tolerates a
        // second matching line.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains($"SERVER {Session} ready", StringComparison.Ordinal) == true)
                ready.TrySetResult();
        };
        // The lines are dropped, but the redirected stream still has to be read: a full pipe would
        // block the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The caller has no process to clean up until this method returns, so on a timeout the
        // process tree is killed here.
        if (!ready.Task.Wait(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The dedicated server did not get ready.");
        }
        return process;
    }

    /// <summary>
    /// Steps the game on the calling thread until the condition holds. The condition is tested
    /// before the first step, so one that is already true costs no frame; the limit is wall-clock
    /// time, not frames.
    /// </summary>
    static void Until(HeadlessGame game, Func<bool> condition, string what, int seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(seconds))
                throw new TimeoutException("Timed out waiting for " + what);
            game.Host.Step();
            Thread.Sleep(2);
        }
    }

    [Fact(Timeout = 2 * Harness.Bounds.RealBackendTestMs)]
    public async Task A_killed_server_under_a_match_ends_in_server_closed_at_the_menu_with_the_profile_intact()
    {
        await using var hub = await HubFixture.StartWithBackendProcessAsync();
        using var server = StartServer(hub.Backend.Url, Path.Combine(hub.Home, "server"));
        try
        {
            Log.WriteToConsole = false;
            var home = Path.Combine(hub.Home, "player");
            // Declared inside the try block, so the game is disposed before the finally block
            // resets the statics.
            using var game = new HeadlessGame(options: new EngineOptions { Headless = true, HomeDirectory = home });
            ShooterModule.Install(game.Host, ["-deviceID", "K"], hub.Backend.Url);
            game.Load("Varnholt-Menu");
            Until(game, () => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, "the menu");
            Global.PlayerService.PlayerData.Nickname = "Kestrel";
            Global.RuntimeSettings.MusicVolume = 0.5f;
            Global.RuntimeSettings.Options.SaveChanges();
            game.Host.RunFrames(5);
            Preferences.Save();

            Global.Networking.StartGame(
                new SessionRequest
                {
                    UserID = Global.PlayerService.PlayerData.UserID,
                    GameMode = GameMode.Client,
                    SessionName = Session,
                    CustomLobby = Matchmaking.LobbyName,
                    Region = "local",
                    IPAddress = "",
                }
            );
            Until(game, () => Global.Networking.IsConnected && !Global.Networking.IsBusy, "the match on the server");
            // Lets the match run for sixty frames, so that the kill hits a settled connection and
            // not the end of the join.
            game.Host.RunFrames(60);

            // A killed process runs no shutdown code and sends no farewell, so the client has to
            // notice the silence by itself.
            server.Kill(entireProcessTree: true);
            Until(game, () => Global.Networking.Status is "Connection Lost" or "Reconnecting", "the loss to be noticed", 30);
            var status = "";
            // The condition also collects the last non-empty error on each poll, so a text that is
            // cleared before the session is gone is still known afterwards. If none ever appears,
            // status stays empty and the assertion below fails.
            Until(
                game,
                () =>
                {
                    if (Global.Networking.ErrorStatus.Length > 0)
                        status = Global.Networking.ErrorStatus;
                    return !Global.Networking.HasSession && !Global.Networking.IsBusy;
                },
                "the way back to the menu",
                120
            );
            Assert.True(
                status == Networking.STATUS_SERVER_CLOSED,
                status + "\n" + string.Join("\n", Log.Captured.Select(e => e.Text).TakeLast(60))
            );
            Until(
                game,
                () => game.Host.Scenes.FindFirst<UIErrorDialogView>() is { Entity.ActiveInHierarchy: true },
                "the menu's connection dialog",
                30
            );
            var dialog = game.Host.Scenes.FindFirst<UIErrorDialogView>()!;
            Assert.Equal(("Connection Issue", "Server was closed."), (dialog.Title?.Text, dialog.Description?.Text));
            Assert.False(Global.Networking.HasSession);
            Assert.DoesNotContain(Log.Captured, e => e.Exception is not null);

            // What the player keeps is on disk as it was.
            Preferences.Save();
            // A second store opened on the file shows what was written to disk, not what the
            // running game holds in memory. The profile is a JSON string whose key ends in the
            // device id given at install, "K".
            var stored = new PreferenceStore(Path.Combine(home, "preferences.json"));
            var profile = JsonDocument.Parse(stored.GetString(PlayerService.KeyPrefix + "K")).RootElement;
            Assert.Equal("Kestrel", profile.GetProperty("_nickname").GetString());
            // 0.5 has an exact binary form, so it can be compared without a tolerance.
            Assert.Equal(0.5f, stored.GetFloat(RuntimeSettings.Prefix + RuntimeSettings.KEY_MUSIC_VOLUME));
        }
        finally
        {
            // Covers a failure before the deliberate kill; otherwise the server would outlive the
            // test.
            if (!server.HasExited)
                server.Kill(entireProcessTree: true);
            StaticState.ResetAll();
        }
    }
}
