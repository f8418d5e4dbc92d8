using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Dorvane;

/// <summary>Scrolls the road's texture: the drive passes a hundredth of the road speed, toward -y.</summary>
public sealed class Dorvane_RoadMovement : Component
{
    public Renderer? rend;
    public Vector2 currentOffset;

    protected override void OnCreate()
    {
        rend = GetComponent<Renderer>();
        if (rend?.Material is { } material)
            currentOffset = material.TextureOffset;
    }

    public void Move(float speed)
    {
        currentOffset.Y += speed * Time.DeltaTime;
        // Keep the offset small: only its fraction shows, and a large float loses the fraction.
        currentOffset.Y -= MathF.Floor(currentOffset.Y);
        if (rend?.Material is { } material)
            material.TextureOffset = currentOffset;
    }
}
