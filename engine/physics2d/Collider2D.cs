using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Tellimo.Engine.Physics2D;

/// <summary>
/// A 2D shape in the X-Y plane of its entity, scaled, rotated and placed by the transform. It belongs to the nearest
/// <see cref="Rigidbody2D"/> on its entity or a parent; without one it is a static collider that follows its
/// transform. Its layer is the entity's. Changing the shape, the trigger flag or the transform's scale rebuilds it.
/// </summary>
public abstract class Collider2D : Component, ITransformObserver
{
    bool isTrigger;
    Vector2 offset;
    float friction = 0.4f;
    float bounciness;

    internal readonly ColliderState state = new();

    /// <summary>Reports overlaps to <see cref="ITrigger2DListener"/>s instead of taking part in contacts.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
                return;
            isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Where the shape's centre sits in the entity's local plane.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value)
                return;
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Coulomb friction, 0 for ice; contacts take the geometric mean of both sides. Default 0.4.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = MathF.Max(0, value);
            foreach (var f in state.fixtures)
                f.Friction = friction;
        }
    }

    /// <summary>Restitution, 0 for no bounce to 1 for a perfect one; contacts take the larger side's.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Clamp(value, 0, 1);
            foreach (var f in state.fixtures)
                f.Restitution = bounciness;
        }
    }

    public int Layer => Entity.Layer;

    /// <summary>The body this collider is part of; null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => state.rigidbody;

    /// <summary>True while the collider is in a physics world with a shape that is not collapsed to nothing.</summary>
    public bool HasShape => state.fixtures.Count > 0;

    /// <summary>Whether the world point lies inside this collider (edges have no inside).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        state.world?.SyncIfNeeded();
        var p = point.ToAether();
        foreach (var f in state.fixtures)
            if (f.TestPoint(ref p))
                return true;
        return false;
    }

    /// <summary>Call after changing a value that shapes the collider; rebuilds it at once.</summary>
    protected void ShapeChanged() => state.world?.Rebuild(this);

    /// <summary>The solver shapes of this collider, with local points mapped through <paramref name="toBody"/>.</summary>
    internal abstract void BuildShapes(in Affine2 toBody, List<Shape> shapes);

    protected sealed override void OnEnable() => Entity.World?.Physics2D.AddCollider(this);

    protected sealed override void OnDisable() => state.world?.RemoveCollider(this);

    protected sealed override void OnDestroy() => state.world?.RemoveCollider(this);

    void ITransformObserver.TransformChanged(Transform transform) => state.world?.ColliderMoved(this);
}

/// <summary>The run-time half of a collider. It lives apart from the settings so that a clone starts with its own.</summary>
internal sealed class ColliderState
{
    public Physics2DWorld? world;
    public Rigidbody2D? rigidbody;
    public Body? body;
    public Body? ownBody;
    public readonly List<Fixture> fixtures = [];
    public Affine2 toBody;
    public bool dirty;
    public nkast.Aether.Physics2D.Common.Transform previousPose;
    public Action<Entity>? layerChanged;
}
