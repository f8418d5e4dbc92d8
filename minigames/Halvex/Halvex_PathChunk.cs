using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;

namespace Tellimo.Halvex;

/// <summary>
/// One piece of the path: a smoothed spline along +Z that begins and ends on the centre line, the glowing rope
/// built along it, and a chain of thin capsules following it, which is what the ring touches.
/// </summary>
public sealed class Halvex_PathChunk : Component
{
    public int knotsPerChunk = HalvexTuning.KnotsPerChunk;
    public float knotSpacing = HalvexTuning.KnotSpacing;
    public float xRange = HalvexTuning.ChunkXRange;
    public MeshRenderer? splineMesher;

    // Made per instance: a copied chunk must not share its template's curve.
    Spline3 _spline = new(SplineKind.AutoBezier);
    List<CapsuleCollider> links = [];
    float _localLengthZ;

    public float ChunkLengthZ => _localLengthZ;

    public float StartWorldZ => Transform.Position.Z;

    public float EndWorldZ => Transform.Position.Z + _localLengthZ;

    public Spline3 GetSpline() => _spline;

    public IReadOnlyList<CapsuleCollider> Links => links;

    protected override void OnCreate()
    {
        _spline = new Spline3(SplineKind.AutoBezier);
        links = [];
    }

    public void SetActive(bool on) => Entity.SetActive(on);

    /// <summary>A chunk from its own settings: random lateral knots unless <paramref name="forceAllZeroX"/>.</summary>
    public void Generate(float startZ, bool forceAllZeroX)
    {
        Transform.Position = new Vector3(0, 0, startZ);
        var count = Math.Max(knotsPerChunk, 2);
        Span<Vector3> knots = stackalloc Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var x = !forceAllZeroX && knotsPerChunk >= 5 && i >= 2 && i < count - 2 ? GlobalRandom.Range(-xRange, xRange) : 0;
            knots[i] = new Vector3(x, 0, knotSpacing * i);
        }
        _localLengthZ = knotSpacing * (count - 1);
        Rebuild(knots);
    }

    /// <summary>A chunk from knot records; every knot takes one record, whether or not its X is used.</summary>
    public void GenerateFromVector2Data(float startZ, IReadOnlyList<Vector2Data>? data, ref int cursor)
    {
        Transform.Position = new Vector3(0, 0, startZ);
        var count = Math.Max(knotsPerChunk, 2);
        Span<Vector3> knots = stackalloc Vector3[count];
        var z = 0f;
        for (var i = 0; i < count; i++)
        {
            var spacing = knotSpacing;
            var x = 0f;
            if (data is not null && cursor >= 0 && cursor < data.Count)
            {
                var record = data[cursor];
                x = record.X;
                if (record.Z > 0)
                    spacing = record.Z;
                cursor++;
            }
            if (i >= 1)
                z += spacing;
            var shaped = knotsPerChunk > 4 && i >= 2 && i < count - 2;
            knots[i] = new Vector3(shaped ? x : 0, 0, z);
        }
        _localLengthZ = z;
        Rebuild(knots);
    }

    void Rebuild(ReadOnlySpan<Vector3> knots)
    {
        _spline.SetPoints(knots);
        BuildRope();
        BuildColliders();
    }

    void BuildRope()
    {
        if (splineMesher is null)
            return;
        var samples = Math.Max(2, (int)MathF.Ceiling(_localLengthZ * HalvexTuning.TubeSamplesPerUnit) + 1);
        var frames = _spline.SampleFrames(samples);
        var points = new Vector3[samples];
        var ups = new Vector3[samples];
        var tangents = new Vector3[samples];
        for (var i = 0; i < samples; i++)
        {
            points[i] = frames[i].Position;
            ups[i] = frames[i].Up;
            tangents[i] = frames[i].Forward;
        }
        splineMesher.Mesh = new MeshBuilder()
            .Smooth()
            .AddTube(points, ups, tangents, HalvexTuning.RopeRadius, HalvexTuning.RopeSides)
            .Build("Halvex Rope");
    }

    // Capsules from sample to sample: convex links, so each is a plain overlap and the ring's sweep finds them.
    void BuildColliders()
    {
        var count = Math.Max(2, (int)MathF.Ceiling(_localLengthZ * HalvexTuning.CapsulesPerUnit) + 1);
        var frames = _spline.SampleFrames(count);
        for (var i = 0; i < count - 1; i++)
        {
            var a = frames[i].Position;
            var b = frames[i + 1].Position;
            CapsuleCollider link;
            if (i < links.Count)
                link = links[i];
            else
            {
                var e = new Entity("Rope Link", Entity);
                link = e.AddComponent<CapsuleCollider>();
                link.Direction = 2;
                link.Radius = HalvexTuning.RopeRadius;
                links.Add(link);
            }
            link.Entity.SetActive(true);
            link.Transform.LocalPosition = (a + b) / 2;
            link.Transform.LocalRotation = Rotations.LookRotation(Vectors.NormalizeSafe(b - a), Vector3.UnitY);
            link.Height = Vector3.Distance(a, b) + 2 * HalvexTuning.RopeRadius;
        }
        for (var i = count - 1; i < links.Count; i++)
            links[i].Entity.SetActive(false);
    }
}
