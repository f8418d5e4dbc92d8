using System.Text.Json;

namespace Tellimo.Benchmarks;

/// <summary>Runs the named benchmark groups (all when none is named); each measurement prints one JSON line.</summary>
public static class Program
{
    static readonly Dictionary<string, Func<IEnumerable<Dictionary<string, object>>>> groups = new()
    {
        ["engine"] = EngineBench.Run,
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
    };

    public static int Main(string[] args)
    {
        var names = args.Where(a => !a.StartsWith('-')).ToList();
        if (names.Count == 0)
            names = [.. groups.Keys];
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
