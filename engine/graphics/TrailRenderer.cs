using System.Numerics;

namespace Tellimo.Engine.Graphics;

/// <summary>A ribbon left behind a moving object: points live <see cref="Time"/> seconds, narrowing and fading along the way.</summary>
public sealed class TrailRenderer : Renderer
{
    readonly List<(Vector3 Position, float Born)> points = new(64);
    Vector3[] positions = new Vector3[64];
    float[] widths = new float[64];
    Vector4[] colors = new Vector4[64];
    float clock;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }

    /// <summary>From the newest point (0) to the oldest (1); null fades the material colour out.</summary>
    public ColorGradient? Colors { get; set; }

    /// <summary>A new point is laid after moving this far.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>False stops laying points; the old ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => points.Count;

    public void Clear() => points.Clear();

    protected override void OnLateUpdate()
    {
        clock += Tellimo.Engine.Time.DeltaTime;
        while (points.Count > 0 && clock - points[0].Born > Time)
            points.RemoveAt(0);
        if (!Emitting)
            return;
        var p = Transform.Position;
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].Position, p) >= MinVertexDistance * MinVertexDistance)
            points.Add((p, clock));
    }

    public override Bounds LocalBounds => default;

    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, new Vector3(StartWidth));
            foreach (var (p, _) in points)
                b = b.Encapsulate(p);
            return b;
        }
    }

    internal override void EmitImmediate(CameraView view)
    {
        var n = points.Count + (Emitting ? 1 : 0);
        if (n < 2)
            return;
        if (positions.Length < n)
        {
            positions = new Vector3[n * 2];
            widths = new float[n * 2];
            colors = new Vector4[n * 2];
        }
        var material = Material ?? ImmediateGeometry.SpriteMaterial;
        var tint = EffectiveColor(material);
        // Newest first: the live head at the object, then the laid points back in time.
        var k = 0;
        if (Emitting)
            Set(k++, Transform.Position, 0);
        for (var i = points.Count - 1; i >= 0; i--)
            Set(k++, points[i].Position, Math.Clamp((clock - points[i].Born) / MathF.Max(Time, 1e-4f), 0, 1));
        void Set(int index, Vector3 position, float age)
        {
            positions[index] = position;
            widths[index] = StartWidth + (EndWidth - StartWidth) * age;
            var c = Colors?.Evaluate(age) ?? Color.White.WithAlpha(1 - age);
            colors[index] = (c * tint).ToVector4();
        }
        var start = ImmediateGeometry.Begin(view);
        ImmediateGeometry.Ribbon(view, positions.AsSpan(0, k), widths.AsSpan(0, k), colors.AsSpan(0, k), false);
        ImmediateGeometry.End(view, start, material, null, SortingOrder, Transform.Position);
    }
}
