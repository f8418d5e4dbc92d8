using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;
using Tellimo.Shooter.Match;
using P = Tellimo.Shooter.Content.Island.IslandPalette;

namespace Tellimo.Shooter.Content.Island;

/// <summary>
/// A block of the kit while it is being authored: a ground mesh that takes the district colour, one decor mesh in
/// vertex colours (skirt, buildings, props) and one of the patches laid flat on the ground, the solids that become
/// colliders, and the markers. Each block becomes a few meshes, so the whole island draws in a few instanced batches.
/// </summary>
sealed class BlockDraft
{
    public const float Half = 13;
    public const float SkirtDepth = 40;

    public readonly MeshBuilder Ground = new();

    public readonly MeshBuilder Decor = new();

    /// <summary>
    /// Paths, sand and lawns lying on the ground, in the decor's colours. They receive shadows and cast none: the only
    /// thing under them is the ground they cover, so their shadow would be hidden, while drawing them into the
    /// shadow map would fill most of a block's texels once more.
    /// </summary>
    public readonly MeshBuilder Flat = new();

    /// <summary>Trees and palms as they are seen close by, and as the cheaper shapes drawn in their place far away.</summary>
    public readonly MeshBuilder Detail = new();
    public readonly MeshBuilder FarDetail = new();

    /// <summary>Each prop's run of solids, in the order the props were drawn; prop i is part i + 1 of the meshes.</summary>
    readonly List<(int First, int End)> props = [];
    int propDepth,
        propFirstSolid;

    /// <summary>
    /// Opens a prop: what the shapes add to the decor and the trees until the scope ends is dressing that the island
    /// may clear where a lift comes down, drawn as a part of the block's meshes that a block can leave out. A prop
    /// drawn inside another belongs to the outer one.
    /// </summary>
    public PropScope Prop()
    {
        if (propDepth++ == 0)
        {
            if (props.Count == BlockProps.MaxProps)
                throw new InvalidOperationException($"A block holds at most {BlockProps.MaxProps} props");
            propFirstSolid = Solids.Count;
            SetPart(props.Count + 1);
        }
        return new PropScope(this);
    }

    public readonly struct PropScope(BlockDraft draft) : IDisposable
    {
        public void Dispose() => draft.EndProp();
    }

    void EndProp()
    {
        if (--propDepth > 0)
            return;
        props.Add((propFirstSolid, Solids.Count));
        SetPart(0);
    }

    void SetPart(int part)
    {
        Decor.Part(part);
        Detail.Part(part);
        FarDetail.Part(part);
    }

    public readonly List<(Vector3 Center, Vector3 Size, Quaternion Rotation)> Solids = [];
    public readonly List<Vector3> Spawns = [];
    public readonly List<Vector3> Boxes = [];
    public readonly int[] Heights = new int[8];
    public bool AllowMirror = true;

    /// <summary>
    /// Writing on the block (a district's name), placed by its centre and turned by a yaw in degrees (0 faces -z),
    /// with the prop it is written on (-1 for none), so that it goes where the prop is cleared.
    /// </summary>
    readonly List<(string Text, Vector3 At, float Yaw, float Size, Color Color, int Prop)> signs = [];

    public void Sign(string text, Vector3 at, float yaw, float size, Color color) =>
        signs.Add((text, at, yaw, size, color, propDepth > 0 ? props.Count : -1));

    public bool AlwaysBoxes;
    public int MinBoxes = 1,
        MaxBoxes = 2;

    readonly Mesh[] skirtSides;

    public BlockDraft(Color skirtTop, Color skirt)
    {
        Ground.Color(Color.White).AddPlane(Vector3.Zero, new Vector2(2 * Half, 2 * Half));
        skirtSides = SkirtSides(skirtTop, skirt);
        Solids.Add((new Vector3(0, -SkirtDepth / 2, 0), new Vector3(2 * Half, SkirtDepth, 2 * Half), Quaternion.Identity));
    }

    static readonly Dictionary<(Color, Color), Mesh[]> skirtMeshes = [];

