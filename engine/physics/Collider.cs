using System.Numerics;
using Jitter2.LinearMath;

namespace Tellimo.Engine.Physics;

/// <summary>
/// A shape that queries, triggers and bodies see. It takes its entity's world position, rotation and scale (a negative
/// scale mirrors it), files itself with its scene's physics while enabled and follows every move at once, so a query
/// made right after a move already sees it.
/// </summary>
public abstract class Collider : Component, ITransformObserver, ISceneFiled
{
    bool isTrigger;
    Vector3 center;
    internal PhysicsWorld? world;
    internal readonly ColliderProxy proxy;

    /// <summary>This collider's handle in the world's tree of triggers and listening colliders, when it is one.</summary>
    internal readonly ColliderProxy reactiveProxy;

    /// <summary>Filed among the reactive colliders (a trigger, or on an entity that listens for collisions), as the pair search reads it for every mover each step.</summary>
    internal bool reactive;
    internal bool poseDirty = true;
    internal bool queuedForSync;
    internal ShapePose shape;
    internal Bounds bounds;

    /// <summary>
    /// The box the broad phase holds: the shape's bounds when filed, and after a move those bounds with room to spare,
    /// so that a collider moving a little each step (a runner covers about 0.13 m a tick) leaves the tree alone until it
    /// outgrows the box.
    /// </summary>
    Bounds filed;

    /// <summary>The filed box changed since the tree last took it.</summary>
    internal bool filedChanged;

    internal Rigidbody? rigidbody;

    /// <summary>For a dynamic body's collider, the level round where it gathers contacts and falls asleep: a body lying
    /// or rolling about one spot asks the same neighbourhood step after step.</summary>
    internal NearbyColliders? bodyNearby;

    /// <summary>Where the world keeps this mover's pose as the last physics step left it; -1 before its first step.</summary>
    internal int stepSlot = -1;

    /// <summary>The physics step in which this collider was filed: moves within it are still its placing.</summary>
    internal int filedAt;

    /// <summary>The physics step in which the shape last moved further than <see cref="StillDistance"/>, or appeared.</summary>
    internal int movedAt;
    Vector3 restPosition;
    Quaternion restRotation;

    /// <summary>Moves smaller than this, gathered from the last counted one, leave sleeping bodies round it asleep.</summary>
    const float StillDistance = 0.002f;

    const float FiledMargin = 0.2f;

    protected Collider()
    {
        proxy = new ColliderProxy(this);
        reactiveProxy = new ColliderProxy(this);
    }

