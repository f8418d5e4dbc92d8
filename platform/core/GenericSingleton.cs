using Tellimo.Engine;

namespace Tellimo;

/// <summary>
/// A component that is the one instance of its type: the first one created is adopted, later duplicates destroy
/// their whole entity, and <see cref="Instance"/> finds or creates it on first use. After the application's quit
/// notice every accessor gives null.
/// </summary>
public abstract class GenericSingleton<T> : Component
    where T : GenericSingleton<T>
{
    static T? _instance;
    static readonly object _lock = new();
    static bool _shuttingDown;

    static GenericSingleton() =>
        StaticState.Register(() =>
        {
            _instance = null;
            _shuttingDown = false;
        });

    /// <summary>Keep this component's entity alive across scene loads.</summary>
    public bool IsPersistent { get; set; }

    /// <summary>The adopted instance, found among the loaded scenes or created on first use.</summary>
    public static T? Instance
    {
        get
        {
            if (_shuttingDown)
                return null;
            if (_instance.IsAlive())
                return _instance;
            lock (_lock)
            {
                if (_instance.IsAlive())
                    return _instance;
                if (_shuttingDown)
                    return null;
                var host = EngineHost.Current;
                if (host is null || host.QuitRequested)
                    throw new InvalidOperationException($"Trying to access singleton {typeof(T)} outside play mode.");
                var found = host.Scenes.FindFirst<T>();
                if (found is null)
                {
                    var entity = new Entity($"{typeof(T).Name} (Singleton)");
                    found = (T)entity.AddComponent(typeof(T));
                }
                _instance = found;
                found.Initialize();
                return _instance;
            }
        }
    }

    /// <summary>The adopted instance without creating one.</summary>
    public static bool TryGet(out T instance)
    {
        instance = _instance!;
        return _instance.IsAlive() && !_shuttingDown;
    }

    public static bool Exists => _instance.IsAlive();

    /// <summary>Marks a persistent instance to survive scene loads; safe to run twice.</summary>
    public virtual void Initialize()
    {
        if (IsPersistent)
            Entity.MakePersistent();
    }

    protected override void OnCreate()
    {
        if (!_instance.IsAlive())
        {
            _instance = (T)this;
            Initialize();
        }
        else if (_instance != this)
            Entity.Destroy();
    }

    protected override void OnQuit() => _shuttingDown = true;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
            if (EngineHost.Current is null)
                _shuttingDown = false;
        }
    }
}