    /// <summary>
    /// The skirt: a cliff face on each side down to well below the sea, banded like strata, lighter where the
    /// ground's edge shows. Each side is its own mesh, shared by every block of the same colours, so the island
    /// can hide the sides that a neighbour at least as high covers and still draw them in a few batches.
    /// </summary>
    static Mesh[] SkirtSides(Color skirtTop, Color skirt)
    {
        if (skirtMeshes.TryGetValue((skirtTop, skirt), out var cached))
            return cached;
        (Color Color, float Top, float Bottom)[] bands =
        [
            (skirtTop, 0, -1.2f),
            (skirt, -1.2f, -5),
            (skirt * 0.86f, -5, -5.7f),
            (skirt, -5.7f, -11),
            (skirt * 0.8f, -11, -SkirtDepth),
        ];
        var sides = new Mesh[4];
        var h = Half;
        for (var side = 0; side < 4; side++)
        {
            var m = new MeshBuilder();
            foreach (var (color, top, bottom) in bands)
            {
                m.Color(color);
                _ = side switch
                {
                    LevelBlock.SkirtMinusZ => m.AddQuad(new(-h, bottom, -h), new(-h, top, -h), new(h, top, -h), new(h, bottom, -h)),
                    LevelBlock.SkirtPlusZ => m.AddQuad(new(h, bottom, h), new(h, top, h), new(-h, top, h), new(-h, bottom, h)),
                    LevelBlock.SkirtPlusX => m.AddQuad(new(h, bottom, -h), new(h, top, -h), new(h, top, h), new(h, bottom, h)),
                    _ => m.AddQuad(new(-h, bottom, h), new(-h, top, h), new(-h, top, -h), new(-h, bottom, -h)),
                };
            }
            sides[side] = m.Build($"skirt {side}");
        }
        skirtMeshes[(skirtTop, skirt)] = sides;
        return sides;
    }

    public void Collider(Vector3 center, Vector3 size, Quaternion? rotation = null) =>
        Solids.Add((center, size, rotation ?? Quaternion.Identity));

    /// <summary>A flat patch of path or sand laid on the ground, in the decor's colours.</summary>
    public void Patch(Vector3 center, Vector2 size, Color color) => Flat.Color(color).AddPlane(center + new Vector3(0, 0.03f, 0), size);

