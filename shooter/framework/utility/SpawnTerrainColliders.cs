using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// Gives every tree painted on its object's terrain a collider object of its own, once, when it is created: each a
/// copy of the collider of the tree's template, widened by the tree's width scale, placed where the tree stands.
/// </summary>
public sealed class SpawnTerrainColliders : Component
{
    /// <summary>The tag of every collider object made.</summary>
    public string _treeTag = "Wood";

    /// <summary>Offsets and turns this small count as none.</summary>
    const float Epsilon = 0.01f;

    readonly record struct Source(Collider Collider, int Layer, Vector3 Offset);

    protected override void OnCreate()
    {
        if (GetComponent<TerrainCollider>()?.Trees is not { } trees)
            return;
        var origin = Transform.Position;
        var sources = trees.Prototypes.Select(SourceOf).ToArray();
        foreach (var tree in trees.Instances)
        {
            if ((uint)tree.Prototype >= (uint)sources.Length || sources[tree.Prototype] is not { } source)
                continue;
            var position = origin + trees.Size * tree.Position;
            Quaternion? turn = MathF.Abs(tree.Rotation) >= Epsilon ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, tree.Rotation) : null;
            if (MathF.Abs(source.Offset.X) > Epsilon || MathF.Abs(source.Offset.Y) > Epsilon || MathF.Abs(source.Offset.Z) > Epsilon)
                position += turn is { } r ? Vector3.Transform(source.Offset, r) : source.Offset;
            var made = new Entity("TreeCollider", Entity) { Layer = source.Layer, Tag = _treeTag };
            // Only the place is set: a box keeps its axes even under a turned tree.
            made.Transform.Position = position;
            Copy(source.Collider, made, tree.WidthScale, turn);
        }
    }

    /// <summary>The template's own collider, else the first of its children's with that child's offset; none without one.</summary>
    static Source? SourceOf(TreePrototype prototype)
    {
        if (prototype.Template?.Root is not { } root)
            return null;
        if (root.GetComponent<Collider>() is { } own)
            return new Source(own, root.Layer, Vector3.Zero);
        if (root.GetComponentInChildren<Collider>(includeInactive: true) is not { } child)
            return null;
        return new Source(child, child.Entity.Layer, child.Transform.Position - root.Transform.Position);
    }

    static void Copy(Collider source, Entity target, float width, Quaternion? turn)
    {
        Vector3 Centre(Vector3 c) => turn is { } r ? Vector3.Transform(c, r) : c;
        switch (source)
        {
            case BoxCollider box:
                var b = target.AddComponent<BoxCollider>();
                b.Center = Centre(box.Center);
                b.Size = new Vector3(box.Size.X * width, box.Size.Y, box.Size.Z * width);
                break;
            case CapsuleCollider capsule:
                var c = target.AddComponent<CapsuleCollider>();
                c.Direction = capsule.Direction;
                c.Center = Centre(capsule.Center);
                c.Height = capsule.Height;
                c.Radius = capsule.Radius * width;
                break;
            case MeshCollider mesh:
                var m = target.AddComponent<MeshCollider>();
                m.SetMesh(mesh.Vertices, mesh.Indices);
                m.Convex = mesh.Convex;
                break;
            case SphereCollider sphere:
                var s = target.AddComponent<SphereCollider>();
                s.Center = Centre(sphere.Center);
                s.Radius = sphere.Radius * width;
                break;
        }
    }
}
