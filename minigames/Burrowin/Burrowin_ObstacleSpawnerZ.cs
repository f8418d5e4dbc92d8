using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;

namespace Tellimo.Burrowin;

/// <summary>
/// A fixed set of obstacles that scroll toward the craft at the game master's speed and, once behind it, pay their
/// bonus and go ahead again at constant spacing with a new sideways offset. Each keeps the type drawn at the start.
/// </summary>
public sealed class Burrowin_ObstacleSpawnerZ : Component
{
    public List<string> poolTags = ["Obstacle1", "Obstacle2", "Obstacle3", "Obstacle4", "Obstacle5"];

    /// <summary>The pool of the run's first obstacle; none draws it like the others.</summary>
    public string? openingTag;
    public int obstacleCount = 12;
    public float startAheadZ = 30;
    public float spacingZ = 14;
    public float despawnBehind = 8;
    public bool useGameManagerSpeed = true;
    public float constantSpeed = 15;
    public float lateralJitter;
    public float tunnelRadius = 5;
    public Transform? player;
    public Camera? referenceCamera;
    public bool useFrontEdgeSpacing = true;
    public bool awardScoreOnPass = true;

    readonly List<Transform> _active = [];
    readonly Dictionary<Transform, float> _halfDepthCache = new(64);
    Random _rng = new();

    public IReadOnlyList<Transform> Active => _active;

    /// <summary>Seeds the generator (tests); runs are otherwise not reproducible.</summary>
    public void Seed(int seed) => _rng = new Random(seed);

    public Transform? Reference =>
        player.IsAlive() ? player
        : referenceCamera.IsAlive() ? referenceCamera!.Transform
        : null;

    float ReferenceZ => Reference?.Position.Z ?? 0;

    protected override void OnStart()
    {
        if (Burrowin_ObjectPooler.Instance is not { } pooler)
        {
            Log.Error("[ObstacleSpawnerZ] ObjectPooler.Instance is missing.");
            Enabled = false;
            return;
        }
        var z0 = ReferenceZ + startAheadZ;
        var placed = 0;
        for (var i = 0; i < Math.Max(obstacleCount, 1); i++)
        {
            // The run opens on the easiest shape, so a newcomer's first obstacle is never the hardest one.
            var tag =
                i == 0 && openingTag is { Length: > 0 } ? openingTag
                : poolTags.Count == 0 ? "Obstacle1"
                : poolTags[_rng.Next(poolTags.Count)];
            if (pooler.SpawnFromPool(tag, Vector3.Zero, Quaternion.Identity) is not { } e)
            {
                Log.Error("[ObstacleSpawnerZ] Pool tag '" + tag + "' not found or empty. Ensure pools are pre-filled.");
                continue;
            }
            var t = e.Transform;
            var (x, y) = Jitter();
            var z = z0 + placed * spacingZ;
            if (useFrontEdgeSpacing)
                z -= HalfDepth(t);
            t.Position = new Vector3(x, y, z);
            _active.Add(t);
            placed++;
        }
    }

    protected override void OnUpdate()
    {
        if (Burrowin_GameManager.Holds)
            return;
        var gm = Burrowin_GameManager.instance;
        var speed = useGameManagerSpeed && gm.IsAlive() ? gm!.JetSpeed : constantSpeed;
        var step = new Vector3(0, 0, -(Time.DeltaTime * speed));
        for (var i = 0; i < _active.Count; i++)
            _active[i].Position += step;

        var referenceZ = ReferenceZ;
        var farthest = float.NegativeInfinity;
        for (var i = 0; i < _active.Count; i++)
            farthest = MathF.Max(farthest, useFrontEdgeSpacing ? FrontEdge(_active[i]) : _active[i].Position.Z);

        for (var i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Position.Z >= referenceZ - despawnBehind)
                continue;
            if (awardScoreOnPass && gm.IsAlive() && !gm!.isGameOver && t.Entity.GetComponent<Burrowin_Obstacle>() is { } o)
                gm.AddObstacleBonusByDifficulty(o.difficulty);
            var (x, y) = Jitter();
            float z;
            if (useFrontEdgeSpacing)
            {
                farthest += spacingZ;
                z = farthest - HalfDepth(t);
            }
            else
            {
                z = farthest + spacingZ;
                farthest = z;
            }
            t.Position = new Vector3(x, y, z);
        }
    }

    (float X, float Y) Jitter()
    {
        if (lateralJitter <= 0)
            return (0, 0);
        var x = Math.Clamp((2 * _rng.NextSingle() - 1) * lateralJitter, -tunnelRadius, tunnelRadius);
        var y = Math.Clamp((2 * _rng.NextSingle() - 1) * lateralJitter, -tunnelRadius, tunnelRadius);
        return (x, y);
    }

    /// <summary>Half the z size of the obstacle's bounds, measured once.</summary>
    public float HalfDepth(Transform t)
    {
        if (_halfDepthCache.TryGetValue(t, out var h))
            return h;
        h = MeasuredBounds(t) is { } b ? b.Size.Z * 0.5f : 0.5f;
        _halfDepthCache[t] = h;
        return h;
    }

    /// <summary>The largest z of the obstacle's bounds, or its position plus the half depth when it has none.</summary>
    public float FrontEdge(Transform t) => MeasuredBounds(t) is { } b ? b.Max.Z : t.Position.Z + HalfDepth(t);

    // The first renderer found in the obstacle or its children, else the first collider.
    static Bounds? MeasuredBounds(Transform t)
    {
        if (t.Entity.GetComponentInChildren<Renderer>() is { } r)
            return r.Bounds;
        if (t.Entity.GetComponentInChildren<Collider>() is { } c)
            return c.Bounds;
        return null;
    }
}
