using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine;

/// <summary>Told when a transform's world pose may have changed (physics keeps its colliders in step this way).</summary>
public interface ITransformObserver
{
    void TransformChanged(Transform transform);
}

/// <summary>
/// Position, rotation and scale relative to the parent, with the world pose computed on demand and cached, so it
/// stays bit-for-bit the same while nothing moves. The world is left-handed: +X right, +Y up, +Z forward.
/// Negative and zero scales are allowed; inverse operations treat a zero axis as collapsing to 0.
/// </summary>
public partial class Transform : Component
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Transform? parent;
    readonly List<Transform> children = [];

    // Observers and watched children sit in bare arrays with their counts, as the refreshed children do: a mark
    // reads them for every move, and a list would put one more object between the transform and its items. Each
    // observer sits with its call, bound as it is added: a call through the interface, at a site that sees several
    // collider types, would look its target up at every move.
    Observer[]? observers;
    int observerCount;

    readonly record struct Observer(ITransformObserver Listener, Action<Transform> Heard);

    Matrix4x4 localToWorld = Matrix4x4.Identity;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    bool dirty = true;

    // How many transforms in this subtree (itself included) must hear of every change: those with observers, and
    // those that cache layout. A subtree without any needs no second visit while it is still marked.
    int watched;

    // Marking a transform visits only the children that have something to hear: those refreshed since it was last
    // marked, and those with watched transforms below. A skeleton whose root moves every frame, of which a few bones
    // are read, then costs a visit for each bone read, not one for every bone beside them. The refreshed children
    // are kept in a bare array: each mark walks it, and a list would be one more object to reach.
    Transform?[]? refreshedChildren;
    int refreshedCount;
    Transform?[]? watchedChildren;
    int watchedCount;
    bool listedRefreshed;

    // Only subclasses react to marks; a plain transform skips the call.
    readonly bool reactsToMarks;

    /// <summary>Grows each time this transform's world pose is marked changed after it was last refreshed.</summary>
    public int Version { get; private set; }

    public Transform() => reactsToMarks = GetType() != typeof(Transform);

    /// <summary>Subclasses that react in <see cref="OnMarkedDirty"/> to every change call this once, when created.</summary>
    protected void HearEveryChange() => Watch(this, 1);

    public Transform? Parent => parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
                t = t.parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value)
                return;
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            value = Quaternion.Normalize(value);
            if (localRotation == value)
                return;
            localRotation = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value)
                return;
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y), each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>World rotation as Euler degrees, each read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Scale, then rotation, then translation, written out: the same numbers as multiplying the three.</summary>
    public Matrix4x4 LocalMatrix => Matrix(localPosition, localRotation, localScale);

    /// <summary>The matrix of a local pose, as <see cref="LocalMatrix"/> gives it.</summary>
    internal static Matrix4x4 Matrix(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        // A unit scale would leave every entry as it is; most transforms have one.
        if (scale != Vector3.One)
            Scale(ref m, scale);
        // The whole row at once: three single stores read back as one row would wait on each other.
        m.Translation = position;
        return m;

        static void Scale(ref Matrix4x4 m, Vector3 s)
        {
            m.M11 *= s.X;
            m.M12 *= s.X;
            m.M13 *= s.X;
            m.M21 *= s.Y;
            m.M22 *= s.Y;
            m.M23 *= s.Y;
            m.M31 *= s.Z;
            m.M32 *= s.Z;
            m.M33 *= s.Z;
        }
    }

    /// <summary>Row-vector matrix: <c>Vector3.Transform(local, LocalToWorld)</c> gives the world point.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty)
                Recompute();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Inverse(LocalToWorld);

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (dirty)
                Recompute();
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * Quaternion.Normalize(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated, non-uniformly scaled parents introduce.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (dirty)
                Recompute();
            return lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Both at once: one change for observers and descendants rather than two.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Vector3 p;
        Quaternion r;
        if (parent is null)
        {
            p = position;
            r = Quaternion.Normalize(rotation);
        }
        else
        {
            p = parent.InverseTransformPoint(position);
            r = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * Quaternion.Normalize(rotation));
        }
        if (p == localPosition && r == localRotation)
            return;
        localPosition = p;
        localRotation = r;
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// The local pose a child of unit scale would take for the world pose given, as placing it there would store it.
    /// With <see cref="ChildToWorld"/> a pose that follows this transform needs no transform of its own.
    /// </summary>
    public void WorldToChild(Vector3 position, Quaternion rotation, out Vector3 localPosition, out Quaternion localRotation)
    {
        localPosition = InverseTransformPoint(position);
        localRotation = Quaternion.Normalize(Quaternion.Inverse(Rotation) * Quaternion.Normalize(rotation));
    }

    /// <summary>The world pose of a child of unit scale with the local pose given: the numbers reading one would give.</summary>
    public void ChildToWorld(Vector3 localPosition, Quaternion localRotation, out Vector3 position, out Quaternion rotation)
    {
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        local.Translation = localPosition;
        position = (local * LocalToWorld).Translation;
        rotation = Quaternion.Normalize(Rotation * localRotation);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    /// <summary>Rotates a direction; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool inWorldSpace = false) => Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, about local axes unless <paramref name="inWorldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = Rotations.FromEuler(eulerDegrees);
        if (inWorldSpace)
            Rotation = q * Rotation;
        else
            LocalRotation = localRotation * q;
    }

    /// <summary>Turns so that <see cref="Forward"/> points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? up = null) => Rotation = Rotations.LookRotation(target - Position, up ?? Vector3.UnitY);

    /// <summary>Reparents; by default the world pose is kept. A null parent makes this a root of its scene.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this)
                throw new InvalidOperationException($"[{Entity.Name}] Cannot become a child of its own descendant.");
        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }
        var oldWorld = Entity.World;
        Watch(parent, -watched);
        if (parent is not null)
        {
            parent.children.Remove(this);
            if (watched > 0)
                Take(parent.watchedChildren, ref parent.watchedCount, this);
            if (listedRefreshed)
            {
                Take(parent.refreshedChildren, ref parent.refreshedCount, this);
                listedRefreshed = false;
            }
        }
        else
            oldWorld?.RemoveRoot(Entity);
        parent = newParent;
        Watch(newParent, watched);
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (watched > 0)
                Append(ref newParent.watchedChildren, ref newParent.watchedCount, this, 2);
            if (newParent.Entity.World != oldWorld)
                Entity.SetWorldRecursive(newParent.Entity.World);
        }
        else
            oldWorld?.AddRoot(Entity);
        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z)
            );
            localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        MarkDirty();
        if (!Entity.IsDestroyed)
            Entity.RefreshActivation();
    }

    public int SiblingIndex
    {
        get => parent?.children.IndexOf(this) ?? Entity.World?.RootIndex(Entity) ?? 0;
        set
        {
            if (parent is null)
            {
                Entity.World?.SetRootIndex(Entity, value);
                return;
            }
            var list = parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            SiblingOrderChanged();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Called when the order of this transform among its siblings changes.</summary>
    protected virtual void SiblingOrderChanged() { }

    /// <summary>A descendant by path of child names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Entity.Name == part)
                {
                    next = c;
                    break;
                }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == ancestor)
                return true;
        return false;
    }

    public void AddObserver(ITransformObserver observer)
    {
        observers ??= new Observer[2];
        if (observerCount == observers.Length)
            Array.Resize(ref observers, observerCount * 2);
        observers[observerCount++] = new Observer(observer, observer.TransformChanged);
        Watch(this, 1);
    }

    public void RemoveObserver(ITransformObserver observer)
    {
        for (var i = 0; i < observerCount; i++)
            if (ReferenceEquals(observers![i].Listener, observer))
            {
                // The first one out, keeping the order of the rest, as a list's removal does.
                Array.Copy(observers, i + 1, observers, i, observerCount - i - 1);
                observers[--observerCount] = default;
                Watch(this, -1);
                return;
            }
    }

    static void Watch(Transform? from, int count)
    {
        if (count == 0)
            return;
        for (var t = from; t is not null; t = t.parent)
        {
            var before = t.watched;
            t.watched += count;
            if (t.parent is not { } above)
                continue;
            if (before == 0 && t.watched > 0)
                Append(ref above.watchedChildren, ref above.watchedCount, t, 2);
            else if (before > 0 && t.watched == 0)
                Take(above.watchedChildren, ref above.watchedCount, t);
        }
    }

    /// <summary>Marks this transform and its descendants changed and tells their observers.</summary>
    protected internal void MarkDirty()
    {
        // Reading a pose refreshes its ancestors first, so a marked transform has every descendant marked too:
        // moving a skeleton bone by bone then costs one visit a bone, not one a bone and descendant.
        if (dirty && watched == 0)
            return;
        dirty = true;
        Version++;
        // An observer or a child may add or drop others as it hears: the array and its count are read anew each step.
        for (var i = 0; i < observerCount; i++)
            observers![i].Heard(this);
        for (var i = 0; i < watchedCount; i++)
            watchedChildren![i]!.MarkDirty();
        if (refreshedCount > 0)
        {
            // A child's own reaction may refresh it and list it again (the array may grow): both are read anew each step.
            for (var i = 0; i < refreshedCount; i++)
            {
                var child = refreshedChildren![i]!;
                child.listedRefreshed = false;
                if (child.watched == 0)
                    child.MarkDirty();
            }
            Array.Clear(refreshedChildren!, 0, refreshedCount);
            refreshedCount = 0;
        }
        if (reactsToMarks)
            OnMarkedDirty();
    }

    static void Append<T>(ref T?[]? items, ref int count, T item, int capacity)
        where T : class
    {
        items ??= new T?[Math.Max(2, capacity)];
        if (count == items.Length)
            Array.Resize(ref items, count * 2);
        items[count++] = item;
    }

    /// <summary>Takes the first <paramref name="item"/> out, keeping the order of the rest, as a list's removal does.</summary>
    static bool Take<T>(T?[]? items, ref int count, T item)
        where T : class
    {
        if (items is null)
            return false;
        var i = Array.IndexOf(items, item, 0, count);
        if (i < 0)
            return false;
        Array.Copy(items, i + 1, items, i, count - i - 1);
        items[--count] = null;
        return true;
    }

    /// <summary>Subclasses that cache layout react here.</summary>
    protected virtual void OnMarkedDirty() { }

    void Recompute()
    {
        var local = LocalMatrix;
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            // Reading the parent's matrix refreshes its rotation too.
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
            if (!listedRefreshed)
            {
                Append(ref parent.refreshedChildren, ref parent.refreshedCount, this, parent.children.Count);
                listedRefreshed = true;
            }
        }
        dirty = false;
    }

    /// <summary>The cached world matrix and rotation, when they are current; the cache is not read otherwise.</summary>
    internal bool TryGetCachedWorld(ref Matrix4x4 matrix, ref Quaternion rotation)
    {
        if (dirty)
            return false;
        matrix = localToWorld;
        rotation = worldRotation;
        return true;
    }

    static float SafeDivide(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>The inverse, or for a singular matrix (a zero scale) the inverse of its non-degenerate part.</summary>
    static Matrix4x4 Inverse(Matrix4x4 m)
    {
        if (Matrix4x4.Invert(m, out var inverse))
            return inverse;
        // Rebuild with a tiny stand-in for any collapsed axis, then collapse the result on that axis again.
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var fix = new Matrix4x4(
            Pad(x, y, z, 0).X,
            Pad(x, y, z, 0).Y,
            Pad(x, y, z, 0).Z,
            0,
            Pad(x, y, z, 1).X,
            Pad(x, y, z, 1).Y,
            Pad(x, y, z, 1).Z,
            0,
            Pad(x, y, z, 2).X,
            Pad(x, y, z, 2).Y,
            Pad(x, y, z, 2).Z,
            0,
            m.M41,
            m.M42,
            m.M43,
            1
        );
        if (!Matrix4x4.Invert(fix, out inverse))
            return Matrix4x4.Identity;
        // Axes that were collapsed map everything to 0 on the way back.
        if (x.LengthSquared() == 0)
        {
            inverse.M11 = 0;
            inverse.M21 = 0;
            inverse.M31 = 0;
            inverse.M41 = 0;
        }
        if (y.LengthSquared() == 0)
        {
            inverse.M12 = 0;
            inverse.M22 = 0;
            inverse.M32 = 0;
            inverse.M42 = 0;
        }
        if (z.LengthSquared() == 0)
        {
            inverse.M13 = 0;
            inverse.M23 = 0;
            inverse.M33 = 0;
            inverse.M43 = 0;
        }
        return inverse;
    }

    static Vector3 Pad(Vector3 x, Vector3 y, Vector3 z, int axis)
    {
        var v = axis switch
        {
            0 => x,
            1 => y,
            _ => z,
        };
        if (v.LengthSquared() != 0)
            return v;
        var a = axis == 0 ? y : x;
        var b = axis == 2 ? y : z;
        var n = Vector3.Cross(a, b);
        if (axis == 1)
            n = -n;
        return n.LengthSquared() > 0
            ? Vector3.Normalize(n) * 1e-6f
            : (
                axis switch
                {
                    0 => Vector3.UnitX,
                    1 => Vector3.UnitY,
                    _ => Vector3.UnitZ,
                }
            ) * 1e-6f;
    }
}

public partial class Transform
{
    /// <summary>Copies the local pose (and, in subclasses, layout values) of another transform.</summary>
    protected internal virtual void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }
}
