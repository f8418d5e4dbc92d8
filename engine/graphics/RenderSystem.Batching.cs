using System.Numerics;
using System.Runtime.InteropServices;

namespace Tellimo.Engine.Graphics;

public sealed partial class RenderSystem
{
    /// <summary>Whether and how an item casts into the shadow map.</summary>
    enum Cast : byte
    {
        None,
        Settled,
        Moving,
    }

    // Four flags and a cast kind keep an item at 136 bytes: items are sorted and batched by the thousand each frame,
    // and every few bytes more make more copies straddle one more cache line.
    struct Item
    {
        public Mesh Mesh;
        public int SubMesh;
        public Material Material;
        public Matrix4x4 Model;
        public Vector4 Color;
        public ulong HiddenParts;
        public bool Mirrored,
            ReceiveShadows,
            Visible;
        public Cast Cast;
        public float Distance;

        /// <summary>How far along the view its far side lies: small near things first, big planes under them last.</summary>
        public float Reach;

        /// <summary>For casters, the footprint in the shadow map (left, bottom, right, top).</summary>
        public Vector4 LightRect;
    }

    /// <summary>Opaque first (grouped by queue, material, mesh), then blended (by queue, farthest first).</summary>
    sealed class ItemComparer : IComparer<Item>
    {
        public int Compare(Item a, Item b)
        {
            var ta = a.Material.IsTransparent;
            var tb = b.Material.IsTransparent;
            if (ta != tb)
                return ta ? 1 : -1;
            var c = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
            if (c != 0)
                return c;
            if (ta)
                return b.Distance.CompareTo(a.Distance);
            c = a.Material.Id.CompareTo(b.Material.Id);
            if (c != 0)
                return c;
            c = a.Mesh.Id.CompareTo(b.Mesh.Id);
            if (c != 0)
                return c;
            c = a.SubMesh.CompareTo(b.SubMesh);
            if (c != 0)
                return c;
            c = a.Mirrored.CompareTo(b.Mirrored);
            if (c != 0)
                return c;
            c = a.ReceiveShadows.CompareTo(b.ReceiveShadows);
            // Nearest first within a batch, so the depth test rejects hidden pixels before they are shaded.
            return c != 0 ? c : a.Distance.CompareTo(b.Distance);
        }
    }

    static readonly Comparison<DrawBatch> nearestFirst = (a, b) =>
    {
        var c = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        if (c == 0)
            c = a.Distance.CompareTo(b.Distance);
        if (c == 0)
            c = a.Material.Id.CompareTo(b.Material.Id);
        if (c == 0)
            c = a.Mesh.Id.CompareTo(b.Mesh.Id);
        return c != 0 ? c : a.InstanceStart.CompareTo(b.InstanceStart);
    };

    static bool SameBatch(in Item a, in Item b) =>
        a.Mesh == b.Mesh
        && a.SubMesh == b.SubMesh
        && a.Material == b.Material
        && a.Mirrored == b.Mirrored
        && a.ReceiveShadows == b.ReceiveShadows;

    void Batch(CameraView view)
    {
        var instances = frame.Instances;
        // By reference: an item is a few hundred bytes, and a copy for each look at one cost more than the batching.
        var span = CollectionsMarshal.AsSpan(items);
        var count = span.Length;
        for (var i = 0; i < count; )
        {
            ref readonly var first = ref span[i];
            if (!first.Visible)
            {
                i++;
                continue;
            }
            var batch = new DrawBatch
            {
                Mesh = first.Mesh,
                SubMesh = first.SubMesh,
                Material = first.Material,
                InstanceStart = instances.Count,
                Mirrored = first.Mirrored,
                ReceiveShadows = first.ReceiveShadows,
                Distance = first.Distance,
            };
            if (first.Material.IsTransparent)
            {
                instances.Add(
                    new InstanceData
                    {
                        Model = first.Model,
                        Color = first.Color,
                        HiddenParts = first.HiddenParts,
                    }
                );
                batch.InstanceCount = 1;
                view.Transparent.Add(batch);
                i++;
                continue;
            }
            var j = i;
            var reach = float.MaxValue;
            while (j < count && SameBatch(span[j], first))
            {
                ref readonly var item = ref span[j];
                if (item.Visible)
                {
                    instances.Add(
                        new InstanceData
                        {
                            Model = item.Model,
                            Color = item.Color,
                            HiddenParts = item.HiddenParts,
                        }
                    );
                    reach = MathF.Min(reach, item.Reach);
                }
                j++;
            }
            batch.InstanceCount = instances.Count - batch.InstanceStart;
            batch.Distance = reach;
            view.Opaque.Add(batch);
            i = j;
        }
        // Batches are one draw call each whatever their order: nearest first lets the depth test turn away the pixels
        // of what stands behind before they are shaded, which a software rasteriser pays for pixel by pixel.
        view.Opaque.Sort(nearestFirst);

        // Casters by mesh, the settled and the moving apart: a moving one among settled ones of its mesh ends their
        // batch, which is rare, since the things that move (agents, lifts) have meshes of their own.
        for (var i = 0; i < count; )
        {
            ref readonly var first = ref span[i];
            if (!Casts(first, view.ShadowRegion))
            {
                i++;
                continue;
            }
            var start = instances.Count;
            var j = i;
            while (j < count && SameCaster(span[j], first))
            {
                ref readonly var item = ref span[j];
                if (Casts(item, view.ShadowRegion))
                    instances.Add(
                        new InstanceData
                        {
                            Model = item.Model,
                            Color = item.Color,
                            HiddenParts = item.HiddenParts,
                        }
                    );
                j++;
            }
            (first.Cast == Cast.Moving ? view.MovingCasters : view.ShadowCasters).Add(
                new DrawBatch
                {
                    Mesh = first.Mesh,
                    SubMesh = first.SubMesh,
                    Material = first.Material,
                    InstanceStart = start,
                    InstanceCount = instances.Count - start,
                    Mirrored = first.Mirrored,
                }
            );
            i = j;
        }
    }

    /// <summary>Whether <paramref name="item"/> joins the caster batch that <paramref name="first"/> opened.</summary>
    static bool SameCaster(in Item item, in Item first) =>
        item.Mesh == first.Mesh
        && item.SubMesh == first.SubMesh
        && item.Mirrored == first.Mirrored
        && item.Material.DoubleSided == first.Material.DoubleSided
        && (item.Cast == Cast.None || item.Cast == first.Cast);

    static bool Casts(in Item item, Vector4 region) =>
        item.Cast != Cast.None
        && item.LightRect.X < region.Z
        && item.LightRect.Z > region.X
        && item.LightRect.Y < region.W
        && item.LightRect.W > region.Y;

    /// <summary>Sorted things draw by sorting order, then farthest first.</summary>
    static void SortImmediate(CameraView view)
    {
        var list = view.Immediate;
        for (var i = 1; i < list.Count; i++)
        {
            var d = list[i];
            var j = i - 1;
            while (j >= 0 && Before(d, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = d;
        }

        static bool Before(in ImmediateDraw a, in ImmediateDraw b) =>
            a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.Distance > b.Distance;
    }
}
