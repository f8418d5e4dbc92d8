using System.Collections;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics2D;
using Tellimo.Game.Stellune;
using Tellimo.Stellune;

namespace Tellimo.ZQ;

/// <summary>
/// One terrain chunk: a closed spline of 3 or 4 dunes standing on a base line, filled as a mesh, with an edge
/// collider along its top. Chunks sit at the world origin, so spline x is world x. A chunk is rebuilt from scratch
/// each time it is taken from the pool; the mesh and collider are baked a few frames later.
/// </summary>
public sealed partial class ZQ_DuneGeneratorDynamic : Component
{
    /// <summary>The dune count range (left unset here so that copies share the template's).</summary>
    public DuneConfigSO? duneConfigSO;
    public MeshRenderer? spriteShapeRenderer;
    public EdgeCollider2D? edgeCollider;

    public float baseY = -5;
    public float bottomDepth = 5;
    public float bottomTangentFactor = 0.15f;
    public float edgeTangentLength = 5;
    public float duneCloseSegmentCurveThreshold = 5.4f;
    public float reappearDelay = 0.1f;

    /// <summary>Bezier segments per span when baking the fill and the collider.</summary>
    public int segmentsPerSpan = 14;

    public List<DuneConfigSO.ZoneSettings> zoneConfigs = [];

    /// <summary>The closed outline: base-line start, the dunes, base-line end, bottom right, bottom left.</summary>
    public readonly Spline2 spline = new(closed: true);

    DuneConfigSO Config => duneConfigSO ??= new();

    float _startX;
    float _endX;

    /// <summary>How many points of <see cref="spline"/> lie on the surface (before the two bottom corners).</summary>
    int surfacePoints;

    public float startX
    {
        get => _startX;
        set => _startX = value;
    }

    public float endX
    {
        get => _endX;
        set => _endX = value;
    }

    /// <summary>Times the mesh and the collider were baked (tests watch the deferred bake).</summary>
    public int MeshBakes { get; private set; }
    public int ColliderBakes { get; private set; }

    public void Initialize(float startX, List<DuneConfigSO.ZoneSettings> zoneConfig)
    {
        zoneConfigs = zoneConfig;
        _startX = startX;
        spline.Clear();
        InsertInitialPointAt(startX);
        GenerateDunes();
        CloseBottomShape();
        StartRoutine(ForcedRebuild());
    }

    public void InsertInitialPointAt(float x)
    {
        spline.Add(new Vector2(x, baseY), new Vector2(-edgeTangentLength, 0), new Vector2(edgeTangentLength, 0), TangentMode.Continuous);
        _endX = x;
    }

    public void GenerateDunes()
    {
        var n = GlobalRandom.Range(Config.dunePerChunkMin, Config.dunePerChunkMax + 1);
        if (zoneConfigs is not { Count: > 0 })
            return;
        for (var i = 0; i < n; i++)
        {
            var z = zoneConfigs[GlobalRandom.Range(0, zoneConfigs.Count)];
            var w = GlobalRandom.Range(z.minWidth, z.maxWidth);
            var hc = Math.Clamp(z.heightChangePercent, 0, 1);
            var half = hc * (z.maxHeight - z.minHeight) / 2;
            var h = (z.minHeight + z.maxHeight) / 2 + GlobalRandom.Range(-half, half);
            var pointed = GlobalRandom.Range(0f, 1f) < z.pointedTipsPercent;
            var f = MathF.Max(pointed ? z.pointedTopFactor * z.pointTangentScale : z.curvedTopFactor, 0.001f);
            var x0 = spline[spline.Count - 1].Position.X;
            var dv = Math.Clamp(z.dipHeightVariationPercent, 0, 1);
            var d = baseY;
            if (dv > 0 && i < n - 1)
                d = baseY + hc * h * GlobalRandom.Range(-dv, dv);
            spline.Add(
                new Vector2(x0 + w / 2, baseY + h),
                new Vector2(-w * f, 0),
                new Vector2(w * f, 0),
                pointed ? TangentMode.Broken : TangentMode.Continuous
            );
            spline.Add(
                new Vector2(x0 + w, d),
                new Vector2(-w * bottomTangentFactor, 0),
                new Vector2(w * bottomTangentFactor, 0),
                TangentMode.Continuous
            );
            _endX = x0 + w;
        }
        var last = spline.Count - 1;
        var end = spline[last].Position;
        if (MathF.Abs(end.Y - baseY) > 1e-6f * MathF.Max(1, MathF.Abs(baseY)))
            end.Y = baseY;
        spline[last] = new Spline2Point(end, new Vector2(-edgeTangentLength, 0), new Vector2(edgeTangentLength, 0), TangentMode.Continuous);
    }

    public void CloseBottomShape()
    {
        surfacePoints = spline.Count;
        var x1 = spline[spline.Count - 1].Position.X;
        var yb = baseY - bottomDepth * duneCloseSegmentCurveThreshold;
        spline.Add(new Vector2(x1, yb), Vector2.Zero, Vector2.Zero, TangentMode.Continuous);
        spline.Add(new Vector2(_startX, yb), Vector2.Zero, Vector2.Zero, TangentMode.Continuous);
    }

    /// <summary>Renderer and collider off (back in the pool).</summary>
    public void OnHide()
    {
        if (spriteShapeRenderer is not null)
            spriteShapeRenderer.Enabled = false;
        if (edgeCollider is not null)
            edgeCollider.Enabled = false;
    }

    public void OnReappear() => StartRoutine(Reappear());

    IEnumerator Reappear()
    {
        yield return Wait.Seconds(reappearDelay);
        if (spriteShapeRenderer is not null)
            spriteShapeRenderer.Enabled = true;
        if (edgeCollider is not null)
            edgeCollider.Enabled = true;
        BakeMesh();
    }

    /// <summary>Spreads the rebuild over three frames: hide, show, then bake the mesh and the collider.</summary>
    IEnumerator ForcedRebuild()
    {
        if (spline.Count == 0 || spriteShapeRenderer is null)
            yield break;
        spriteShapeRenderer.Enabled = false;
        if (edgeCollider is not null)
            edgeCollider.Enabled = false;
        yield return null;
        spriteShapeRenderer.Enabled = true;
        yield return null;
        BakeMesh();
        BakeCollider();
        if (edgeCollider is not null)
            edgeCollider.Enabled = true;
    }

    /// <summary>The open surface from the first base-line point to the last, as the polyline the collider takes.</summary>
    public void SampleSurface(List<Vector2> output)
    {
        surface.Clear();
        for (var i = 0; i < surfacePoints && i < spline.Count; i++)
            surface.Add(spline[i]);
        surface.Sample(output, segmentsPerSpan);
    }

    readonly Spline2 surface = new(closed: false);
}
