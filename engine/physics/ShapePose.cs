/*
 * Packs a shape of one of several kinds into a flat struct, where Kind says which fields carry
 * meaning. The static factories fill it for spheres, capsules, boxes and triangles; hulls, meshes
 * and terrains also need the baked data they point to. The enclosing box can be asked of every
 * kind, while the support point is for convex kinds, and both switch on Kind to pick their fields.
 */
using System.Numerics;

namespace Tellimo.Engine.Physics;

/// <summary>
/// The order matters: IsConvex tests for Triangle or lower, so a convex kind must come before Mesh
/// and a concave one after Triangle.
/// </summary>
internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,

    /// <summary>The convex hull of a mesh's vertices.</summary>
    Hull,

    /// <summary>A single triangle, in world space (a piece of a mesh or terrain).</summary>
    Triangle,
    Mesh,
    Terrain,
}

/// <summary>
/// A collider's shape placed in the world, with its scale already applied: everything the narrow phase needs.
/// A capsule's segment runs along its local +Y; meshes and terrains keep their triangles in the scaled local frame
/// given by <see cref="Position"/> and <see cref="Rotation"/>.
/// </summary>
internal struct ShapePose
{
    public ShapeKind Kind;
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfHeight;
    /// <summary>
    /// Corners in world space, used for a triangle only; Bounds and Support read them directly and
    /// ignore Position and Rotation there.
    /// </summary>
    public Vector3 A,
        B,
        C;
    public MeshData? Mesh;
    public HeightfieldData? Terrain;

    public readonly bool IsRound => Kind is ShapeKind.Sphere or ShapeKind.Capsule;

    public readonly bool IsConvex => Kind <= ShapeKind.Triangle;

    public readonly Vector3 Axis => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The core segment of a round shape (both ends equal for a sphere).</summary>
    public readonly void Segment(out Vector3 a, out Vector3 b)
    {
        var half = Kind == ShapeKind.Capsule ? Axis * HalfHeight : Vector3.Zero;
        a = Position - half;
        b = Position + half;
    }

    public static ShapePose Sphere(Vector3 center, float radius) =>
        new()
        {
            Kind = ShapeKind.Sphere,
            Position = center,
            Rotation = Quaternion.Identity,
            Radius = MathF.Max(radius, MinRadius),
        };

    /// <summary>A capsule between two sphere centres.</summary>
    public static ShapePose Capsule(Vector3 point0, Vector3 point1, float radius)
    {
        var axis = point1 - point0;
        var length = axis.Length();
        // So short an axis has no dependable direction, and a zero length would break the division
        // below, so the capsule becomes a sphere at the midpoint.
        if (length < 1e-7f)
            return Sphere((point0 + point1) / 2, radius);
        var rotation = Maths.Rotations.FromTo(Vector3.UnitY, axis / length);
        // HalfHeight leaves out the caps: ends at (0, 0, 0) and (0, 4, 0) with radius 1 give
        // Position (0, 2, 0) and HalfHeight 2, six units from tip to tip.
        return new()
        {
            Kind = ShapeKind.Capsule,
            Position = (point0 + point1) / 2,
            Rotation = rotation,
            Radius = MathF.Max(radius, MinRadius),
            HalfHeight = length / 2,
        };
    }

    /// <summary>
    /// Signs are dropped and each half extent is raised to at least MinRadius, so (-2, 0, 1)
    /// becomes (2, 0.000001, 1).
    /// </summary>
    public static ShapePose Box(Vector3 center, Vector3 halfExtents, Quaternion rotation) =>
        new()
        {
            Kind = ShapeKind.Box,
            Position = center,
            Rotation = rotation,
            HalfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(MinRadius)),
        };

    public static ShapePose Triangle(Vector3 a, Vector3 b, Vector3 c) =>
        new()
        {
            Kind = ShapeKind.Triangle,
            Position = (a + b + c) / 3,
            Rotation = Quaternion.Identity,
            A = a,
            B = b,
            C = c,
        };

    /// <summary>Zero-sized shapes still answer queries, as a speck.</summary>
    public const float MinRadius = 1e-6f;

    public readonly Bounds Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Sphere:
                    return new Bounds(Position, new Vector3(Radius));
                case ShapeKind.Capsule:
                    // The half segment's absolute components are its reach on each world axis, and
                    // the caps add the radius: HalfHeight 2 along X with radius 0.5 gives half
                    // extents (2.5, 0.5, 0.5).
                    var h = Vector3.Abs(Axis * HalfHeight);
                    return new Bounds(Position, h + new Vector3(Radius));
                case ShapeKind.Box:
                    // System.Numerics treats vectors as rows, so the left matrix applies first:
                    // rotation, then translation.
                    return new Bounds(Vector3.Zero, HalfExtents).Transformed(
                        Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position)
                    );
                case ShapeKind.Triangle:
                    return Bounds.FromMinMax(Vector3.Min(A, Vector3.Min(B, C)), Vector3.Max(A, Vector3.Max(B, C)));
                case ShapeKind.Hull:
                case ShapeKind.Mesh:
                    return Mesh!.LocalBounds.Transformed(Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position));
                default:
                    return Terrain!.LocalBounds.Transformed(
                        Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position)
                    );
            }
        }
    }

    /// <summary>The farthest point of a convex shape along <paramref name="direction"/>.</summary>
    public readonly Vector3 Support(Vector3 direction)
    {
        // Direction need not be unit length. The default case reads Mesh and so serves the hull; a
        // pose without a Mesh must not get there.
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return Position + Maths.Vectors.NormalizeSafe(direction) * Radius;
            case ShapeKind.Capsule:
                var axis = Axis;
                return Position
                    + axis * (Vector3.Dot(axis, direction) >= 0 ? HalfHeight : -HalfHeight)
                    + Maths.Vectors.NormalizeSafe(direction) * Radius;
            case ShapeKind.Box:
                // The conjugate undoes a unit rotation, so the corner can be picked by sign in the
                // box's own frame and then turned back.
                var local = Vector3.Transform(direction, Quaternion.Conjugate(Rotation));
                var corner = new Vector3(
                    local.X >= 0 ? HalfExtents.X : -HalfExtents.X,
                    local.Y >= 0 ? HalfExtents.Y : -HalfExtents.Y,
                    local.Z >= 0 ? HalfExtents.Z : -HalfExtents.Z
                );
                return Position + Vector3.Transform(corner, Rotation);
            case ShapeKind.Triangle:
                var da = Vector3.Dot(A, direction);
                var db = Vector3.Dot(B, direction);
                var dc = Vector3.Dot(C, direction);
                return da >= db && da >= dc ? A
                    : db >= dc ? B
                    : C;
            default:
                var l = Vector3.Transform(direction, Quaternion.Conjugate(Rotation));
                return Position + Vector3.Transform(Mesh!.HullSupport(l), Rotation);
        }
    }
}
