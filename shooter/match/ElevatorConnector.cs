using Tellimo.Engine.Graphics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Match;

/// <summary>
/// The lift the island uses where two blocks are too far apart in height for a ramp. The server spawns it at the
/// higher block's joining point and it travels down by the difference; its district is networked so clients paint it alike.
/// </summary>
public sealed partial class ElevatorConnector : Elevator, IBlockConnector
{
    public float Min;
    public float Max = 1;
    public MeshRenderer[] Renderers = [];

    /// <summary>Where clients find the district colours; the match's generator.</summary>
    public LevelGenerator? Generator;

    [Networked]
    partial int AreaId { get; set; }

    public bool IsHalfSide => true;
    public float MinHeight => Min;
    public float MaxHeight => Max;
    public bool NeedsNetworkSpawn => true;

    /// <summary>The deck and its frame where it comes down at the foot (4.4 m out), and the room to board it beyond.</summary>
    public System.Numerics.Vector3 Landing => new(5.4f, 0, 6f);

    public int AreaID => AreaId;

    public void SetMaterial(int areaID, Material? material)
    {
        AreaId = areaID;
        Paint(material);
    }

    public void SetHeight(float height) => OverrideHeight(-height);

    public override void Spawned()
    {
        base.Spawned();
        if (!HasStateAuthority && AreaId >= 0 && Generator is { } generator && AreaId < generator.Areas.Length)
            Paint(generator.Areas[AreaId].Material);
    }

    void Paint(Material? material)
    {
        if (material is null)
            return;
        foreach (var r in Renderers)
            r.Material = material;
    }
}
