using System.Numerics;

namespace Tellimo.Engine.Graphics;

/// <summary>One object's placement in an instanced batch.</summary>
public struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;

    /// <summary>The parts of the mesh this placement leaves out (<see cref="MeshRenderer.HiddenParts"/>).</summary>
    public ulong HiddenParts;
}

/// <summary>One draw: a mesh (one submesh) with a material at one or more placements.</summary>
public struct DrawBatch
{
    public Mesh Mesh;
    public int SubMesh;
    public Material Material;

    /// <summary>The range of <see cref="RenderFrame.Instances"/>.</summary>
    public int InstanceStart;
    public int InstanceCount;

    /// <summary>Placements mirror the mesh (negative determinant): the front faces wind the other way.</summary>
    public bool Mirrored;
    public bool ReceiveShadows;

    /// <summary>Distance from the camera: of a blended one its centre's (drawn farthest first), of an opaque batch the
    /// nearest far side of its instances (drawn nearest first).</summary>
    public float Distance;
}

/// <summary>A vertex of world-space immediate geometry (particles, trails, lines, sprites).</summary>
public struct WorldVertex
{
    public Vector3 Position;
    public Vector4 Color;
    public Vector2 Uv;
}

/// <summary>A run of <see cref="CameraView.Vertices"/> (three per triangle) drawn with one material and texture.</summary>
public struct ImmediateDraw
{
    public Material Material;
    public Texture2D? Texture;
    public int VertexStart;
    public int VertexCount;
    public int SortingOrder;
    public float Distance;
}

/// <summary>Text placed in the world: <see cref="Model"/> maps the text's plane (X right, Y up, one unit per line height) into the world.</summary>
public struct TextDraw
{
    public string Text;
    public Font Font;
    public Matrix4x4 Model;
    public Vector4 Color;
    public TextAlign Align;
    public float Distance;
    public int SortingOrder;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public struct PointLightData
{
    public Vector3 Position;
    public Vector3 Color;
    public float Range;
}

/// <summary>Light, fog and sky for one view, copied out of the scene's settings.</summary>
public struct LightingData
{
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public bool SunShadows;

    /// <summary>See <see cref="RenderSettings.HiddenBelow"/>; shadow casters are cut there.</summary>
    public float HiddenBelow;
    public Vector3 AmbientSky,
        AmbientEquator,
        AmbientGround;
    public bool Fog;
    public FogMode FogMode;
    public Vector3 FogColor;
    public float FogStart,
        FogEnd,
        FogDensity;
    public Vector3 SkyTop,
        SkyHorizon,
        SkyBottom;
}

/// <summary>Everything one camera draws this frame, already culled, batched and sorted.</summary>
public sealed class CameraView
{
    public Camera Camera = null!;
    public Matrix4x4 View,
        Projection,
        ViewProjection;
    public Vector3 Position,
        Forward;
    public bool Orthographic;
    public float Near,
        Far;

    /// <summary>Pixels, origin bottom-left, in the target.</summary>
    public Rect PixelRect;

    /// <summary>
    /// What lies below this height is cut from the view (negative infinity: nothing is): the scene's hidden floor,
    /// a little lower so the floor itself stays whole, when the camera is above it.
    /// </summary>
    public float ClipBelow = float.NegativeInfinity;

    public RenderTexture? Target;
    public CameraClear Clear;
    public Color Background;
    public LightingData Lighting;
    public readonly List<PointLightData> PointLights = new(4);

    /// <summary>Opaque batches, grouped by mesh and material.</summary>
    public readonly List<DrawBatch> Opaque = new(64);

    /// <summary>Blended batches, farthest first.</summary>
    public readonly List<DrawBatch> Transparent = new(32);

    /// <summary>What casts into the sun's shadow map and has held still for a while.</summary>
    public readonly List<DrawBatch> ShadowCasters = new(64);

    /// <summary>
    /// Casters that moved lately (lifts, agents, doors): the map can keep the settled ones drawn while these alone are
    /// drawn again each frame.
    /// </summary>
    public readonly List<DrawBatch> MovingCasters = new(16);

    /// <summary>World to the sun's shadow map: an orthographic box along the sun, snapped to its texels.</summary>
    public Matrix4x4 LightViewProjection;

    /// <summary>
    /// The part of the shadow map that visible receivers can look up, as (left, bottom, right, top) in 0..1: casters
    /// outside it shade nothing seen, and the map is drawn only inside it.
    /// </summary>
    public Vector4 ShadowRegion;

    public readonly List<WorldVertex> Vertices = new(1024);
    public readonly List<ImmediateDraw> Immediate = new(32);
    public readonly List<TextDraw> Texts = new(8);

    /// <summary>Custom passes by order.</summary>
    public readonly List<RenderPass> Passes = new(4);

    /// <summary>Triangles and draw calls submitted, for budgets.</summary>
    public int Triangles,
        DrawCalls;

    internal void Reset()
    {
        PointLights.Clear();
        Opaque.Clear();
        Transparent.Clear();
        ShadowCasters.Clear();
        MovingCasters.Clear();
        Vertices.Clear();
        Immediate.Clear();
        Texts.Clear();
        Passes.Clear();
        Triangles = DrawCalls = 0;
        Target = null;
    }
}

/// <summary>One frame's drawing as plain data: the cameras' views in order, then the 2D overlays.</summary>
public sealed class RenderFrame
{
    internal readonly List<CameraView> pool = [];

    public long Frame;
    public float Time;
    public int ScreenWidth,
        ScreenHeight;
    public QualityLevel Quality = QualitySettings.Current;
    public float ShadowDistance;

    public readonly List<CameraView> Views = new(4);

    /// <summary>Placements for every batch of every view.</summary>
    public readonly List<InstanceData> Instances = new(1024);

    /// <summary>2D drawing in list order, after all the cameras.</summary>
    public readonly List<DrawList2D> Overlays = new(4);

    /// <summary>Render textures whose GPU copy can go.</summary>
    public readonly List<int> ReleasedTextures = [];

    /// <summary>Render textures to copy back into their pixels after drawing.</summary>
    public readonly List<RenderTexture> Readbacks = [];

    public int Triangles
    {
        get
        {
            var n = 0;
            foreach (var v in Views)
                n += v.Triangles;
            return n;
        }
    }

    public int DrawCalls
    {
        get
        {
            var n = 0;
            foreach (var v in Views)
                n += v.DrawCalls;
            return n;
        }
    }

    internal CameraView NextView()
    {
        if (Views.Count == pool.Count)
            pool.Add(new CameraView());
        var v = pool[Views.Count];
        v.Reset();
        Views.Add(v);
        return v;
    }

    internal void Reset()
    {
        Views.Clear();
        Instances.Clear();
        Overlays.Clear();
        ReleasedTextures.Clear();
        Readbacks.Clear();
    }
}

/// <summary>Draws frames; the desktop layer's window implements it. Headless there is none.</summary>
public interface IRenderBackend
{
    void Render(RenderFrame frame);
}
