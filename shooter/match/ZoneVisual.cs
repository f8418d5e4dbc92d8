using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Shooter.Match;

/// <summary>
/// A see-through wall around a circle of the zone: an open cylinder of unit diameter scaled to the circle, its
/// material told the radius (shaders that draw bands at a fixed spacing in metres read "Radius").
/// </summary>
public sealed class ZoneVisual : Component
{
    public MeshRenderer? Wall;

    // Each zone tells its own material the radius: peers in one process must not share it.
    protected override void OnCreate()
    {
        if (Wall?.Material is { } shared)
            Wall.Material = new Material(shared);
    }

    public void Show(Vector3 center, float radius)
    {
        Entity.SetActive(true);
        Transform.Position = center;
        Transform.LocalScale = new Vector3(2 * radius, 1, 2 * radius);
        Wall?.Material?.SetFloat("Radius", radius);
    }

    public void Hide()
    {
        if (Entity.ActiveSelf)
            Entity.SetActive(false);
    }

    /// <summary>A wall <paramref name="height"/> tall, coloured <paramref name="color"/> at the given opacity, faint toward the top.</summary>
    public static ZoneVisual Create(string name, Color color, float height, Transform? parent = null)
    {
        var entity = new Entity(name);
        entity.Transform.SetParent(parent, false);
        var mesh = new MeshBuilder();
        const int segments = 64;
        // Solid up to half its height, then fading out in steps, so from the airplane no top edge rings the island.
        (float From, float To, float Alpha)[] bands =
        [
            (-0.2f, 0.5f, 1),
            (0.5f, 0.62f, 0.3f),
            (0.62f, 0.76f, 0.16f),
            (0.76f, 0.9f, 0.07f),
            (0.9f, 1, 0.02f),
        ];
        for (var i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments,
                a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0) * 0.5f, 0, MathF.Sin(a0) * 0.5f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f);
            var up = new Vector3(0, height, 0);
            foreach (var (from, to, alpha) in bands)
            {
                mesh.Color(color.WithAlpha(color.A * alpha)).AddTriangle(p0 + up * from, p1 + up * from, p1 + up * to);
                mesh.AddTriangle(p0 + up * from, p1 + up * to, p0 + up * to);
            }
        }
        var renderer = entity.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh.Build(name);
        renderer.Material = new Material(ShaderKind.Transparent, Color.White) { Name = name, DoubleSided = true };
        renderer.Material.SetFloat("Radius", 0.5f);
        renderer.CastShadows = false;
        var visual = entity.AddComponent<ZoneVisual>();
        visual.Wall = renderer;
        entity.SetActive(false);
        return visual;
    }
}
