using System.Numerics;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// What the shadow map was last drawn from: the sun's matrix, the part of the map drawn, the floor casters are cut at,
/// and every caster's mesh, placement and the mesh parts it leaves out. While a view matches it the map already holds what would be drawn, so a
/// still scene fills no shadow texel; any caster moving, coming or going, or the view moving the map, draws it again.
/// </summary>
internal sealed class ShadowMapKey
{
    record struct Caster(int Mesh, int Version, int SubMesh, int Count, bool Mirrored, bool DoubleSided);

    readonly List<Caster> casters = new(64);
    readonly List<(Matrix4x4 Model, ulong HiddenParts)> models = new(256);
    Matrix4x4 light;
    Vector4 region;
    float floor;
    int size;
    bool valid;

    /// <summary>Forgets the map, as when its texture is made anew.</summary>
    public void Invalidate() => valid = false;

    /// <summary>Whether the map must be drawn for <paramref name="view"/>; when it must, the view's casters are kept.</summary>
    public bool Changed(CameraView view, List<InstanceData> instances, int mapSize)
    {
        if (valid && Matches(view, instances, mapSize))
            return false;
        casters.Clear();
        models.Clear();
        foreach (var batch in view.ShadowCasters)
        {
            casters.Add(Of(batch));
            for (var i = 0; i < batch.InstanceCount; i++)
            {
                var instance = instances[batch.InstanceStart + i];
                models.Add((instance.Model, instance.HiddenParts));
            }
        }
        light = view.LightViewProjection;
        region = view.ShadowRegion;
        floor = view.Lighting.HiddenBelow;
        size = mapSize;
        valid = true;
        return true;
    }

    bool Matches(CameraView view, List<InstanceData> instances, int mapSize)
    {
        if (mapSize != size || view.LightViewProjection != light || view.ShadowRegion != region)
            return false;
        if (view.Lighting.HiddenBelow != floor || view.ShadowCasters.Count != casters.Count)
            return false;
        var m = 0;
        for (var b = 0; b < casters.Count; b++)
        {
            var batch = view.ShadowCasters[b];
            if (Of(batch) != casters[b])
                return false;
            for (var i = 0; i < batch.InstanceCount; i++)
            {
                var instance = instances[batch.InstanceStart + i];
                if ((instance.Model, instance.HiddenParts) != models[m++])
                    return false;
            }
        }
        return true;
    }

    static Caster Of(in DrawBatch batch) =>
        new(batch.Mesh.Id, batch.Mesh.Version, batch.SubMesh, batch.InstanceCount, batch.Mirrored, batch.Material.DoubleSided);
}
