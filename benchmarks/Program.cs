using System.Text.Json;

namespace Tellimo.Benchmarks;

/// <summary>Runs the named benchmark groups (all when none is named); each measurement prints one JSON line.</summary>
public static class Program
{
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

    public static int Main(string[] args)
    {
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--bots" && i + 1 < args.Length && int.TryParse(args[i + 1], out var bots) && bots >= 0)
                ServerBench.Bots = bots;
            else if (args[i] == "--bots")
            {
                Console.Error.WriteLine("--bots takes a number of bots (0 or more).");
                return 2;
            }
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], out var seed))
                ServerBench.Seed = seed;
            else if (args[i] == "--seed")
            {
                Console.Error.WriteLine("--seed takes a whole number.");
                return 2;
            }
            else if (args[i] == "--clients" && i + 1 < args.Length && int.TryParse(args[i + 1], out var clients) && clients >= 1)
                ClientsBench.Clients = clients;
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
                Console.Error.WriteLine("--clients takes a number of clients (1 or more).");
                return 2;
            }
            else
                continue;
            i++;
        }
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "--bots" or "--seed" or "--clients" or "--minutes")
                i++;
            else if (!args[i].StartsWith('-'))
                names.Add(args[i]);
        }
        if (names.Count == 0)
            names = [.. groups.Keys.Except(onRequest)];
        foreach (var name in names)
        {
            if (!groups.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"Unknown benchmark '{name}'. Known: {string.Join(", ", groups.Keys)}.");
                return 2;
            }
            foreach (var line in run())
                Console.WriteLine(JsonSerializer.Serialize(line));
        }
        return 0;
    }
}
