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
    public HitboxShape Shape = HitboxShape.Sphere;

    /// <summary>Centre in the entity's local space.</summary>
    public Vector3 Offset;

    /// <summary>Sphere and capsule radius.</summary>
    public float Radius = 0.5f;

    /// <summary>Box half-extents.</summary>
    public Vector3 Extents = new(0.5f);

    /// <summary>Capsule length between the two sphere centres, along local Y.</summary>
    public float Height = 1;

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

    /// <summary>
    /// Gathers the hitboxes and empties the history. A pooled root back for a new life finds the same boxes and
    /// keeps its history arrays, cleared, rather than build them again.
    /// </summary>
    internal void Collect()
    {
        var found = scratch ??= [];
        Entity.GetComponentsInChildren(found, includeInactive: true);
        if (!found.SequenceEqual(Boxes))
            Boxes = [.. found];
        found.Clear();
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