    public Template Build(string name, Material groundMaterial, Material decorMaterial)
    {
        var groundMesh = Ground.Build(name + " ground");
        var groundSymmetric = IsMirrorSymmetric(groundMesh);
        var flatMesh = Flat.TriangleCount > 0 ? Flat.Build(name + " flat") : null;
        var flatSymmetric = flatMesh is not null && IsMirrorSymmetric(flatMesh);
        var decorMesh = Decor.Build(name + " decor");
        var detailMesh = Detail.TriangleCount > 0 ? Detail.Build(name + " detail") : null;
        var farDetailMesh = FarDetail.TriangleCount > 0 ? FarDetail.Build(name + " far detail") : null;
        var blockProps = new BlockProps([.. props.Select((p, i) => PropBounds(i + 1, p.First, p.End, decorMesh, detailMesh))]);
        return Template.Build(
            name,
            root =>
            {
                var block = root.AddComponent<LevelBlock>();
                block.Kind = name;
                var ground = new Entity("Ground");
                ground.Transform.SetParent(root.Transform, false);
                // A ground the same mirrored is drawn unmirrored on a mirrored block, in one batch with the others;
                // the patches on it likewise.
                if (groundSymmetric)
                    ground.AddComponent<BlockBillboard>();
                var groundRenderer = ground.AddComponent<MeshRenderer>();
                groundRenderer.Mesh = groundMesh;
                groundRenderer.Material = groundMaterial;
                // The ground only receives: its slab would fill the whole shadow map from below, and the skirts and
                // decor already cast every shadow that falls on a neighbour.
                groundRenderer.CastShadows = false;
                var decor = new Entity("Decor");
                decor.Transform.SetParent(root.Transform, false);
                var decorRenderer = decor.AddComponent<MeshRenderer>();
                decorRenderer.Mesh = decorMesh;
                decorRenderer.Material = decorMaterial;
                block.Props = blockProps;
                block.DecorRenderer = decorRenderer;
                if (flatMesh is not null)
                {
                    var flat = Part(root, "Flat", flatMesh, decorMaterial);
                    flat.CastShadows = false;
                    if (flatSymmetric)
                        flat.Entity.AddComponent<BlockBillboard>();
                }
                block.Renderers = [groundRenderer];
                block.SkirtSides = [.. skirtSides.Select((mesh, i) => Part(root, $"Skirt {i}", mesh, decorMaterial))];
                if (detailMesh is not null && farDetailMesh is not null)
                {
                    var lod = root.AddComponent<BlockDetail>();
                    lod.Near = Part(root, "Detail", detailMesh, decorMaterial);
                    lod.Far = Part(root, "Far Detail", farDetailMesh, decorMaterial);
                    lod.Far.CastShadows = false;
                    lod.Far.Enabled = false;
                    block.DetailRenderer = lod.Near;
                    block.FarDetailRenderer = lod.Far;
                }

                var solids = new Entity("Solids");
                solids.Transform.SetParent(root.Transform, false);
                var colliders = new Collider[Solids.Count];
                for (var i = 0; i < Solids.Count; i++)
                {
                    var (center, size, rotation) = Solids[i];
                    var solid = new Entity("Solid");
                    solid.Transform.SetParent(solids.Transform, false);
                    solid.Transform.SetLocalPositionAndRotation(center, rotation);
                    var box = solid.AddComponent<BoxCollider>();
                    box.Size = size;
                    colliders[i] = box;
                }
                block.PropSolids = [.. props.Select(p => colliders[p.First..p.End])];

                var propTexts = new List<(int, WorldText)>();
                foreach (var (text, at, yaw, size, color, prop) in signs)
                {
                    var sign = new Entity("Sign");
                    sign.Transform.SetParent(root.Transform, false);
                    sign.Transform.SetLocalPositionAndRotation(at, Rotations.Euler(0, yaw, 0));
                    var writing = sign.AddComponent<WorldText>();
                    writing.Text = text;
                    writing.Size = size;
                    writing.Color = color;
                    writing.Billboard = false;
                    sign.AddComponent<BlockBillboard>();
                    if (prop >= 0)
                        propTexts.Add((prop, writing));
                }
                block.PropTexts = [.. propTexts];

                var spawns = new List<SpawnPoint>();
                foreach (var p in Spawns)
                {
                    var marker = new Entity("Spawn Point");
                    marker.Transform.SetParent(root.Transform, false);
                    marker.Transform.LocalPosition = p;
                    spawns.Add(marker.AddComponent<SpawnPoint>());
                }
                block.SpawnPoints = [.. spawns];
                var boxes = new List<Transform>();
                foreach (var p in Boxes)
                {
                    var spot = new Entity("Item Box Spot");
                    spot.Transform.SetParent(root.Transform, false);
                    spot.Transform.LocalPosition = p;
                    boxes.Add(spot.Transform);
                }
                block.ItemBoxPositions = [.. boxes];
                block.AlwaysSpawnBoxes = AlwaysBoxes;
                block.MinSpawnedBoxes = MinBoxes;
                block.MaxSpawnedBoxes = MaxBoxes;
                block.AdditionalHeights = [.. Heights];
                block.AllowMirror = AllowMirror;
            }
        );
    }

