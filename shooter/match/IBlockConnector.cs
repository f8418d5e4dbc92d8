using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Shooter.Match;

/// <summary>A piece that joins two blocks of different heights: a ramp, stairs, or a lift.</summary>
public interface IBlockConnector
{
    bool IsHalfSide { get; }
    float MinHeight { get; }
    float MaxHeight { get; }
    bool NeedsNetworkSpawn { get; }
    void SetMaterial(int areaID, Material? material);
    void SetHeight(float height);
}

/// <summary>A connector every peer builds for itself: its shape is fixed by the template it was made from.</summary>
public sealed class BlockConnector : Component, IBlockConnector
{
    public bool HalfSide;
    public float Min;
    public float Max = 1;
    public MeshRenderer[] Renderers = [];

    public bool IsHalfSide => HalfSide;
    public float MinHeight => Min;
    public float MaxHeight => Max;
    public bool NeedsNetworkSpawn => false;

    public void SetMaterial(int areaID, Material? material)
    {
        if (material is null)
            return;
        foreach (var r in Renderers)
            r.Material = material;
    }

    public void SetHeight(float height) { }
}
