using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// A zone circle over the map, in the map's texture coordinates (0..1 across the image): a stroked ring, and with
/// a cutout a soft band between the cutout and the circle (the ground the zone will take).
/// </summary>
public sealed class MinimapCircle : Graphic
{
    public Vector2 CircleCenter;
    public float CircleRadius;
    public Vector2 CutoutCenter;
    public float CutoutRadius = -1;
    public float Stroke = 2.5f;
    public bool Dashed;

    public MinimapCircle() => RaycastTarget = false;

    protected override void OnDraw(UiDrawContext context)
    {
        var r = RectTransform.Rect;
        var color = DrawColor;
        if (r.Width <= 0 || CircleRadius <= 0 || color.A <= 0)
            return;
        var start = context.BeginTriangles();
        var center = new Vector2(r.X + CircleCenter.X * r.Width, r.Y + CircleCenter.Y * r.Height);
        var radius = CircleRadius * r.Width;
        const int n = 64;
        var width = Stroke;
        for (var i = 0; i < n; i++)
        {
            if (Dashed && i % 2 == 1)
                continue;
            var a = i * 2 * MathF.PI / n;
            var b = (i + 1) * 2 * MathF.PI / n;
            var da = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var db = new Vector2(MathF.Cos(b), MathF.Sin(b));
            var inner = radius - width / 2;
            var outer = radius + width / 2;
            context.Triangle(center + da * inner, center + da * outer, center + db * outer, color);
            context.Triangle(center + da * inner, center + db * outer, center + db * inner, color);
        }
        context.EndTriangles(start);
    }
}
