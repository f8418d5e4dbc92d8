using System.Diagnostics;
using System.Text.Json;
using Tellimo.Backend;
using Tellimo.Engine.Desktop;
using Xunit.Abstractions;

namespace Tellimo.App.Tests;

/// <summary>The program in a process of its own, ended by the system as a desktop session or a fleet manager ends it.</summary>
public sealed class TerminationTests(ITestOutputHelper output) : IAsyncLifetime
{
    readonly string home = Directory.CreateTempSubdirectory().FullName;
    BackendHandle? backend;

    public async Task InitializeAsync()
    {
        var options = BackendOptions.Load(
            new Dictionary<string, string?> { ["Urls"] = "http://127.0.0.1:0", ["DataDirectory"] = Path.Combine(home, "backend") }
        );
        options.LogWriter = TextWriter.Null;
        options.OutboxWriter = TextWriter.Null;
        backend = await BackendServer.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        if (backend is not null)
            await backend.DisposeAsync();
        try
        {
            Directory.Delete(home, recursive: true);
        }
        catch (IOException) { }
    }

    static bool HasDisplay => Display.IsAvailable;

    /// <summary>
    /// True when this process inherited SIGINT as ignored, as every background job of a non-interactive shell does. A child
    /// keeps an ignored signal ignored (the runtime rightly leaves it so), so a hub started plainly from here would never
    /// hear the Ctrl+C a terminal sends.
    /// </summary>
    static bool InterruptIgnored()
    {
        var mask = File.ReadLines("/proc/self/status").First(line => line.StartsWith("SigIgn:"))["SigIgn:".Length..].Trim();
        const int sigint = 2; // bit n - 1 of the mask stands for signal n
        return (Convert.ToUInt64(mask, 16) & (1UL << (sigint - 1))) != 0;
    }

    /// <summary>Whether <c>env</c> can start a program with a signal's default disposition put back.</summary>
    static bool EnvRestoresInterrupt()
    {
        try
        {
            using var probe = Process.Start(
                new ProcessStartInfo("env", ["--default-signal=INT", "true"]) { RedirectStandardError = true, UseShellExecute = false }
            )!;
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Theory]
    [InlineData("SIGTERM", false)]
    [InlineData("SIGTERM", true)]
    [InlineData("SIGINT", true)]
    public void Asked_to_end_by_a_signal_the_hub_closes_at_once_with_success_and_its_preferences_intact(string signal, bool windowed)
    {
        if (!OperatingSystem.IsLinux() || (windowed && !HasDisplay))
            return;
        var user = Path.Combine(home, "user");
        Directory.CreateDirectory(user);
        var preferences = Path.Combine(user, "preferences.json");
        File.WriteAllText(preferences, """{ "format": 1, "values": { "Chosen": { "string": "kept" } } }""");

        // The hub must meet SIGINT as a terminal's foreground program does, whatever shell started this suite.
        var restore = signal == "SIGINT" && InterruptIgnored();
        if (restore && !EnvRestoresInterrupt())
        {
            output.WriteLine("Not run: SIGINT is ignored in this process and env here cannot start the hub with it restored.");
            return;
        }
        var start = new ProcessStartInfo(restore ? "env" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (restore)
        {
            start.ArgumentList.Add("--default-signal=INT");
            start.ArgumentList.Add("dotnet");
        }
        foreach (
            var a in new[]
            {
                Path.Combine(AppContext.BaseDirectory, "tellimo.dll"),
                "--home",
                user,
                "--backend",
                backend!.BaseUrl.ToString(),
            }
        )
            start.ArgumentList.Add(a);
        if (!windowed)
            start.ArgumentList.Add("--headless");
        using var app = Process.Start(start)!;
        var log = new List<string>();
        app.ErrorDataReceived += (_, e) =>
        {
            lock (log)
                if (e.Data is not null)
                    log.Add(e.Data);
        };
        app.OutputDataReceived += (_, e) => { };
        bool Logged(string text)
        {
            lock (log)
                return log.Any(line => line.Contains("[Hub] ") && line.Contains(text));
        }
        app.BeginErrorReadLine();
        app.BeginOutputReadLine();
        var opened = Stopwatch.StartNew();
        while (!Logged("opened") && !app.HasExited && opened.Elapsed < TimeSpan.FromSeconds(60))
            Thread.Sleep(100);
        Assert.True(Logged("opened") && !app.HasExited, "the hub did not open: " + string.Join('\n', log));
        Thread.Sleep(500); // a few frames

        var asked = Stopwatch.StartNew();
        Process.Start("kill", ["-" + signal[3..], app.Id.ToString()])!.WaitForExit();
        // A loaded machine may take a moment; on an idle one it takes a fifth of a second.
        var ended = app.WaitForExit(5000);
        if (!ended)
            app.Kill(entireProcessTree: true);
        string Tail()
        {
            lock (log)
                return string.Join('\n', log.TakeLast(8));
        }
        Assert.True(ended, $"still running {asked.Elapsed.TotalSeconds:0.0} s after {signal}; last lines:\n{Tail()}");
        Assert.Equal(0, app.ExitCode);
        using var saved = JsonDocument.Parse(File.ReadAllText(preferences));
        Assert.Equal("kept", saved.RootElement.GetProperty("values").GetProperty("Chosen").GetProperty("string").GetString());
    }
}
