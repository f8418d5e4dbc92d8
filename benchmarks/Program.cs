/*
 * Turns the command line into benchmark runs and an exit status. Main first handles the two calls
 * that run no benchmark here, a client worker process and the help text. It then walks the
 * arguments twice: once to store option values in static fields of the benchmark classes, once to
 * gather names. Those fields must be set before a group is enumerated, since the groups take no
 * parameters. Exit status 0 means success, 1 that a group failed, 2 that the arguments were
 * refused; a client worker returns its own.
 */
using System.Text.Json;

namespace Tellimo.Benchmarks;

/// <summary>Runs the named benchmark groups (all when none is named); each measurement prints one JSON line.</summary>
public static class Program
{
    /// <summary>
    /// The keys are the names accepted on the command line, matched with case. Under "physics",
    /// Concat starts on the rays only once the bodies are done, so an exception in the bodies
    /// leaves the rays unrun.
    /// </summary>
    static readonly Dictionary<string, Func<IEnumerable<Dictionary<string, object>>>> groups = new()
    {
        ["engine"] = EngineBench.Run,
        ["physics"] = () => BodiesBench.Run().Concat(RayBench.Run()),
        ["backend"] = BackendBench.Run,
        ["animation"] = AnimationBench.Run,
        ["navigation"] = NavigationBench.Run,
        ["netcode"] = NetcodeBench.Run,
        ["modules"] = ModulesBench.Run,
        ["games"] = GamesBench.Run,
        ["window"] = WindowBench.Run,
        ["island"] = IslandBench.Run,
        ["hud"] = HudBench.Run,
        ["controller"] = ControllerBench.Run,
        ["agents"] = AgentsBench.Run,
        ["server"] = ServerBench.Run,
        ["clients"] = ClientsBench.Run,
        ["soak"] = SoakBench.Run,
    };

    /// <summary>Run only when named: an hour of simulated matches.</summary>
    static readonly string[] onRequest = ["soak"];

    /// <summary>
    /// Filled in by string.Format: {0} is the bot limit, {1} the default names and {2} those run
    /// only on request. A literal brace added here would have to be doubled.
    /// </summary>
    const string Usage = """
        ./bench [name ...] [options]: runs the named benchmarks (all but the ones run only when named), one JSON line each.

        options:
          --bots N       server: bots in the match (0 to {0}; 32)
          --clients N    server, clients: connected real-time clients (server: 0 for none; 32)
          --seed N       server: the shared random sequence's start, so two runs play the same match
          --minutes N    soak: simulated minutes (60)
          --help         this text

        benchmarks: {1}; {2} only when named.
        server times a minute of the match once it has settled: a warm-up of at least three minutes of match and
        80 kills, pausing for the runtime's compiler, so that next to nothing is compiled while timed (under a
        minute and a half a run with --clients 0).
        """;

    public static int Main(string[] args)
    {
        // Tested before anything else, because these five arguments are positional and would
        // otherwise be read as benchmark names.
        if (args is [ClientWorker.Command, var backend, var session, var device, var count])
            return ClientWorker.Run(backend, session, device, int.Parse(count, System.Globalization.CultureInfo.InvariantCulture));
        if (args.Any(a => a is "--help" or "-h"))
        {
            Console.WriteLine(
                string.Format(Usage, ServerBench.MaxBots, string.Join(", ", groups.Keys.Except(onRequest)), string.Join(", ", onRequest))
            );
            return 0;
        }
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            // A value that is missing, unreadable or out of range fails this test and lands in the
            // branch below that matches the bare option, which reports it and returns 2.
            if (
                args[i] == "--bots"
                && i + 1 < args.Length
                && int.TryParse(args[i + 1], out var bots)
                && bots >= 0
                && bots <= ServerBench.MaxBots
            )
                ServerBench.Bots = bots;
            else if (args[i] == "--bots")
            {
                Console.Error.WriteLine($"--bots takes a number of bots from 0 to {ServerBench.MaxBots}, the most a match holds.");
                return 2;
            }
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], out var seed))
                ServerBench.Seed = seed;
            else if (args[i] == "--seed")
            {
                Console.Error.WriteLine("--seed takes a whole number.");
                return 2;
            }
            else if (args[i] == "--clients" && i + 1 < args.Length && int.TryParse(args[i + 1], out var clients) && clients >= 0)
                ClientsBench.Clients = ServerBench.Clients = clients;
            else if (
                args[i] == "--minutes"
                && i + 1 < args.Length
                && double.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out var minutes)
                && minutes > 0
            )
                SoakBench.Minutes = minutes;
            else if (args[i] == "--minutes")
            {
                Console.Error.WriteLine("--minutes takes a number of simulated minutes (more than 0).");
                return 2;
            }
            else if (args[i] == "--clients")
            {
                Console.Error.WriteLine("--clients takes a number of clients (0 or more).");
                return 2;
            }
            else
                continue;
            // Steps over the value just consumed; arguments that are not one of these options took
            // the continue instead.
            i++;
        }
        // Values are skipped here too: in "--clients 8 server", the 8 would otherwise become a
        // name and be refused as unknown.
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "--bots" or "--seed" or "--clients" or "--minutes")
                i++;
            else if (!args[i].StartsWith('-'))
                names.Add(args[i]);
        }
        if (names.Count == 0)
            names = [.. groups.Keys.Except(onRequest)];
        // Checked before the first group starts, so a mistyped last name doesn't surface after
        // long runs.
        if (names.FirstOrDefault(n => !groups.ContainsKey(n)) is { } unknown)
        {
            Console.Error.WriteLine($"Unknown benchmark '{unknown}'. Known: {string.Join(", ", groups.Keys)}.");
            return 2;
        }
        // Zero clients is a valid option value, as the server benchmark can run without them, so
        // it is refused only when "clients" is among the names.
        if (names.Contains("clients") && ClientsBench.Clients < 1)
        {
            Console.Error.WriteLine("The clients benchmark needs at least one client.");
            return 2;
        }
        var failed = 0;
        foreach (var name in names)
        {
            try
            {
                // Each line is printed as the group yields it, so results produced before a
                // failure are kept. Exception types outside the filter below end the whole run.
                foreach (var line in groups[name]())
                    Console.WriteLine(JsonSerializer.Serialize(line));
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException or ArgumentException or IOException)
            {
                // The others still run; the exit status says that one failed.
                Console.Error.WriteLine($"Benchmark '{name}' failed: {e.Message}");
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }
}
