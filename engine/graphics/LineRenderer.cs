/*
 * Draws a list of points as one ribbon that is rebuilt from the current settings each time
 * EmitImmediate runs, so edits to Positions or the widths need no further call. Points are brought
 * into world space, given a blended width and colour, and passed to ImmediateGeometry as a single
 * batch.
 */
using System.Numerics;

namespace Tellimo.Engine.Graphics;

/// <summary>A camera-facing ribbon through points: beams, aiming guides, outlines of shapes.</summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>
    /// Scratch buffers reused between calls. They are resized together, since only the length of
    /// world is checked, and may be longer than the line, hence the slices passed to Ribbon.
    /// </summary>
    Vector3[] world = new Vector3[16];
    float[] widths = new float[16];
    Vector4[] colors = new Vector4[16];

    public List<Vector3> Positions { get; } = [];

    /// <summary>False: positions are in the entity's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    public float Width
    {
        set => StartWidth = EndWidth = value;
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        Positions.Clear();
        foreach (var p in points)
            Positions.Add(p);
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (Positions.Count == 0)
                return default;
            var b = new Bounds(Positions[0], Vector3.Zero);
            foreach (var p in Positions)
                b = b.Encapsulate(p);
            // The ribbon turns with the camera, so its width can point along any axis; the larger
            // end width pads all three.
            return new Bounds(b.Center, b.Extents + new Vector3(MathF.Max(StartWidth, EndWidth)));
        }
    }

    /// <summary>
    /// World-space positions already give world bounds, so the entity's transform must not be
    /// applied to them.
    /// </summary>
    public override Bounds Bounds => UseWorldSpace ? LocalBounds : base.Bounds;

    internal override void EmitImmediate(CameraView view)
    {
        var n = Positions.Count;
        if (n < 2)
            return;
        if (world.Length < n)
        {
            world = new Vector3[n * 2];
            widths = new float[n * 2];
            colors = new Vector4[n * 2];
        }
        var m = Transform.LocalToWorld;
        var material = Material ?? ImmediateGeometry.SpriteMaterial;
        var tint = EffectiveColor(material);
        for (var i = 0; i < n; i++)
        {
            var t = n == 1 ? 0 : (float)i / (n - 1);
            world[i] = UseWorldSpace ? Positions[i] : Vector3.Transform(Positions[i], m);
            // With 5 points and widths from 0.1 to 0.5, point 2 has t = 0.5 and width 0.3. A
            // loop's closing segment blends from the end values back to the start.
            widths[i] = StartWidth + (EndWidth - StartWidth) * t;
            colors[i] = (Color.Lerp(StartColor, EndColor, t) * tint).ToVector4();
        }
        var start = ImmediateGeometry.Begin(view);
        ImmediateGeometry.Ribbon(view, world.AsSpan(0, n), widths.AsSpan(0, n), colors.AsSpan(0, n), Loop);
        ImmediateGeometry.End(view, start, material, null, SortingOrder, Bounds.Center);
    }
}
