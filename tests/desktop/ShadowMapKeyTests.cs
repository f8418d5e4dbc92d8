/*
 * Checks when ShadowMapKey reports that the shadow map must be drawn again. One helper builds each
 * frame from scratch, and the key compares it with the frame of its previous Changed call, which
 * also records the new one. Each expectation therefore depends on the calls made before it.
 * Invalidate makes the next call answer true even for an unchanged frame.
 */
using System.Numerics;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.Desktop.Tests;

public sealed class ShadowMapKeyTests
{
    static readonly Mesh Cube = new MeshBuilder().AddBox(Vector3.One).Build("cube");
    static readonly Material Stone = new();

    /// <summary>A view with two cube casters at <paramref name="x"/> and 3 m beside it.</summary>
    static (CameraView View, List<InstanceData> Instances) Frame(float x = 0, Matrix4x4? light = null)
    {
        var view = new CameraView { LightViewProjection = light ?? Matrix4x4.Identity, ShadowRegion = new Vector4(0, 0, 1, 1) };
        view.Lighting.HiddenBelow = float.NegativeInfinity;
        List<InstanceData> instances =
        [
            new() { Model = Matrix4x4.CreateTranslation(x, 0, 0) },
            new() { Model = Matrix4x4.CreateTranslation(x + 3, 0, 0) },
        ];
        view.ShadowCasters.Add(
            new DrawBatch
            {
                Mesh = Cube,
                Material = Stone,
                InstanceStart = 0,
                InstanceCount = 2,
            }
        );
        return (view, instances);
    }

    [Fact]
    public void The_map_is_drawn_again_only_when_a_caster_the_sun_or_the_part_drawn_changes()
    {
        var key = new ShadowMapKey();
        var (view, instances) = Frame();
        Assert.True(key.Changed(view, instances, 1024));
        // A new view and a new list with equal values still count as the same frame, so the key
        // goes by their contents and not by which objects they are.
        Assert.False(key.Changed(Frame().View, Frame().Instances, 1024));

        (string Change, CameraView View, List<InstanceData> Instances, int Size)[] changes =
        [
            ("a caster moved", Frame(0.01f).View, Frame(0.01f).Instances, 1024),
            ("the sun's matrix", Frame(light: Matrix4x4.CreateScale(2)).View, Frame().Instances, 1024),
            ("the map's size", Frame().View, Frame().Instances, 2048),
        ];
        foreach (var (change, v, i, size) in changes)
        {
            // Sets the key back to the first frame, so each change is measured against that one
            // and not against the change before it.
            key.Changed(view, instances, 1024);
            Assert.True(key.Changed(v, i, size), change);
        }

        key.Changed(view, instances, 1024);
        var fewer = Frame();
        // The instance list still holds both cubes; the smaller count in the batch must be enough.
        fewer.View.ShadowCasters[0] = fewer.View.ShadowCasters[0] with { InstanceCount = 1 };
        Assert.True(key.Changed(fewer.View, fewer.Instances, 1024), "a caster went");
        Assert.False(key.Changed(fewer.View, fewer.Instances, 1024));

        key.Invalidate();
        Assert.True(key.Changed(fewer.View, fewer.Instances, 1024), "a new texture");
    }
}
