using Tellimo.Engine;

namespace Tellimo.Benchmarks;

/// <summary>
/// The entities and components alive in every scene, persistent ones included, counted by name: the "try again"
/// growth check, which can then say what grew.
/// </summary>
public static class LiveObjects
{
    public static int Count(EngineHost host) => Census(host).Values.Sum();

    /// <summary>Live objects by entity name (an entity with its components counts 1 + their number).</summary>
    public static Dictionary<string, int> Census(EngineHost host)
    {
        var names = new Dictionary<string, int>();
        var stack = new Stack<Entity>();
        foreach (var world in host.Scenes.All)
        foreach (var root in world.Roots)
            stack.Push(root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            names[e.Name] = names.GetValueOrDefault(e.Name) + 1 + e.Components.Count;
            for (var i = 0; i < e.Transform.ChildCount; i++)
                stack.Push(e.Transform.GetChild(i).Entity);
        }
        return names;
    }

    /// <summary>The names whose count grew from one census to another, most first: "Star+2, Trail+1".</summary>
    public static string Grown(Dictionary<string, int> first, Dictionary<string, int> last) =>
        string.Join(
            ", ",
            last.Select(p => (p.Key, Delta: p.Value - first.GetValueOrDefault(p.Key)))
                .Where(p => p.Delta > 0)
                .OrderByDescending(p => p.Delta)
                .Take(8)
                .Select(p => $"{p.Key}+{p.Delta}")
        );
}
