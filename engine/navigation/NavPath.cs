using System.Numerics;

namespace Tellimo.Engine.Navigation;

public enum NavPathStatus
{
    /// <summary>The path reaches the goal.</summary>
    Complete,

    /// <summary>The goal cannot be reached: the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the start is off the mesh, or nothing was asked.</summary>
    Invalid,
}

/// <summary>
/// A found path: its corners from the start to the end, on the floor, and the polygons it crosses. Reuse one
/// instance: it grows once and then fills without allocating.
/// </summary>
public sealed class NavPath
{
    Vector3[] corners = new Vector3[16];
    internal int[] Polygons = new int[64];
    internal int PolygonCount;

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public int CornerCount { get; private set; }

    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, CornerCount);

    public Vector3 this[int index] =>
        (uint)index < (uint)CornerCount ? corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public bool IsValid => Status != NavPathStatus.Invalid && CornerCount > 0;

    public Vector3 Start => CornerCount > 0 ? corners[0] : default;

    public Vector3 End => CornerCount > 0 ? corners[CornerCount - 1] : default;

    /// <summary>Total length along the corners.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < CornerCount; i++)
                length += Vector3.Distance(corners[i - 1], corners[i]);
            return length;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        PolygonCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void AddCorner(Vector3 corner)
    {
        if (CornerCount > 0 && Vector3.DistanceSquared(corners[CornerCount - 1], corner) < 1e-6f)
            return;
        if (CornerCount == corners.Length)
            Array.Resize(ref corners, corners.Length * 2);
        corners[CornerCount++] = corner;
    }

    internal void AddPolygon(int polygon)
    {
        if (PolygonCount == Polygons.Length)
            Array.Resize(ref Polygons, Polygons.Length * 2);
        Polygons[PolygonCount++] = polygon;
    }

    /// <summary>Where <paramref name="polygon"/> lies in the path's corridor at or after <paramref name="from"/>, or -1.</summary>
    internal int IndexOfPolygon(int polygon, int from)
    {
        for (var i = Math.Max(0, from); i < PolygonCount; i++)
            if (Polygons[i] == polygon)
                return i;
        return -1;
    }

    public void CopyFrom(NavPath other)
    {
        Clear();
        foreach (var c in other.Corners)
            AddCorner(c);
        for (var i = 0; i < other.PolygonCount; i++)
            AddPolygon(other.Polygons[i]);
        Status = other.Status;
    }
}
