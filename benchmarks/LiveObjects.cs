using Tellimo.Engine;

namespace Tellimo.Benchmarks;

/// <summary>How many entities are alive in every scene, persistent ones included: the "try again" growth check.</summary>
public static class LiveObjects
{
    public static int Count(EngineHost host)
    {
        var n = 0;
        var stack = new Stack<Entity>();
        foreach (var world in host.Scenes.All)
        foreach (var root in world.Roots)
            stack.Push(root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            n++;
            for (var i = 0; i < e.Transform.ChildCount; i++)
                stack.Push(e.Transform.GetChild(i).Entity);
        }
        return n;
    }
}
