using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Match;

public sealed partial class LevelGenerator
{
    /// <summary>Connector templates by the height they bridge, bucket h - 1 holding height h.</summary>
    List<Template>[] SortConnectors()
    {
        var count = MathX.RoundToInt(MaxHeightSetting + RandomizeAreaHeight * MaxHeightSetting);
        var buckets = new List<Template>[Math.Max(0, count)];
        for (var h = 1; h <= count; h++)
        {
            buckets[h - 1] = [];
            foreach (var template in ConnectorPrefabs)
            {
                var connector = ConnectorOf(template);
                if (connector.MinHeight <= h && h <= connector.MaxHeight)
                    buckets[h - 1].Add(template);
            }
        }
        return buckets;
    }

    static IBlockConnector ConnectorOf(Template template) =>
        template.Get<IBlockConnector>() ?? throw new InvalidOperationException($"Connector template {template.Name} has no connector");

    Template? ChooseConnector(int height, bool halfSideOnly)
    {
        var buckets = sortedConnectorPrefabs!;
        if (height - 1 < 0 || height - 1 >= buckets.Length || buckets[height - 1].Count == 0)
            return null;
        var bucket = buckets[height - 1];
        var r = GlobalRandom.Range(0, bucket.Count);
        if (!halfSideOnly || ConnectorOf(bucket[r]).IsHalfSide)
            return bucket[r];
        for (var n = 1; n < bucket.Count; n++)
        {
            var candidate = bucket[(r + n) % bucket.Count];
            if (ConnectorOf(candidate).IsHalfSide)
                return candidate;
        }
        return null;
    }

    /// <summary>
    /// The lifts go in first, over the whole grid, then everything else: a lift's deck needs its column clear from
    /// the lower ground to the top, while a ramp can take the other half-side of its edge around a lift.
    /// </summary>
    void SpawnConnectors()
    {
        footprints.Clear();
        foreach (var lifts in new[] { true, false })
            for (var x = 0; x < size; x++)
            for (var y = 0; y < size; y++)
            {
                if (x < size - 1)
                    Connect(new Vector2Int(x, y), new Vector2Int(x + 1, y), lifts);
                if (y < size - 1)
                    Connect(new Vector2Int(x, y), new Vector2Int(x, y + 1), lifts);
            }
    }

    /// <summary>Whether the step between two blocks is one for a lift: its bucket holds a connector whose deck rides all the way down.</summary>
    bool NeedsLift(int d1, int d2)
    {
        var h = (int)Math.Min(Math.Abs((long)d1), Math.Abs((long)d2));
        var buckets = sortedConnectorPrefabs!;
        if (h - 1 < 0 || h - 1 >= buckets.Length)
            return false;
        foreach (var template in buckets[h - 1])
            if (ConnectorOf(template).Landing.Y <= 0)
                return true;
        return false;
    }

    void Connect(Vector2Int a, Vector2Int b, bool lifts)
    {
        ref var dataA = ref blocks[a.X, a.Y];
        ref var dataB = ref blocks[b.X, b.Y];
        if (dataA.Block is not { } blockA || dataB.Block is not { } blockB)
            return;
        var heightA = blockA.Transform.LocalPosition.Y;
        var heightB = blockB.Transform.LocalPosition.Y;
        var g = MathX.RoundToInt(heightB - heightA);
        var (a1, a2) = blockA.GetAdditionalHeights(b - a);
        var (b1, b2) = blockB.GetAdditionalHeights(a - b);
        if (g == 0 && ((a1 >= 0 && a1 == b2) || (a2 >= 0 && a2 == b1)))
            return;
        var usable1 = a1 >= 0 && b2 >= 0;
        var usable2 = a2 >= 0 && b1 >= 0;
        if (!usable1 && !usable2)
            return;
        var d1 = usable1 ? g + b2 - a1 : int.MaxValue;
        var d2 = usable2 ? g + b1 - a2 : int.MaxValue;
        if (NeedsLift(d1, d2) != lifts)
            return;
        bool pair1;
        if (d1 == d2)
            pair1 = GlobalRandom.Value > 0.5f;
        else
            pair1 = Math.Abs((long)d1) < Math.Abs((long)d2);
        // A connector whose landing would run into a building or a wall of the lower block, or into another
        // connector, moves to the other half-side when that one can be joined and lands clear. When neither does,
        // a half-side that only brushes the lower block's props will do, and then one that brushes anything but a
        // lift, since a district left without its way up is worse than a ramp that brushes a corner. A lift clears
        // the props in its column wherever it goes, and it is never laid over another connector, nor a ramp
        // through a lift's column: a deck coming down onto it would strand its riders. Where only a lift's column
        // is left, the pair gets no connector.
        var other = pair1 ? usable2 : usable1;
        foreach (var fit in Fits)
        {
            if (TryConnect(ref dataA, ref dataB, pair1, d1, d2, fit) != Landing.Blocked)
                return;
            if (other && TryConnect(ref dataA, ref dataB, !pair1, d1, d2, fit) != Landing.Blocked)
                return;
        }
        // A wide ramp that meets a lift everywhere may still pass beside it as a narrow one.
        if (TryConnect(ref dataA, ref dataB, pair1, d1, d2, Fit.Forced, narrow: true) != Landing.Blocked)
            return;
        if (other && TryConnect(ref dataA, ref dataB, !pair1, d1, d2, Fit.Forced, narrow: true) != Landing.Blocked)
            return;
    }

