using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// A hash of everything a built frame would put on the screen: the views with their batches, placements, geometry,
/// text and lighting, the 2D overlays, and the meshes, materials and textures they draw with (by identity and by
/// version or value, so a tweened colour or rewritten pixels count as a change). Two frames with one fingerprint
/// draw the same pixels, so the second need not be drawn. Whatever cannot be judged from the frame (a custom pass,
/// a program of the game's own, which may animate by time alone, pixels read back) makes the frame
/// <see cref="Always"/> drawn.
/// </summary>
internal static class FrameFingerprint
{
    /// <summary>The fingerprint of a frame that must be drawn whatever was drawn before.</summary>
    public const long Always = 0;

    public static long Of(RenderFrame frame)
    {
        if (frame.Readbacks.Count > 0)
            return Always;
        var h = new HashCode();
        h.Add(frame.ScreenWidth);
        h.Add(frame.ScreenHeight);
        h.Add(frame.ShadowDistance);
        h.Add(RuntimeHelpers.GetHashCode(frame.Quality));
        h.Add(frame.Views.Count);
        foreach (var view in frame.Views)
            if (!AddView(ref h, view))
                return Always;
        h.AddBytes(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(frame.Instances)));
        foreach (var overlay in frame.Overlays)
            if (!AddOverlay(ref h, overlay))
                return Always;
        var value = (long)(uint)h.ToHashCode() << 32 | (uint)(frame.Views.Count * 131 + frame.Instances.Count);
        return value == Always ? 1 : value;
    }

    static bool AddView(ref HashCode h, CameraView view)
    {
        if (view.Passes.Count > 0)
            return false;
        AddBytes(ref h, view.ViewProjection);
        AddBytes(ref h, view.PixelRect);
        AddBytes(ref h, view.Lighting);
        AddBytes(ref h, view.Background);
        AddBytes(ref h, view.LightViewProjection);
        h.Add(view.Clear);
        h.Add(view.ClipBelow);
        h.Add(view.Target?.Id ?? 0);
        h.AddBytes(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(view.PointLights)));
        if (!AddBatches(ref h, view.Opaque) || !AddBatches(ref h, view.Transparent))
            return false;
        h.Add(view.ShadowCasters.Count);
        h.Add(view.MovingCasters.Count);
        h.AddBytes(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(view.Vertices)));
        foreach (var draw in view.Immediate)
        {
            if (!AddMaterial(ref h, draw.Material))
                return false;
            AddTexture(ref h, draw.Texture);
            h.Add(draw.VertexStart);
            h.Add(draw.VertexCount);
            h.Add(draw.SortingOrder);
        }
        foreach (var text in view.Texts)
        {
            h.Add(text.Text);
            h.Add(RuntimeHelpers.GetHashCode(text.Font));
            AddBytes(ref h, text.Model);
            AddBytes(ref h, text.Color);
            h.Add(text.Align);
        }
        return true;
    }

    static bool AddBatches(ref HashCode h, List<DrawBatch> batches)
    {
        h.Add(batches.Count);
        foreach (var b in batches)
        {
            h.Add(RuntimeHelpers.GetHashCode(b.Mesh));
            h.Add(b.Mesh.Version);
            h.Add(b.SubMesh);
            if (!AddMaterial(ref h, b.Material))
                return false;
            h.Add(b.InstanceStart);
            h.Add(b.InstanceCount);
            h.Add(b.Mirrored);
            h.Add(b.ReceiveShadows);
        }
        return true;
    }

    static bool AddMaterial(ref HashCode h, Material m)
    {
        if (m.Shader == ShaderKind.Custom)
            return false;
        h.Add(m.Id);
        h.Add(m.Shader);
        AddBytes(ref h, m.Color);
        AddBytes(ref h, m.Emission);
        AddTexture(ref h, m.Texture);
        AddBytes(ref h, m.TextureOffset);
        AddBytes(ref h, m.TextureScale);
        h.Add(m.RenderQueue);
        h.Add(m.DoubleSided);
        h.Add(m.Blend);
        h.Add(m.DepthTest);
        h.Add(m.DepthWrite);
        h.Add(m.Fog);
        foreach (var (name, value) in m.Floats)
        {
            h.Add(name);
            h.Add(value);
        }
        foreach (var (name, value) in m.Vectors)
        {
            h.Add(name);
            AddBytes(ref h, value);
        }
        foreach (var (name, value) in m.Textures)
        {
            h.Add(name);
            AddTexture(ref h, value);
        }
        foreach (var (name, value) in m.FloatArrays)
        {
            h.Add(name);
            h.AddBytes(MemoryMarshal.AsBytes(value.AsSpan()));
        }
        return true;
    }

    static bool AddOverlay(ref HashCode h, DrawList2D overlay)
    {
        h.Add(overlay.Count);
        foreach (var c in overlay.Commands)
        {
            h.Add(c.Kind);
            AddBytes(ref h, c.Rect);
            AddBytes(ref h, c.Color);
            h.Add(c.Radius);
            h.Add(c.BorderWidth);
            AddBytes(ref h, c.BorderColor);
            AddTexture(ref h, c.Texture);
            AddBytes(ref h, c.Uv);
            AddBytes(ref h, c.P0);
            AddBytes(ref h, c.P1);
            AddBytes(ref h, c.P2);
            AddBytes(ref h, c.P3);
            h.Add(c.VertexStart);
            h.Add(c.VertexCount);
            h.Add(RuntimeHelpers.GetHashCode(c.Font));
            h.Add(c.FontSize);
            h.Add(c.Text);
            h.Add(c.Spacing);
            h.Add(c.Rotation);
            AddBytes(ref h, c.Pivot);
        }
        h.AddBytes(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(overlay.Vertices)));
        return true;
    }

    static void AddTexture(ref HashCode h, Graphics.Texture2D? texture)
    {
        h.Add(texture?.Id ?? 0);
        h.Add(texture?.Version ?? 0);
        // What a camera draws into its texture is judged with that camera's view; pixels drawn there by a pass are not.
        if (texture is RenderTexture rt)
            h.Add(rt.PixelsFrame);
    }

    static void AddBytes<T>(ref HashCode h, in T value)
        where T : unmanaged => h.AddBytes(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));
}
