/*
 * Feeds placed shapes to Jitter2's collision routines. A dispatcher switches on each shape's kind,
 * builds the matching support map and calls the operation's Run with concrete types, so an
 * operation is written once for every pairing. Operations are structs that carry inputs and
 * results in fields: the caller sets any inputs first, passes the struct by reference and reads
 * the results after a true return. Mesh and terrain poses get no support map, so dispatch returns
 * false for them without running the operation.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tellimo.Engine.Physics;

/// <summary>A triangle as a support map, in coordinates relative to its own centre.</summary>
internal readonly struct TriangleSupport(JVector a, JVector b, JVector c) : ISupportMappable
{
    readonly JVector a = a,
        b = b,
        c = c;

    public void SupportMap(in JVector direction, out JVector result)
    {
        // On a tie the earlier corner wins, a before b before c; any tied corner is a valid
        // support point.
        var da = JVector.Dot(a, direction);
        var db = JVector.Dot(b, direction);
        var dc = JVector.Dot(c, direction);
        result =
            da >= db && da >= dc ? a
            : db >= dc ? b
            : c;
    }

    public void GetCenter(out JVector point) => point = (a + b + c) * (1f / 3);
}

/// <summary>The convex hull of a vertex set, by scanning every vertex.</summary>
internal readonly struct HullSupport(JVector[] vertices, JVector center) : ISupportMappable
{
    readonly JVector[] vertices = vertices;
    readonly JVector center = center;

    public void SupportMap(in JVector direction, out JVector result)
    {
        // Needs at least one vertex; MeshData keeps that true by giving an empty mesh one zero
        // entry.
        var best = vertices[0];
        var bestDot = JVector.Dot(best, direction);
        for (var i = 1; i < vertices.Length; i++)
        {
            var d = JVector.Dot(vertices[i], direction);
            if (d > bestDot)
            {
                bestDot = d;
                best = vertices[i];
            }
        }
        result = best;
    }

    public void GetCenter(out JVector point) => point = center;
}

/// <summary>Something done to a pair of placed support maps; a struct, so the generic calls specialise and never box.</summary>
internal interface IPairOp
{
    bool Run<TA, TB>(in TA a, in JQuaternion rotA, in JVector posA, in TB b, in JQuaternion rotB, in JVector posB)
        where TA : struct, ISupportMappable
        where TB : struct, ISupportMappable;
}

/// <summary>Something done to one placed support map.</summary>
internal interface IShapeOp
{
    bool Run<T>(in T shape, in JQuaternion rot, in JVector pos)
        where T : struct, ISupportMappable;
}

/// <summary>Turns placed shapes into the library's support maps and hands them to an operation.</summary>
internal static class SupportDispatch
{
    /// <summary>
    /// First of two stages: A's kind fixes TA here, then Second fixes TB, so five cases in each
    /// switch cover 25 pairings. The op goes by reference because its results are written into its
    /// own fields; a copy would lose them.
    /// </summary>
    public static bool Pair<TOp>(ref TOp op, in ShapePose a, in ShapePose b)
        where TOp : struct, IPairOp
    {
        var ra = a.Rotation.ToJ();
        var pa = a.Position.ToJ();
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                return Second(ref op, new SupportPrimitives.Sphere(a.Radius), ra, pa, b);
            case ShapeKind.Capsule:
                return Second(ref op, new SupportPrimitives.Capsule(a.Radius, a.HalfHeight), ra, pa, b);
            case ShapeKind.Box:
                return Second(ref op, new SupportPrimitives.Box(a.HalfExtents.ToJ()), ra, pa, b);
            case ShapeKind.Triangle:
                return Second(ref op, Triangle(a), ra, pa, b);
            case ShapeKind.Hull:
                return Second(ref op, a.Mesh!.Hull, ra, pa, b);
            // Meshes and terrains are not convex; their triangles have to be passed one at a time
            // as Triangle poses.
            default:
                return false;
        }
    }

    static bool Second<TOp, TA>(ref TOp op, in TA sa, in JQuaternion ra, in JVector pa, in ShapePose b)
        where TOp : struct, IPairOp
        where TA : struct, ISupportMappable
    {
        var rb = b.Rotation.ToJ();
        var pb = b.Position.ToJ();
        switch (b.Kind)
        {
            case ShapeKind.Sphere:
                return op.Run(sa, ra, pa, new SupportPrimitives.Sphere(b.Radius), rb, pb);
            case ShapeKind.Capsule:
                return op.Run(sa, ra, pa, new SupportPrimitives.Capsule(b.Radius, b.HalfHeight), rb, pb);
            case ShapeKind.Box:
                return op.Run(sa, ra, pa, new SupportPrimitives.Box(b.HalfExtents.ToJ()), rb, pb);
            case ShapeKind.Triangle:
                return op.Run(sa, ra, pa, Triangle(b), rb, pb);
            case ShapeKind.Hull:
                return op.Run(sa, ra, pa, b.Mesh!.Hull, rb, pb);
            default:
                return false;
        }
    }

    public static bool One<TOp>(ref TOp op, in ShapePose a)
        where TOp : struct, IShapeOp
    {
        var ra = a.Rotation.ToJ();
        var pa = a.Position.ToJ();
        return a.Kind switch
        {
            ShapeKind.Sphere => op.Run(new SupportPrimitives.Sphere(a.Radius), ra, pa),
            ShapeKind.Capsule => op.Run(new SupportPrimitives.Capsule(a.Radius, a.HalfHeight), ra, pa),
            ShapeKind.Box => op.Run(new SupportPrimitives.Box(a.HalfExtents.ToJ()), ra, pa),
            ShapeKind.Triangle => op.Run(Triangle(a), ra, pa),
            ShapeKind.Hull => op.Run(a.Mesh!.Hull, ra, pa),
            _ => false,
        };
    }

    /// <summary>
    /// The corners are world positions, but the pose's Position is handed over beside the support
    /// map and added back, so it is taken off here: a corner at X 1001 on a triangle centred at X
    /// 1000 becomes 1.
    /// </summary>
    static TriangleSupport Triangle(in ShapePose t) => new((t.A - t.Position).ToJ(), (t.B - t.Position).ToJ(), (t.C - t.Position).ToJ());
}

/// <summary>The library's penetration test: true when overlapping, with the unit direction that moves A out of B.</summary>
internal struct MprEpaOp : IPairOp
{
    public Vector3 Direction;
    public float Depth;
    public Vector3 PointA,
        PointB;

    public bool Run<TA, TB>(in TA a, in JQuaternion rotA, in JVector posA, in TB b, in JQuaternion rotB, in JVector posB)
        where TA : struct, ISupportMappable
        where TB : struct, ISupportMappable
    {
        if (!NarrowPhase.MprEpa(a, b, rotA, rotB, posA, posB, out var pa, out var pb, out var normal, out var depth, 0))
            return false;
        // The normal runs from A's deepest point towards B's: moving B along it separates them, so A goes the other way.
        Direction = -normal.ToV();
        Depth = depth;
        PointA = pa.ToV();
        PointB = pb.ToV();
        // The fields are already filled when depth is zero, yet such a mere touch returns false,
        // so check the result before using them.
        return depth > 0;
    }
}

/// <summary>Signed contact of two convex shapes, separated or not (positive separation: apart).</summary>
internal struct SignedContactOp : IPairOp
{
    /// <summary>Unit direction that moves A away from B.</summary>
    public Vector3 Normal;
    /// <summary>
    /// Negative when overlapping: a penetration of 0.1 becomes a separation of -0.1.
    /// </summary>
    public float Separation;
    public Vector3 PointA,
        PointB;

    public bool Run<TA, TB>(in TA a, in JQuaternion rotA, in JVector posA, in TB b, in JQuaternion rotB, in JVector posB)
        where TA : struct, ISupportMappable
        where TB : struct, ISupportMappable
    {
        // Separated shapes get a result too, so true means that a contact was computed, not that
        // the shapes touch; the sign of Separation tells which.
        if (!NarrowPhase.Collision(a, b, rotA, rotB, posA, posB, out var pa, out var pb, out var normal, out var penetration))
            return false;
        // Flipped as in MprEpaOp, so that it pushes A away from B.
        Normal = -normal.ToV();
        Separation = -penetration;
        PointA = pa.ToV();
        PointB = pb.ToV();
        return true;
    }
}

/// <summary>
/// Answers yes or no only, with no contact points, normal or depth.
/// </summary>
internal struct OverlapOp : IPairOp
{
    public bool Run<TA, TB>(in TA a, in JQuaternion rotA, in JVector posA, in TB b, in JQuaternion rotB, in JVector posB)
        where TA : struct, ISupportMappable
        where TB : struct, ISupportMappable => NarrowPhase.Overlap(a, b, rotA, rotB, posA, posB);
}

/// <summary>A translating A against a resting B. Distance 0 means A starts overlapping B.</summary>
internal struct SweepOp : IPairOp
{
    /// <summary>
    /// Input, set by the caller before dispatch. It is not normalised, so Distance counts in
    /// lengths of this vector: with (0, 0, 2), a Distance of 3 is 6 units of travel.
    /// </summary>
    public Vector3 Direction;
    public float Distance;
    public Vector3 Point,
        Normal;

    public bool Run<TA, TB>(in TA a, in JQuaternion rotA, in JVector posA, in TB b, in JQuaternion rotB, in JVector posB)
        where TA : struct, ISupportMappable
        where TB : struct, ISupportMappable
    {
        var sweepA = Direction.ToJ();
        var sweepB = JVector.Zero;
        if (!NarrowPhase.Sweep(a, b, rotA, rotB, posA, posB, sweepA, sweepB, out _, out var pb, out var normal, out var lambda))
            return false;
        // A sweep without a finite, non-negative travel counts as a miss, so Distance is a usable
        // number whenever Run returns true.
        if (!float.IsFinite(lambda) || lambda < 0)
            return false;
        Distance = lambda;
        // B does not move, so its contact point needs no shift along the sweep; A's point is
        // dropped.
        Point = pb.ToV();
        // The normal runs from A to B; the surface hit faces the other way.
        Normal = -normal.ToV();
        return true;
    }
}

internal struct RayOp : IShapeOp
{
    /// <summary>
    /// Inputs, set before dispatch. Direction is used as given, so the hit lies at Origin +
    /// Direction * Distance, and Distance is in world units only when Direction has unit length.
    /// </summary>
    public Vector3 Origin,
        Direction;
    public float Distance;
    public Vector3 Normal;

    public bool Run<T>(in T shape, in JQuaternion rot, in JVector pos)
        where T : struct, ISupportMappable
    {
        var origin = Origin.ToJ();
        var direction = Direction.ToJ();
        if (!NarrowPhase.RayCast(shape, rot, pos, origin, direction, out var lambda, out var normal))
            return false;
        Distance = lambda;
        Normal = normal.ToV();
        return true;
    }
}