    /// <summary>How much a placement may meet: nothing, only the lower block's props, or anything but a lift.</summary>
    enum Fit
    {
        Clear,
        BrushingProps,
        Forced,
    }

    static readonly Fit[] Fits = [Fit.Clear, Fit.BrushingProps, Fit.Forced];

    enum Landing
    {
        Placed,
        Blocked,
        NoConnector,
    }

    Landing TryConnect(ref BlockData dataA, ref BlockData dataB, bool pair1, int d1, int d2, Fit fit, bool narrow = false)
    {
        var blockA = dataA.Block!;
        var blockB = dataB.Block!;
        var heightA = blockA.Transform.LocalPosition.Y;
        var heightB = blockB.Transform.LocalPosition.Y;
        var a = GridOf(blockA);
        var b = GridOf(blockB);
        var (a1, a2) = blockA.GetAdditionalHeights(b - a);
        var (b1, b2) = blockB.GetAdditionalHeights(a - b);
        var d = pair1 ? d1 : d2;
        // A full-width ramp meets both blocks along the whole side, so it needs both sides level across, not only
        // the lower one: against a higher block with a terrace on one half its top would end at the terrace's face.
        var halfSideOnly = narrow || a1 != a2 || b1 != b2;
        var template = ChooseConnector(Math.Abs(d), halfSideOnly);
        if (template is null)
            return Landing.NoConnector;
        var connector = ConnectorOf(template);

        var posA = blockA.Transform.LocalPosition;
        var posB = blockB.Transform.LocalPosition;
        Vector3 direction;
        float baseHeight;
        if (d >= 0)
        {
            direction = posA - posB;
            baseHeight = heightB + (pair1 ? b2 : b1);
        }
        else
        {
            direction = posB - posA;
            baseHeight = heightA + (pair1 ? a1 : a2);
        }
        direction.Y = 0;
        var position = new Vector3((posA.X + posB.X) * 0.5f, baseHeight, (posA.Z + posB.Z) * 0.5f);
        var rotation = Rotations.LookRotation(direction);
        var flip = pair1 != (d < 0);
        float xScale;
        if (connector.IsHalfSide)
        {
            var offset = Vector3.Normalize(Vector3.Cross(direction, Vector3.UnitY)) * (-0.25f * BlockSizeSetting);
            if (flip)
            {
                position += offset;
                xScale = 1;
            }
            else
            {
                position -= offset;
                xScale = -1;
            }
        }
        else if (d1 == d2)
            xScale = GlobalRandom.Value > 0.5f ? -1 : 1;
        else
            xScale = flip ? 1 : -1;

        var jy = GlobalRandom.Range(0, 0.001f);
        var jx = GlobalRandom.Range(-0.0005f, 0.0005f);
        var jz = GlobalRandom.Range(-0.0005f, 0.0005f);
        position = new Vector3(position.X + jx, position.Y - jy, position.Z + jz);

        var height = Math.Abs(d);
        var lower = d < 0 ? blockB : blockA;
        var upper = d < 0 ? blockA : blockB;
        var landing = connector.Landing;
        var isLift = landing.Y <= 0;
        var props = isLift ? PropsInColumn(lower, position, rotation, landing, height) : 0;
        var footprint = Footprint(position, rotation, landing, height);
        var meetsConnector = Overlaps(footprint, liftsOnly: false);
        var meetsLift = meetsConnector && Overlaps(footprint, liftsOnly: true);
        // Side walls stand only where nothing else comes through them.
        var clear = LandsClear(lower, position, rotation, landing, height, props) && !meetsConnector;
        // A lift has taken the props away, so what is left in its column is structure or a connector: never.
        var blocked = fit switch
        {
            _ when isLift => !clear,
            Fit.Clear => !clear,
            Fit.BrushingProps => meetsConnector,
            _ => meetsLift,
        };
        if (blocked)
            return Landing.Blocked;

        lower.ClearProps(props);
        if (isLift)
            upper.ClearProps(PropsAtTop(upper, position, rotation, landing, height));
        footprints.Add((footprint.Min, footprint.Max, isLift));
        CoverSpawnPoints(lower, position, rotation, landing, height);

        ref var higher = ref d < 0 ? ref dataA : ref dataB;
        var areaId = higher.HasArea ? higher.AreaID : -1;
        var material = areaId >= 0 ? AreaSetups[areaId].Material : null;
        if (connector.NeedsNetworkSpawn)
        {
            var networked =
                template.Get<Netcode.NetworkObject>()
                ?? throw new InvalidOperationException($"Connector template {template.Name} needs a network object to be spawned");
            ObjectsToSpawn.Add(new SpawnData(networked, position, rotation, true, areaId, material, height));
            return Landing.Placed;
        }
        var entity = template.Instantiate(Transform);
        entity.Transform.SetLocalPositionAndRotation(position, rotation);
        entity.Transform.LocalScale = new Vector3(xScale, 1, 1);
        var placed = entity.GetComponent<IBlockConnector>()!;
        if (placed is BlockConnector local)
        {
            local.LandsClear = clear;
            foreach (var wall in local.SideWalls)
                wall.Enabled = clear;
        }
        placed.SetMaterial(areaId, material);
        placed.SetHeight(height);
        return Landing.Placed;
    }

