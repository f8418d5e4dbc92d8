using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Modules.Interest;

/// <summary>
/// Where the interest overlay draws: a list of debug primitives in world space, recorded only while
/// <see cref="Enabled"/> is set. A tool or a test reads <see cref="Shapes"/>; the game never draws it.
/// </summary>
public static class InterestGizmos
{
    public enum Kind
    {
        Line,
        WireCube,
        SolidCube,
        WireSphere,
        SolidSphere,
        Icon,
    }

    /// <summary>One primitive: a line from A to B, or a shape at A of size <see cref="Size"/> (edge or radius).</summary>
    public readonly record struct Shape(Kind Kind, Vector3 A, Vector3 B, float Size, Color Color);

    static readonly List<Shape> shapes = [];

    public static bool Enabled { get; set; }

    /// <summary>The colour of the next primitives; drawing operations save and restore it.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>Placement applied to the points of the next primitives.</summary>
    public static Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public static IReadOnlyList<Shape> Shapes => shapes;

    public static void Clear() => shapes.Clear();

    static void Add(Kind kind, Vector3 a, Vector3 b, float size)
    {
        if (Enabled)
            shapes.Add(new Shape(kind, Vector3.Transform(a, Matrix), Vector3.Transform(b, Matrix), size, Color));
    }

    public static void Line(Vector3 from, Vector3 to) => Add(Kind.Line, from, to, 0);

    public static void WireCube(Vector3 centre, Vector3 size) => Add(Kind.WireCube, centre, size, size.X);

    public static void SolidCube(Vector3 centre, Vector3 size) => Add(Kind.SolidCube, centre, size, size.X);

    public static void WireSphere(Vector3 centre, float radius) => Add(Kind.WireSphere, centre, centre, radius);

    public static void SolidSphere(Vector3 centre, float radius) => Add(Kind.SolidSphere, centre, centre, radius);

    public static void Icon(Vector3 at) => Add(Kind.Icon, at, at, 0);
}
