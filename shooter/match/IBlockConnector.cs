using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Match;

/// <summary>A piece that joins two blocks of different heights: a ramp, stairs, or a lift.</summary>
public interface IBlockConnector
{
    bool IsHalfSide { get; }
    float MinHeight { get; }
    float MaxHeight { get; }
    bool NeedsNetworkSpawn { get; }

    /// <summary>
    /// What it covers of the lower block, out from the joining point: its width across, the run over which it
    /// comes down to the lower ground (0 for a lift, whose deck comes all the way down), and the room to step off beyond.
    /// </summary>
    Vector3 Landing { get; }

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
    public Vector3 LandingStrip;

    /// <summary>Set by the generator: false where no clear placement was left and the connector brushes a block's props.</summary>
    public bool LandsClear = true;

    /// <summary>
    /// The walls beside a ramp's deck. Solid where the ramp lands clear; where it brushes a block's props at its foot
    /// they stay open, or the props would shut the way up altogether.
    /// </summary>
    public Collider[] SideWalls = [];

    public bool IsHalfSide => HalfSide;
    public float MinHeight => Min;
    public float MaxHeight => Max;
    public bool NeedsNetworkSpawn => false;
    public Vector3 Landing => LandingStrip;

    public void SetMaterial(int areaID, Material? material)
    {
        if (material is null)
            return;
        foreach (var r in Renderers)
            r.Material = material;
    }

    public void SetHeight(float height) { }
}