    /// <summary>A prop's extent in the block's frame: its part of the decor and the near trees, and every solid it added.</summary>
    (Vector3 Min, Vector3 Max) PropBounds(int part, int firstSolid, int endSolid, Mesh decor, Mesh? detail)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var m in new[] { decor, detail })
            if (m is not null)
                for (var v = 0; v < m.Parts.Length; v++)
                    if (m.Parts[v] == part)
                    {
                        min = Vector3.Min(min, m.Vertices[v]);
                        max = Vector3.Max(max, m.Vertices[v]);
                    }
        for (var i = firstSolid; i < endSolid; i++)
        {
            var (center, size, rotation) = Solids[i];
            for (var k = 0; k < 8; k++)
            {
                var c = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -0.5f : 0.5f, (k & 4) == 0 ? -0.5f : 0.5f);
                var v = center + Vector3.Transform(c * size, rotation);
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
        }
        return (min, max);
    }

    /// <summary>
    /// Whether the mesh mirrored across x = 0, as a mirrored block is, looks the same: its corners and their colours
    /// mirror onto each other. Enough for the ground's planes and slabs, whose faces are flat and of one colour, so
    /// that a face split along its other diagonal is the same face.
    /// </summary>
    static bool IsMirrorSymmetric(Mesh mesh)
    {
        // Adding nought makes a mirrored -0 the +0 it equals, which hashes alike.
        HashSet<(Vector3, Color)> Corners(float side) =>
            [
                .. Enumerable
                    .Range(0, mesh.VertexCount)
                    .Select(i =>
                        (mesh.Vertices[i] * new Vector3(side, 1, 1) + Vector3.Zero, mesh.Colors.Length > i ? mesh.Colors[i] : Color.White)
                    ),
            ];
        return Corners(1).SetEquals(Corners(-1));
    }

    static MeshRenderer Part(Entity root, string name, Mesh mesh, Material material)
    {
        var part = new Entity(name);
        part.Transform.SetParent(root.Transform, false);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }

    public static BlockDraft Land() => new(P.Cliff * 1.1f, P.Cliff);

    /// <summary>A signboard on two posts by the block's -z edge, with the district's name on its face.</summary>
    public void Signboard(string name)
    {
        const float z = -11.2f;
        using var prop = Prop();
        var width = 1.2f + name.Length * 0.62f;
        Decor.Color(P.Trunk).AddBox(new Vector3(-width / 2 + 0.3f, 1.4f, z + 0.1f), new Vector3(0.2f, 2.8f, 0.2f));
        Decor.Color(P.Trunk).AddBox(new Vector3(width / 2 - 0.3f, 1.4f, z + 0.1f), new Vector3(0.2f, 2.8f, 0.2f));
        Decor.Color(P.Wall).AddBox(new Vector3(0, 2.75f, z), new Vector3(width, 1.1f, 0.15f));
        Collider(new Vector3(0, 2.2f, z), new Vector3(width, 2.2f, 0.3f));
        // Written on both faces: for those arriving and for those in the square.
        Sign(name, new Vector3(0, 2.75f, z - 0.09f), 0, 0.75f, P.Window);
        Sign(name, new Vector3(0, 2.75f, z + 0.09f), 180, 0.75f, P.Window);
    }

    public static BlockDraft Shore() => new(P.Sand * 0.92f, P.CliffDark);

    /// <summary>Depth of the band along each edge that ramps and lifts land on, apart from the corners.</summary>
    public const float LaneDepth = 5.5f;

    /// <summary>
    /// Whether a point lies where a short ramp or a lift from a neighbour comes down: within the lane depth of an
    /// edge and not in a corner. Props there would stand in a walker's way.
    /// </summary>
    public static bool OnLane(float x, float z)
    {
        const float corner = Half - 2.5f;
        var nearX = MathF.Abs(x) > Half - LaneDepth;
        var nearZ = MathF.Abs(z) > Half - LaneDepth;
        return (nearX && MathF.Abs(z) < corner) || (nearZ && MathF.Abs(x) < corner);
    }

    /// <summary>A few scattered rocks and tufts placed by a fixed local sequence, so every peer's kit is the same.</summary>
    public void Scatter(int seed, int trees, int rocks, float keepOut = 0)
    {
        var rng = new Rng(seed);
        for (var i = 0; i < trees + rocks; i++)
        {
            var x = rng.Range(-11.5f, 11.5f);
            var z = rng.Range(-11.5f, 11.5f);
            if ((MathF.Abs(x) < keepOut && MathF.Abs(z) < keepOut) || OnLane(x, z))
                continue;
            if (i < trees)
                IslandShapes.Tree(this, x, z, rng.Range(0.8f, 1.25f));
            else
                IslandShapes.Rock(this, x, z, rng.Range(0.6f, 1.8f));
        }
    }
}
