/*
 * Starts the backend as a console process and keeps it up until a signal asks it to end. Main
 * first turns the arguments into a dictionary of setting overrides, then loads the options with
 * them, starts the server and waits on a task that the signal handler completes. The exit code is
 * 0 after the help text or a requested stop, and 2 after a bad argument, which is reported before
 * the server is started.
 */
using System.Runtime.InteropServices;
using Tellimo.Backend;

namespace Tellimo.Backend.Cli;

/// <summary>Runs the backend alone until interrupted: ./backend [--port N | --urls URLS] [--data DIR] [--public URL].</summary>
public static class Program
{
    const string Usage = """
        usage: ./backend [options]
          --port N        listen on 127.0.0.1:N (default 7350)
          --urls URLS     listen on these addresses instead (for example http://0.0.0.0:7350 to serve other machines)
          --public URL    the address given to clients, when it differs from the one bound
          --data DIR      folder of the database and signing key (default: the user's local data folder)
          --help          this text
        Settings come from the built-in appsettings.json and TELLIMO_BACKEND_* environment variables.
        """;

    public static async Task<int> Main(string[] args)
    {
        var overrides = new Dictionary<string, string?>();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i on to the value, so the loop does not read it again as an option: for
            // "--port 8000" the case takes 8000 and the next turn starts after it. With no
            // argument left i stays put, so the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            try
            {
                switch (args[i])
                {
                    case "--port":
                        overrides["Urls"] = $"http://127.0.0.1:{int.Parse(Value())}";
                        break;
                    case "--urls":
                        overrides["Urls"] = Value();
                        break;
                    case "--public":
                        overrides["PublicBaseUrl"] = Value();
                        break;
                    case "--data":
                        overrides["DataDirectory"] = Value();
                        break;
                    case "--help" or "-h":
                        Console.WriteLine(Usage);
                        return 0;
                    default:
                        throw new ArgumentException($"Unknown option {args[i]}.");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }

        var options = BackendOptions.Load(overrides);
        await using var backend = await BackendServer.StartAsync(options);
        Console.Error.WriteLine($"Backend ready at {backend.BaseUrl} (one-time codes are printed here). Ctrl+C stops it.");
        var stop = new TaskCompletionSource();
        void Stop(PosixSignalContext context)
        {
            // Cancelling the default handling keeps the process alive, so Main can return and
            // dispose the server. On a second signal TrySetResult just returns false, where
            // SetResult would throw.
            context.Cancel = true;
            stop.TrySetResult();
        }
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        await stop.Task;
        Console.Error.WriteLine("Backend stopping.");
        return 0;
    }
}