    /// <summary>A trigger reports overlaps and never pushes; switchable at any time.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            world?.Reclassify(this);
        }
    }

    /// <summary>Offset of the shape in the entity's local space (scaled with it).</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            if (center == value)
                return;
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The world-space box around the shape as it stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            Sync();
            return bounds;
        }
    }

    /// <summary>The body this collider moves with: the nearest <see cref="Rigidbody"/> on its entity or above.</summary>
    public Rigidbody? AttachedRigidbody => world is not null ? rigidbody.OrNull() : Entity?.GetComponentInParent<Rigidbody>();

    public int Layer => Entity.Layer;

    /// <summary>
    /// The entity's layer as a mask bit while this collider is filed, kept here so that a query's filter reads it
    /// without going out to the entity for every collider it weighs.
    /// </summary>
    internal int LayerBit { get; private set; }

    Action<Entity>? layerChanged;

    /// <summary>The point on this collider nearest to <paramref name="point"/>; a point inside returns itself.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        Sync();
        return Narrow.ClosestPoint(point, shape);
    }

    /// <summary>Unique for the life of the process: the tie-breaker that keeps results in a repeatable order.</summary>
    public int Id => InstanceId;

    /// <summary>Places the shape for an entity at the given pose and scale.</summary>
    internal abstract void Describe(Vector3 position, Quaternion rotation, Vector3 scale, out ShapePose placed);

    internal void Describe(Vector3 position, Quaternion rotation, out ShapePose placed) =>
        Describe(position, rotation, Transform.LossyScale, out placed);

    internal Vector3 ScaledCenter(Vector3 position, Quaternion rotation, Vector3 scale) =>
        position + Vector3.Transform(center * scale, rotation);

    /// <summary>Refreshes the cached world shape when the entity moved or the shape changed.</summary>
    internal void Sync()
    {
        if (!poseDirty)
            return;
        poseDirty = false;
        var t = Transform;
        Describe(t.Position, t.Rotation, t.LossyScale, out shape);
        bounds = shape.Bounds;
        if (
            world is not null
            && (
                Vector3.DistanceSquared(shape.Position, restPosition) > StillDistance * StillDistance
                || MathF.Abs(Quaternion.Dot(shape.Rotation, restRotation)) < 0.999999f
            )
        )
        {
            restPosition = shape.Position;
            restRotation = shape.Rotation;
            movedAt = world.Clock;
        }
        if (proxy.InTree && Vector3.Min(filed.Min, bounds.Min) == filed.Min && Vector3.Max(filed.Max, bounds.Max) == filed.Max)
            return;
        filed = proxy.InTree ? new Bounds(bounds.Center, bounds.Extents + new Vector3(FiledMargin)) : bounds;
        proxy.WorldBoundingBox = new JBoundingBox(filed.Min.ToJ(), filed.Max.ToJ());
        filedChanged = proxy.InTree;
    }

    /// <summary>
    /// Counts the changes of this collider's own dimensions (a size, a radius, its centre, its mesh or grid), not of
    /// where it stands: with the same count, pose and scale it has the same shape, to the bit.
    /// </summary>
    public int DimensionChanges { get; private set; }

    /// <summary>Called by subclasses when a size, a radius or the mesh changes.</summary>
    protected void ShapeChanged()
    {
        DimensionChanges++;
        poseDirty = true;
        world?.QueueSync(this);
    }

    void ITransformObserver.TransformChanged(Transform transform)
    {
        poseDirty = true;
        world?.QueueSync(this);
    }

    protected override void OnEnable()
    {
        if (Entity.World is not { } scene)
            return;
        rigidbody = Entity.GetComponentInParent<Rigidbody>();
        Transform.AddObserver(this);
        poseDirty = true;
        world = scene.Physics;
        restRotation = default;
        LayerBit = 1 << Entity.Layer;
        Entity.LayerChanged += layerChanged ??= e => LayerBit = 1 << e.Layer;
        world.Add(this);
    }

    protected override void OnDisable()
    {
        Transform.RemoveObserver(this);
        Entity.LayerChanged -= layerChanged;
        world?.Remove(this);
        world = null;
        rigidbody = null;
    }

    void ISceneFiled.Refile()
    {
        OnDisable();
        OnEnable();
    }

    public override string ToString() => Entity is null ? GetType().Name : $"{Entity.Name} ({GetType().Name})";
}

/// <summary>The broad phase's handle on a collider.</summary>
internal sealed class ColliderProxy(Collider owner)
{
    public readonly Collider Owner = owner;
    public bool InTree;

    /// <summary>Filed among the world's movers rather than in the level's tree.</summary>
    public bool Moving;

    /// <summary>The box the level's tree holds for this collider, while it is filed there.</summary>
    public JBoundingBox Held;

    /// <summary>This collider's place in the level's tree, while it is filed there.</summary>
    public int LevelSlot = -1;

    /// <summary>This handle's place in the run of movers or of reactive colliders it is filed in.</summary>
    public int Slot = -1;

    /// <summary>This collider's place in the world's list of filed colliders.</summary>
    public int Listed = -1;

    /// <summary>The box this handle is filed with.</summary>
    public JBoundingBox WorldBoundingBox;

    public void FiledBox(out Vector3 min, out Vector3 max)
    {
        min = WorldBoundingBox.Min.ToV();
        max = WorldBoundingBox.Max.ToV();
    }
}
