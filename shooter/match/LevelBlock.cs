using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Match;

/// <summary>
/// One 26 m tile of the island. Its renderers take the district's colour; spawn points, item-box spots and the
/// heights at which each half-side can be joined tell the generator and the match what the tile offers.
/// Half-sides are numbered 0..7 clockwise from above, from the -x half of the +z side.
/// </summary>
public sealed class LevelBlock : Component
{
    public SpawnPoint[] SpawnPoints = [];
    public MeshRenderer[] Renderers = [];
    public Transform[] ItemBoxPositions = [];
    public Transform? InterestProviderSpawnPoint;
    public Engine.Template? InterestProviderPrefab;
    public bool AlwaysSpawnBoxes;
    public int MinSpawnedBoxes;
    public int MaxSpawnedBoxes;
    public int[] AdditionalHeights = new int[8];
    public bool AllowMirror = true;

    /// <summary>The cliff face on each side, by the outward direction in the block's own space: -z, +z, +x, -x.</summary>
    public MeshRenderer[] SkirtSides = [];

    public const int SkirtMinusZ = 0;
    public const int SkirtPlusZ = 1;
    public const int SkirtPlusX = 2;
    public const int SkirtMinusX = 3;

    static readonly Vector3[] SkirtNormals = [-Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX];

    /// <summary>The outward direction of a skirt side in world space, turn and mirror applied.</summary>
    public Vector3 SkirtNormal(int side) => Transform.TransformVector(SkirtNormals[side]);

    /// <summary>The kit's name for this block, kept on clones for fingerprints and logs.</summary>
    public string Kind = "";

    /// <summary>The template's props, shared by its blocks; none on a block without dressing.</summary>
    public BlockProps? Props;

    /// <summary>This block's solids of each prop, in the order of the props.</summary>
    public Engine.Physics.Collider[][] PropSolids = [];

    /// <summary>The writing on props (a signboard's name), each with the index of its prop.</summary>
    public (int Prop, WorldText Text)[] PropTexts = [];

    /// <summary>The renderers that draw the props: the decor, and the near and far trees.</summary>
    public MeshRenderer? DecorRenderer,
        DetailRenderer,
        FarDetailRenderer;

    /// <summary>The props this block stands without, one bit each.</summary>
    public ulong ClearedProps { get; private set; }

    /// <summary>
    /// Takes the props of <paramref name="props"/> off this block: their solids go, and the block draws the
    /// template's meshes leaving their parts out, in the same batches as the template's other blocks.
    /// </summary>
    public void ClearProps(ulong props)
    {
        if (Props is null || (ClearedProps | props) == ClearedProps)
            return;
        ClearedProps |= props;
        for (var i = 0; i < PropSolids.Length; i++)
            if ((ClearedProps & (1UL << i)) != 0)
                foreach (var solid in PropSolids[i])
                    solid.Enabled = false;
        foreach (var (prop, text) in PropTexts)
            if ((ClearedProps & (1UL << prop)) != 0)
                text.Enabled = false;
        // A host that draws nothing has no renderers here.
        foreach (var renderer in (ReadOnlySpan<MeshRenderer?>)[DecorRenderer, DetailRenderer, FarDetailRenderer])
            if (renderer is not null)
                renderer.HiddenParts = ClearedProps;
    }

    public void SetMaterial(Material material)
    {
        foreach (var r in Renderers)
            r.Material = material;
    }

    public void EnableSpawnPoints(bool enable)
    {
        foreach (var s in SpawnPoints)
            s.SpawnEnabled = enable;
    }

    public bool GetInterestProvider(out Transform? spawnPoint, out Engine.Template? template)
    {
        spawnPoint = InterestProviderSpawnPoint;
        template = InterestProviderPrefab;
        return spawnPoint is not null && template is not null;
    }

    /// <summary>Fills <paramref name="into"/> with the spots that get item boxes, drawing from the level's generator.</summary>
    public void GetRandomItemBoxPositions(List<Transform> into)
    {
        into.Clear();
        if (ItemBoxPositions.Length == 0)
            return;
        into.AddRange(ItemBoxPositions);
        if (MaxSpawnedBoxes == 0)
            return;
        for (var k = into.Count - 1; k >= 1; k--)
        {
            var j = GlobalRandom.Range(0, k);
            (into[k], into[j]) = (into[j], into[k]);
        }
        var keep = GlobalRandom.Range(MinSpawnedBoxes, Math.Min(MaxSpawnedBoxes, into.Count) + 1);
        into.RemoveRange(keep, into.Count - keep);
    }

    /// <summary>
    /// The joining heights of the two half-sides facing the neighbour one grid step away along <paramref name="side"/>,
    /// clockwise as seen from above in world space, with this block's turn and mirroring applied.
    /// </summary>
    public (int First, int Second) GetAdditionalHeights(Vector2Int side)
    {
        var s = side switch
        {
            (0, 1) => 0,
            (1, 0) => 2,
            (0, -1) => 4,
            (-1, 0) => 6,
            _ => throw new ArgumentException($"Not a unit grid step: {side}", nameof(side)),
        };
        var q = MathX.RoundToInt(WorldYaw() / 90f);
        var e = MathX.Mod(MathX.Mod(16 - 2 * q, 8) + s, 8);
        if (!IsMirrored)
            return (AdditionalHeights[e], AdditionalHeights[e + 1]);
        return (AdditionalHeights[MathX.Mod(1 - e, 8)], AdditionalHeights[MathX.Mod(8 - e, 8)]);
    }

    public bool IsMirrored => Transform.LocalScale.X < 0;

    /// <summary>Yaw in [0, 360), read from the rotation alone so a mirroring scale cannot disturb it.</summary>
    public float WorldYaw()
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
        var yaw = MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg;
        return yaw < 0 ? yaw + 360 : yaw;
    }
}

/// <summary>A place where an agent may enter the match.</summary>
public sealed class SpawnPoint : Component
{
    public bool SpawnEnabled = true;
}

/// <summary>
/// Mirrors its content back on a mirrored parent: keeps signs and writing readable on a mirrored block, and lets a
/// shape that is the same mirrored draw in the batch of its unmirrored copies.
/// </summary>
public sealed class BlockBillboard : Component
{
    protected override void OnStart()
    {
        if (Transform.Parent is { } parent && parent.LocalScale.X < 0)
        {
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
    }
}
