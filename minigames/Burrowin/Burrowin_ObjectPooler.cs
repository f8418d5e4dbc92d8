using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Burrowin;

/// <summary>
/// Named pools filled when the pooler wakes. Objects are handed out placed, unparented and active, and stay with
/// the caller: the tunnel and the obstacles are taken once at the start and only moved from then on.
/// </summary>
public sealed class Burrowin_ObjectPooler : Component
{
    public static Burrowin_ObjectPooler? Instance;

    static Burrowin_ObjectPooler() => StaticState.Register(() => Instance = null);

    /// <summary>One pool: its tag, what it copies and how many it makes up front (at least one).</summary>
    public sealed class Pool
    {
        public string tag = "";
        public Template? template;
        public int size = 10;
    }

    public List<Pool> pools = [];
    public bool allowExpand = true;

    readonly Dictionary<string, Queue<Entity>> poolDictionary = [];
    readonly Dictionary<Entity, string> instanceToTag = [];

    protected override void OnCreate()
    {
        Instance = this;
        foreach (var pool in pools)
        {
            var queue = new Queue<Entity>();
            for (var i = 0; i < Math.Max(pool.size, 1); i++)
                if (Make(pool) is { } made)
                {
                    queue.Enqueue(made);
                    instanceToTag[made] = pool.tag;
                }
            poolDictionary[pool.tag] = queue;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    Entity? Make(Pool pool)
    {
        if (pool.template is null)
            return null;
        var made = pool.template.Instantiate(Transform);
        made.SetActive(false);
        return made;
    }

    /// <summary>The number of idle objects of a pool (0 for an unknown tag).</summary>
    public int IdleCount(string tag) => poolDictionary.TryGetValue(tag, out var q) ? q.Count : 0;

    public Entity? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Warning("[ObjectPooler] Pool with tag '" + tag + "' doesn't exist.");
            return null;
        }
        if (queue.Count == 0)
        {
            if (!allowExpand)
            {
                Log.Warning("[ObjectPooler] Pool '" + tag + "' is empty and expansion is disabled.");
                return null;
            }
            var description = pools.First(p => p.tag == tag);
            if (Make(description) is not { } extra)
            {
                Log.Warning("[ObjectPooler] Pool '" + tag + "' cannot expand: it has no template.");
                return null;
            }
            queue.Enqueue(extra);
            instanceToTag[extra] = tag;
        }
        var e = queue.Dequeue();
        e.Transform.Position = position;
        e.Transform.Rotation = rotation;
        e.Transform.SetParent(null, worldPositionStays: true);
        e.SetActive(true);
        return e;
    }

    public void ReturnToPool(Entity e)
    {
        e.SetActive(false);
        e.Transform.SetParent(null, worldPositionStays: true);
        if (instanceToTag.TryGetValue(e, out var tag) && poolDictionary.TryGetValue(tag, out var queue))
            queue.Enqueue(e);
    }
}
