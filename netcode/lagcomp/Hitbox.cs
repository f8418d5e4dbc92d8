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

    // Each box's pose source (its transform or the bone it sits on) and the reader that computes their world poses
    // without caching them: a server's next frame moves every agent's root before anyone else reads its bones, and
    // each bone cached here would cost a visit when that move marks the tree changed.
    internal Transform[] PoseSources = [];
    internal readonly TransformPoseReader Poses = new();
    internal bool ReachesStale = true;
    internal NetworkObject? Object;
    internal readonly int[] Ticks = new int[LagCompensation.HistoryTicks];
    internal Vector3[][] Positions = [];
    internal Quaternion[][] Rotations = [];

    // Per stored tick, a sphere holding every hitbox of the root, so a query that misses it skips them all.
    internal readonly Vector3[] BoundCentres = new Vector3[LagCompensation.HistoryTicks];
    internal readonly float[] BoundRadii = new float[LagCompensation.HistoryTicks];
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
        if (Positions.Length != LagCompensation.HistoryTicks || Positions[0].Length != Boxes.Length)
        {
            Positions = new Vector3[LagCompensation.HistoryTicks][];
            Rotations = new Quaternion[LagCompensation.HistoryTicks][];
            for (var i = 0; i < Positions.Length; i++)
            {
                Positions[i] = new Vector3[Boxes.Length];
                Rotations[i] = new Quaternion[Boxes.Length];
            }
        }
        else
            for (var i = 0; i < Positions.Length; i++)
            {
                Array.Clear(Positions[i]);
                Array.Clear(Rotations[i]);
            }
        Array.Clear(Ticks);
        Array.Clear(BoundCentres);
        Array.Clear(BoundRadii);
        NewestTick = 0;
    }

    [ThreadStatic]
    static List<Hitbox>? scratch;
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