    Vector2Int GridOf(LevelBlock block)
    {
        var p = block.Transform.LocalPosition;
        return new Vector2Int(MathX.RoundToInt(p.X / BlockSizeSetting), MathX.RoundToInt(p.Z / BlockSizeSetting));
    }

    readonly List<BoxCollider> solidScratch = [];

    /// <summary>
    /// Switches off the lower block's spawn points that the connector now stands on: an agent put there would start
    /// inside the ramp's drawn body, under its deck, with the camera boxed in beside it.
    /// </summary>
    void CoverSpawnPoints(LevelBlock lower, Vector3 position, Quaternion rotation, Vector3 landing, float height)
    {
        // A lift's deck comes down over the whole of its landing.
        var (width, run) = (landing.X, landing.Y > 0 ? landing.Y : landing.Z);
        if (width <= 0)
            return;
        var toLocal = ToConnector(position, rotation, height);
        const float margin = 0.6f;
        foreach (var point in lower.SpawnPoints)
        {
            var p = Vector3.Transform(point.Transform.Position, toLocal);
            if (MathF.Abs(p.X) < width / 2 + margin && p.Z > -margin && p.Z < run + margin)
                point.SpawnEnabled = false;
        }
    }

    /// <summary>A connector's own frame at the lower ground into the generator's: x across, z out over the lower block.</summary>
    static Matrix4x4 Placed(Vector3 position, Quaternion rotation, float height) =>
        Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position - new Vector3(0, height, 0));

    /// <summary>World space into a connector's own frame at the lower ground.</summary>
    Matrix4x4 ToConnector(Vector3 position, Quaternion rotation, float height)
    {
        Matrix4x4.Invert(Placed(position, rotation, height), out var fromPlaced);
        Matrix4x4.Invert(Transform.LocalToWorld, out var fromWorld);
        return fromWorld * fromPlaced;
    }

    /// <summary>What the connectors placed so far take up, in the generator's frame, so later ones keep out of it.</summary>
    readonly List<(Vector3 Min, Vector3 Max, bool Lift)> footprints = [];

    /// <summary>
    /// The room a connector takes, lower ground to a body's height over its top, over its landing strip and the
    /// room to step off; kept a hair inside, so connectors that only touch at an edge do not count as meeting.
    /// </summary>
    static (Vector3 Min, Vector3 Max) Footprint(Vector3 position, Quaternion rotation, Vector3 landing, float height)
    {
        var (width, run, apron) = (landing.X, landing.Y, landing.Z);
        var (min, max) = Bounds(
            new Vector3(-width / 2, 0, 0),
            new Vector3(width / 2, height + LandingHeadroom, run + apron),
            Placed(position, rotation, height)
        );
        const float hair = 0.05f;
        return (min + new Vector3(hair), max - new Vector3(hair));
    }

    bool Overlaps((Vector3 Min, Vector3 Max) box, bool liftsOnly)
    {
        foreach (var (min, max, lift) in footprints)
            if (
                (lift || !liftsOnly)
                && box.Min.X < max.X
                && min.X < box.Max.X
                && box.Min.Y < max.Y
                && min.Y < box.Max.Y
                && box.Min.Z < max.Z
                && min.Z < box.Max.Z
            )
                return true;
        return false;
    }

    /// <summary>
    /// The lower block's props that stand in a lift's column or in the room to step off at its foot, anywhere from
    /// a step over the lower ground to a body's height over the top: the lift takes them away where it is placed.
    /// </summary>
    ulong PropsInColumn(LevelBlock lower, Vector3 position, Quaternion rotation, Vector3 landing, float height) =>
        PropsIn(lower, position, rotation, height, landing.X, (0, landing.Z), (LandingStep, height + LandingHeadroom));

    /// <summary>
    /// The higher block's props in the room where a rider steps off a lift at its top, as wide as the deck and as
    /// deep as the room to board it at the foot: the lift takes them away too, or its riders would meet a wall.
    /// </summary>
    ulong PropsAtTop(LevelBlock upper, Vector3 position, Quaternion rotation, Vector3 landing, float height) =>
        PropsIn(
            upper,
            position,
            rotation,
            height,
            landing.X,
            (-(landing.Z - LiftDeckDepth), 0),
            (height + LandingStep, height + LandingHeadroom)
        );

    /// <summary>How far out over the lower block a lift's deck and its frame reach; the room to board it lies beyond.</summary>
    const float LiftDeckDepth = 4.4f;

    /// <summary>The block's props that reach into a box of the connector's frame, across its width and the given depth and heights.</summary>
    ulong PropsIn(
        LevelBlock block,
        Vector3 position,
        Quaternion rotation,
        float height,
        float width,
        (float From, float To) z,
        (float From, float To) y
    )
    {
        if (block.Props is not { } props)
            return 0;
        var into = block.Transform.LocalToWorld * ToConnector(position, rotation, height);
        ulong hit = 0;
        for (var i = 0; i < props.Bounds.Length; i++)
        {
            var (lo, hi) = Bounds(props.Bounds[i].Min, props.Bounds[i].Max, into);
            if (hi.X <= -width / 2 || lo.X >= width / 2 || hi.Z <= z.From || lo.Z >= z.To)
                continue;
            if (hi.Y > y.From && lo.Y < y.To)
                hit |= 1UL << i;
        }
        return hit;
    }

    /// <summary>
    /// Whether a connector's way down is free of the lower block's solids: nothing may stand above its surface
    /// where a walker passes (props lower than the ramp there are hidden inside it), nor in the room to step off
    /// beyond its foot. Everything here comes from the templates and the placement, so every peer decides alike.
    /// </summary>
    bool LandsClear(LevelBlock lower, Vector3 position, Quaternion rotation, Vector3 landing, float height, ulong clearedProps)
    {
        var (width, run, apron) = (landing.X, landing.Y, landing.Z);
        if (width <= 0)
            return true;
        var toLocal = ToConnector(position, rotation, height);
        solidScratch.Clear();
        // Inactive ones too: a scene being loaded builds its island before its entities are active, and it must come
        // out as the one a running match builds from the same seed.
        lower.Entity.GetComponentsInChildren(solidScratch, includeInactive: true);
        foreach (var solid in solidScratch)
        {
            if (solid.IsTrigger || !solid.Enabled || IsPropOf(lower, solid, clearedProps))
                continue;
            var (lo, hi) = Bounds(solid, toLocal);
            if (hi.X <= -width / 2 || lo.X >= width / 2 || hi.Z <= 0 || lo.Z >= run + apron)
                continue;
            // The ramp's surface is lowest at the solid's side nearest the foot; a lift's deck sweeps its whole column.
            var surface = run <= 0 ? 0 : height * MathF.Max(0, 1 - MathF.Min(hi.Z, run) / run);
            var top = run <= 0 ? height : surface;
            if (hi.Y > surface + LandingStep && lo.Y < top + LandingHeadroom)
                return false;
        }
        return true;
    }

    static bool IsPropOf(LevelBlock block, BoxCollider solid, ulong props)
    {
        for (var i = 0; i < block.PropSolids.Length; i++)
            if ((props & (1UL << i)) != 0 && Array.IndexOf(block.PropSolids[i], solid) >= 0)
                return true;
        return false;
    }

    /// <summary>What a walker steps over at a landing, and the headroom it needs.</summary>
    const float LandingStep = 0.3f;
    const float LandingHeadroom = 2.2f;

    static (Vector3 Min, Vector3 Max) Bounds(BoxCollider box, Matrix4x4 into) =>
        Bounds(box.Center - box.Size / 2, box.Center + box.Size / 2, box.Transform.LocalToWorld * into);

    /// <summary>The extent of a box, given by its corners, once carried by <paramref name="into"/>.</summary>
    static (Vector3 Min, Vector3 Max) Bounds(Vector3 from, Vector3 to, Matrix4x4 into)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? from.X : to.X, (i & 2) == 0 ? from.Y : to.Y, (i & 4) == 0 ? from.Z : to.Z);
            var p = Vector3.Transform(c, into);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
