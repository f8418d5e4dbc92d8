namespace Tellimo.Engine.Graphics;

/// <summary>Colours along 0..1, blended linearly between keys: colour over a particle's life or along a trail.</summary>
public sealed class ColorGradient
{
    readonly List<(float Time, Color Color)> keys = [];

    public ColorGradient(Color start, Color end)
    {
        keys.Add((0, start));
        keys.Add((1, end));
    }

    public ColorGradient(params (float Time, Color Color)[] points)
    {
        keys.AddRange(points);
        keys.Sort((a, b) => a.Time.CompareTo(b.Time));
        if (keys.Count == 0)
            keys.Add((0, Color.White));
    }

    public static ColorGradient Constant(Color c) => new(c, c);

    public Color Evaluate(float t)
    {
        if (t <= keys[0].Time)
            return keys[0].Color;
        for (var i = 1; i < keys.Count; i++)
            if (t <= keys[i].Time)
            {
                var (t0, c0) = keys[i - 1];
                var (t1, c1) = keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1);
            }
        return keys[^1].Color;
    }
}

/// <summary>A value picked uniformly between two bounds (equal bounds for a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);

    public float Pick(Random random) => Min == Max ? Min : Min + (float)random.NextDouble() * (Max - Min);
}
