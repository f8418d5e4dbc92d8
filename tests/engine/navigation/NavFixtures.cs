using System.Numerics;
using Tellimo.Engine.Navigation;

namespace Tellimo.Engine.Tests.Navigation;

/// <summary>Small worlds to bake: a square floor, a floor with a block in the middle, and two levels joined by a ramp.</summary>
static class NavFixtures
{
    public static readonly NavMeshSettings Settings = new() { CellSize = 0.25f, Threads = 2 };

    /// <summary>A floor 20 m square, top at y 0, centred on the origin.</summary>
    public static NavMeshInput Square() => new NavMeshInput().AddBox(new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));

    /// <summary>The square floor with a 6 m block, 3 m high, standing in its centre.</summary>
    public static NavMeshInput Obstacle() => Square().AddBox(new Vector3(0, 1.5f, 0), new Vector3(6, 3, 6));

    /// <summary>
    /// A 40 m ground (top y 0) with a deck 3 m up over x 10..20, z -10..10, standing free so the ground runs on under
    /// it, reached by a 5 m wide ramp climbing +X from x 2 to x 10 at z -2.5..2.5.
    /// </summary>
    public static NavMeshInput TwoLevels()
    {
        var input = new NavMeshInput().AddBox(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        input.AddBox(new Vector3(15, 2.75f, 0), new Vector3(10, 0.5f, 20));
        var angle = MathF.Atan2(3, 8);
        var normal = new Vector3(-MathF.Sin(angle), MathF.Cos(angle), 0);
        var length = MathF.Sqrt(64 + 9) + 0.4f;
        input.AddBox(
            new Vector3(6, 1.5f, 0) - normal * 0.25f,
            new Vector3(length, 0.5f, 5),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle)
        );
        return input;
    }

    public static NavMesh Bake(NavMeshInput input) => NavMeshBuilder.Bake(input, Settings);

    /// <summary>Points every 0.1 m along a path's corners.</summary>
    public static IEnumerable<Vector3> Walk(NavPath path)
    {
        for (var i = 1; i < path.CornerCount; i++)
        {
            var a = path[i - 1];
            var b = path[i];
            var steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.1f));
            for (var s = 0; s <= steps; s++)
                yield return Vector3.Lerp(a, b, s / (float)steps);
        }
    }
}
