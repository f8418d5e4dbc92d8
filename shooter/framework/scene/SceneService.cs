using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// A service of one shooter scene: initialised with the scene's context, activated with the scene, ticked by its
/// root in the order it was added, deactivated and deinitialised with it.
/// </summary>
public abstract class SceneService : Component
{
    public Scene? Scene { get; private set; }

    public SceneContext Context { get; private set; } = null!;

    public bool IsInitialized { get; private set; }

    public bool IsActive { get; private set; }

    internal void Initialize(Scene scene, SceneContext context)
    {
        if (IsInitialized)
            return;
        Scene = scene;
        Context = context;
        OnInitialize();
        IsInitialized = true;
    }

    internal void Activate()
    {
        if (!IsInitialized || IsActive)
            return;
        OnActivate();
        IsActive = true;
    }

    internal void Tick()
    {
        if (IsActive)
            OnTick();
    }

    internal void LateTick()
    {
        if (IsActive)
            OnLateTick();
    }

    internal void Deactivate()
    {
        if (!IsActive)
            return;
        OnDeactivate();
        IsActive = false;
    }

    internal void Deinitialize()
    {
        if (!IsInitialized)
            return;
        Deactivate();
        OnDeinitialize();
        Scene = null;
        Context = null!;
        IsInitialized = false;
    }

    protected virtual void OnInitialize() { }

    protected virtual void OnActivate() { }

    protected virtual void OnTick() { }

    protected virtual void OnLateTick() { }

    protected virtual void OnDeactivate() { }

    protected virtual void OnDeinitialize() { }
}
