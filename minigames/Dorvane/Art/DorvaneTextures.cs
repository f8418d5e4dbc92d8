/*
 * Paints the road tile pixel by pixel on the first read of Road and keeps it for later scene
 * loads. Each pixel is mapped to a position across and along the road, and that position picks its
 * colour.
 */
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using P = Tellimo.Dorvane.Art.DorvanePalette;

namespace Tellimo.Dorvane.Art;

/// <summary>The road's texture, painted once: one tile across the road's width and 100 units of its length.</summary>
public static class DorvaneTextures
{
    static Texture2D? road;

    const int Width = 128;
    const int Height = 256;

    public static Texture2D Road => road ??= PaintRoad();

    static Texture2D PaintRoad()
    {
        var t = new Texture2D(Width, Height, "dorvane road") { Wrap = WrapMode.Repeat, Filter = FilterMode.Bilinear };
        var noise = new Random(3);
        const float half = DorvaneTuning.RoadHalfWidth;
        for (var py = 0; py < Height; py++)
        {
            // World units along the tile.
            var v = py * DorvaneTuning.RoadTextureLength / Height;
            for (var px = 0; px < Width; px++)
            {
                // Samples at the pixel's centre, so the columns mirror each other and none lands
                // on zero: 63 is just left, 64 just right.
                var x = -half + (px + 0.5f) * 2 * half / Width;
                var c = x < 0 ? P.AsphaltBlue : P.AsphaltRed;
                c *= 0.95f + (float)noise.NextDouble() * 0.08f;
                var ax = MathF.Abs(x);
                // The first match wins, so kerbs hide everything beneath; lane dashes are 11 units
                // long, starting every 25.
                if (ax > half - 0.7f)
                    c = (int)(v / 5) % 2 == 0 ? P.Kerb : P.LaneMark;
                else if (ax > half - 1.25f && ax < half - 0.85f)
                    c = P.LaneMark;
                else if (ax > 0.2f && ax < 0.55f)
                    c = P.CentreLine;
                else if (MathF.Abs(ax - DorvaneTuning.LaneWidth) < 0.22f && v % 25 < 11)
                    c = P.LaneMark * 0.92f;
                t.SetPixel(px, py, c with { A = 1 });
            }
        }
        t.Apply();
        return t;
    }
}
