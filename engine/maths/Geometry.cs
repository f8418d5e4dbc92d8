using System.Numerics;

namespace Tellimo.Engine;

/// <summary>An axis-aligned rectangle: origin at its minimum corner (bottom-left in Y-up spaces).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Size => new(Width, Height);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public bool Overlaps(Rect o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    public Rect Intersect(Rect o)
    {
        var min = Vector2.Max(Min, o.Min);
        var max = Vector2.Min(Max, o.Max);
        return max.X <= min.X || max.Y <= min.Y ? new Rect(min.X, min.Y, 0, 0) : FromMinMax(min, max);
    }

    public Rect Inset(float d) => new(X + d, Y + d, MathF.Max(0, Width - 2 * d), MathF.Max(0, Height - 2 * d));
}

/// <summary>An axis-aligned box by centre and half extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) / 2, (max - min) / 2);

    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;
    public Vector3 Size => Extents * 2;

    public bool Contains(Vector3 p) =>
        MathF.Abs(p.X - Center.X) <= Extents.X && MathF.Abs(p.Y - Center.Y) <= Extents.Y && MathF.Abs(p.Z - Center.Z) <= Extents.Z;

    public bool Intersects(Bounds o) =>
        MathF.Abs(Center.X - o.Center.X) <= Extents.X + o.Extents.X
        && MathF.Abs(Center.Y - o.Center.Y) <= Extents.Y + o.Extents.Y
        && MathF.Abs(Center.Z - o.Center.Z) <= Extents.Z + o.Extents.Z;

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public Bounds Encapsulate(Bounds b) => FromMinMax(Vector3.Min(Min, b.Min), Vector3.Max(Max, b.Max));

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    /// <summary>The box around this one after transforming by <paramref name="m"/> (row-vector convention).</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * Extents.X + MathF.Abs(m.M21) * Extents.Y + MathF.Abs(m.M31) * Extents.Z,
            MathF.Abs(m.M12) * Extents.X + MathF.Abs(m.M22) * Extents.Y + MathF.Abs(m.M32) * Extents.Z,
            MathF.Abs(m.M13) * Extents.X + MathF.Abs(m.M23) * Extents.Y + MathF.Abs(m.M33) * Extents.Z
        );
        return new Bounds(c, e);
    }

    /// <summary>Distance along the ray to the box, or null when it misses.</summary>
    public float? Intersect(Ray ray)
    {
        float tmin = 0,
            tmax = float.PositiveInfinity;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = ray.Origin[axis];
            var d = ray.Direction[axis];
            var lo = Min[axis];
            var hi = Max[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                    return null;
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
                return null;
        }
        return tmin;
    }
}

/// <summary>A half-line; <see cref="Direction"/> is kept unit length (zero stays zero).</summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Maths.Vectors.NormalizeSafe(direction);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>A plane n·x + d = 0 with unit normal n.</summary>
public readonly record struct Plane3(Vector3 Normal, float Distance)
{
    public static Plane3 FromPointNormal(Vector3 point, Vector3 normal)
    {
        var n = Maths.Vectors.NormalizeSafe(normal);
        return new Plane3(n, -Vector3.Dot(n, point));
    }

    public float SignedDistance(Vector3 p) => Vector3.Dot(Normal, p) + Distance;

    /// <summary>Distance along the ray to the plane, or null when parallel or behind.</summary>
    public float? Raycast(Ray ray)
    {
        var denom = Vector3.Dot(Normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f)
            return null;
        var t = -(Vector3.Dot(Normal, ray.Origin) + Distance) / denom;
        return t >= 0 ? t : null;
    }
}

/// <summary>A set of the 32 layers, as a bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        var v = 0;
        foreach (var l in layers)
            v |= 1 << l;
        return new LayerMask(v);
    }

    /// <summary>The mask of the named layers (see <see cref="Layers"/>); unknown names are ignored.</summary>
    public static LayerMask Named(params string[] names)
    {
        var v = 0;
        foreach (var n in names)
            if (Layers.IndexOf(n) is >= 0 and var i)
                v |= 1 << i;
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;

    public static implicit operator LayerMask(int v) => new(v);
}

/// <summary>Names of the 32 layers. 0 is "Default" and 2 is "Ignore Raycast"; games name the rest.</summary>
public static class Layers
{
    static readonly string?[] names = new string?[32];

    public const int Default = 0;
    public const int IgnoreRaycast = 2;

    static Layers() => Reset();

    /// <summary>Back to the built-in names only.</summary>
    public static void Reset()
    {
        Array.Clear(names);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    public static void SetName(int layer, string name) => names[layer] = name;

    public static string? NameOf(int layer) => (uint)layer < 32 ? names[layer] : null;

    /// <summary>The layer with this name, or -1.</summary>
    public static int IndexOf(string name) => Array.IndexOf(names, name);
}
