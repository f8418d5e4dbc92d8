using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Netcode;

public enum HitboxShape
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>A shape that lag-compensated queries test; not a physics collider.</summary>
public sealed class Hitbox : Component
{
    HitboxShape shape = HitboxShape.Sphere;
    Vector3 offset;
    float radius = 0.5f;
    Vector3 extents = new(0.5f);
    float height = 1;

    public HitboxShape Shape
    {
        get => shape;
        set => Changed(ref shape, value);
    }

    /// <summary>Centre in the entity's local space.</summary>
    public Vector3 Offset
    {
        get => offset;
        set => Changed(ref offset, value);
    }

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius
    {
        get => radius;
        set => Changed(ref radius, value);
    }

    /// <summary>Box half-extents.</summary>
    public Vector3 Extents
    {
        get => extents;
        set => Changed(ref extents, value);
    }

    /// <summary>Capsule length between the two sphere centres, along local Y.</summary>
    public float Height
    {
        get => height;
        set => Changed(ref height, value);
    }

    // The root keeps every box's reach for its per-tick bounds; a change of shape has it work them out again.
    void Changed<T>(ref T field, T value)
    {
        field = value;
        if (Root is { } root)
            root.ReachesStale = true;
    }

    /// <summary>Layer tested against query masks; the entity's layer when negative.</summary>
    public int Layer = -1;

    public HitboxRoot? Root { get; internal set; }

    internal int EffectiveLayer => Layer >= 0 ? Layer : Entity.Layer;

    /// <summary>How far the shape reaches from the entity's origin, however it is turned.</summary>
    internal float Reach =>
        Offset.Length()
        + Shape switch
        {
            HitboxShape.Sphere => Radius,
            HitboxShape.Capsule => Height * 0.5f + Radius,
            _ => Extents.Length(),
        };
}

/// <summary>Gathers the hitboxes below it; the runner records their poses every tick.</summary>
public sealed class HitboxRoot : Component
{
    internal Hitbox[] Boxes = [];

    // The boxes' transforms and reaches, read every tick, kept here so recording touches no box itself.
    internal Transform[] Transforms = [];
    internal float[] Reaches = [];

    // Each box's pose source (its transform or the bone it sits on) and the reader that files their local poses
    // without caching any world pose: a server's next frame moves every agent's root before anyone else reads its
    // bones, and each bone cached here would cost a visit when that move marks the tree changed.
    internal Transform[] PoseSources = [];
    internal readonly TransformPoseReader Poses = new();
    internal PoseSet? Sources;
    internal bool ReachesStale = true;
    internal NetworkObject? Object;

    // The stored ticks, slot by slot: every pose source's local pose and those of the transforms above them, a row per
    // slot, and the boxes' world poses composed from them when a query first looks at the slot, a row per slot too.
    internal LocalPose[] Locals = [];
    internal int LocalsStride;
    internal Vector3[] Positions = [];
    internal Quaternion[] Rotations = [];
    internal readonly StoredTick[] Stored = new StoredTick[LagCompensation.HistoryTicks];
    internal int NewestTick;

    /// <summary>Off: queries skip this root (a dead agent, say).</summary>
    public bool HitboxesActive { get; set; } = true;

    public IReadOnlyList<Hitbox> Hitboxes => Boxes;

    public NetworkObject? NetworkObject => Object;

    internal void RefreshReaches()
    {
        for (var i = 0; i < Boxes.Length; i++)
            Reaches[i] = Boxes[i].Reach;
        ReachesStale = false;
    }

    /// <summary>
    /// Gathers the hitboxes and empties the history. A pooled root back for a new life finds the same boxes and
    /// keeps its history arrays, cleared, rather than build them again.
    /// </summary>
    internal void Collect()
    {
        var found = scratch ??= [];
        Entity.GetComponentsInChildren(found, includeInactive: true);
        if (!found.SequenceEqual(Boxes))
        {
            Boxes = [.. found];
            Transforms = [.. Boxes.Select(b => b.Transform)];
            Reaches = new float[Boxes.Length];
            PoseSources = new Transform[Boxes.Length];
        }
        found.Clear();
        ReachesStale = true;
        foreach (var b in Boxes)
            b.Root = this;
        var size = LagCompensation.HistoryTicks * Boxes.Length;
        if (Positions.Length != size)
        {
            Positions = new Vector3[size];
            Rotations = new Quaternion[size];
        }
        else
        {
            Array.Clear(Positions);
            Array.Clear(Rotations);
        }
        Array.Clear(Locals);
        Array.Clear(Stored);
        Sources = null;
        NewestTick = 0;
    }

    [ThreadStatic]
    static List<Hitbox>? scratch;

    /// <summary>The local poses filed in a history slot, by node of the slot's layout, with room for <paramref name="nodes"/>.</summary>
    internal Span<LocalPose> LocalsAt(int slot, int nodes)
    {
        if (LocalsStride < nodes)
        {
            // A deeper layout (a bone moved under another parent) widens every row, keeping what the rows hold.
            var wider = new LocalPose[LagCompensation.HistoryTicks * nodes];
            for (var s = 0; s < LagCompensation.HistoryTicks && LocalsStride > 0; s++)
                Locals.AsSpan(s * LocalsStride, LocalsStride).CopyTo(wider.AsSpan(s * nodes));
            Locals = wider;
            LocalsStride = nodes;
        }
        return Locals.AsSpan(slot * LocalsStride, nodes);
    }

    /// <summary>The boxes' positions in a history slot, by box.</summary>
    internal Span<Vector3> PositionsAt(int slot) => Positions.AsSpan(slot * Boxes.Length, Boxes.Length);

    /// <summary>The boxes' rotations in a history slot, by box.</summary>
    internal Span<Quaternion> RotationsAt(int slot) => Rotations.AsSpan(slot * Boxes.Length, Boxes.Length);
}

/// <summary>
/// The transforms a root's boxes take their poses from, as one stored tick filed them: the reader's layout, and for
/// each box whether it sits on its bone and takes the bone's rotation normalised once more. Made again when either
/// changes, so older ticks keep theirs.
/// </summary>
internal sealed class PoseSet(TransformPoseReader.Layout layout, bool[] onBone)
{
    public readonly TransformPoseReader.Layout Layout = layout;
    public readonly bool[] OnBone = onBone;
}

/// <summary>
/// Which tick a history slot holds (0 for none), what its local poses follow, whether its boxes' world poses have been
/// composed yet, and a sphere holding every hitbox of the root then, so a query that misses the sphere skips them all.
/// </summary>
internal struct StoredTick
{
    public int Tick;
    public PoseSet? Sources;
    public bool Composed;
    public Vector3 Centre;
    public float Radius;
}

public enum HitType
{
    None,
    Hitbox,
    Collider,
}

/// <summary>One hit of a lag-compensated query.</summary>
public struct LagCompensatedHit
{
    public HitType Type;
    public Hitbox? Hitbox;

    /// <summary>The ordinary collider hit, for <see cref="HitType.Collider"/>.</summary>
    public Tellimo.Engine.Physics.Collider? Collider;
    public Entity? Entity;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly HitboxRoot? Root => Hitbox?.Root;
}

[Flags]
public enum HitOptions
{
    None = 0,

    /// <summary>Also test ordinary physics colliders, as they are now (the runner's scene, or the query hooks).</summary>
    IncludePhysics = 1,

    /// <summary>Keep the hitboxes of objects under the caller's own input authority.</summary>
    IncludeOwner = 2,
}
