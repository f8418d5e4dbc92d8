using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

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

    void SpawnConnectors()
    {
        for (var x = 0; x < size; x++)
        for (var y = 0; y < size; y++)
        {
            if (x < size - 1)
                Connect(new Vector2Int(x, y), new Vector2Int(x + 1, y));
            if (y < size - 1)
                Connect(new Vector2Int(x, y), new Vector2Int(x, y + 1));
        }
    }

    void Connect(Vector2Int a, Vector2Int b)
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
        bool pair1;
        if (d1 == d2)
            pair1 = GlobalRandom.Value > 0.5f;
        else
            pair1 = Math.Abs((long)d1) < Math.Abs((long)d2);
        var d = pair1 ? d1 : d2;
        var halfSideOnly = d < 0 ? b1 != b2 : a1 != a2;
        var template = ChooseConnector(Math.Abs(d), halfSideOnly);
        if (template is null)
            return;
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

        ref var higher = ref d < 0 ? ref dataA : ref dataB;
        var areaId = higher.HasArea ? higher.AreaID : -1;
        var material = areaId >= 0 ? AreaSetups[areaId].Material : null;
        var height = Math.Abs(d);
        if (connector.NeedsNetworkSpawn)
        {
            var networked =
                template.Get<Netcode.NetworkObject>()
                ?? throw new InvalidOperationException($"Connector template {template.Name} needs a network object to be spawned");
            ObjectsToSpawn.Add(new SpawnData(networked, position, rotation, true, areaId, material, height));
            return;
        }
        var entity = template.Instantiate(Transform);
        entity.Transform.SetLocalPositionAndRotation(position, rotation);
        entity.Transform.LocalScale = new Vector3(xScale, 1, 1);
        var placed = entity.GetComponent<IBlockConnector>()!;
        placed.SetMaterial(areaId, material);
        placed.SetHeight(height);
    }
}
