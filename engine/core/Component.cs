using System.Collections;

namespace Tellimo.Engine;

/// <summary>
/// A piece of behaviour or data attached to an <see cref="Entity"/>. The engine drives it through the lifecycle
/// callbacks below, in this order: <see cref="OnCreate"/> once (at once when added to an active entity, otherwise at
/// its first activation), <see cref="OnEnable"/> each time it becomes enabled and active, <see cref="OnStart"/> once
/// before its first update, then <see cref="OnFixedUpdate"/>, <see cref="OnUpdate"/> and <see cref="OnLateUpdate"/>
/// each step or frame, <see cref="OnDisable"/> each time it stops being enabled and active, and
/// <see cref="OnDestroy"/> once. A callback that throws is logged and the frame goes on.
/// </summary>
public abstract partial class Component : EngineObject
{
    bool enabled = true;

    internal bool created;
    internal bool enabledAndActive;
    internal bool started;
    internal bool startQueued;
    internal bool destroyPending;
    internal bool updatesPaused;
    internal ComponentTraits traits = null!;
    internal CallbackSlots slots = CallbackSlots.None;

    /// <summary>The entity this component is attached to.</summary>
    public Entity Entity { get; internal set; } = null!;

    public Transform Transform => Entity.Transform;

    public string Name
    {
        get => Entity.Name;
        set => Entity.Name = value;
    }

    /// <summary>Enabled components of active entities receive updates. Setting the same value does nothing.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            Entity?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an entity that is active in the hierarchy of a live scene.</summary>
    public bool IsActiveAndEnabled => enabledAndActive;

    /// <summary>
    /// Takes this component out of the frame callbacks, or puts it back, while it stays enabled: for one with nothing
    /// to do until a call of its own wakes it. Enabling it again always brings it back.
    /// </summary>
    protected void PauseUpdates(bool paused)
    {
        if (paused == updatesPaused)
            return;
        updatesPaused = paused;
        if (!enabledAndActive)
            return;
        if (paused)
            EngineHost.Current?.Loop.Unregister(this);
        else
            EngineHost.Current?.Loop.Register(this);
    }

    public T? GetComponent<T>()
        where T : class => Entity.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => Entity.TryGetComponent(out component);

    public T AddComponent<T>()
        where T : Component, new() => Entity.AddComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Entity.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => Entity.GetComponentInParent<T>(includeInactive);

    /// <summary>Starts a routine owned by this component. Returns null when it ran to its end before its first wait.</summary>
    public Routine? StartRoutine(IEnumerator routine) => Routines.Start(this, routine, null);

    /// <summary>Starts a routine that can later be stopped by <paramref name="name"/>.</summary>
    public Routine? StartRoutine(string name, IEnumerator routine) => Routines.Start(this, routine, name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this component started under <paramref name="name"/>.</summary>
    public void StopRoutine(string name) => Routines.StopNamed(this, name);

    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Called once, when the component first becomes part of an active entity in a live scene.</summary>
    protected virtual void OnCreate() { }

    protected virtual void OnEnable() { }

    /// <summary>Called once, before the first update of this component.</summary>
    protected virtual void OnStart() { }

    protected virtual void OnUpdate() { }

    protected virtual void OnLateUpdate() { }

    protected virtual void OnFixedUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>The application is about to quit.</summary>
    protected virtual void OnQuit() { }

    /// <summary>The window gained or lost focus.</summary>
    protected virtual void OnFocusChanged(bool focused) { }

    // The engine calls the callbacks through these, so that subclasses in any assembly override them as plain
    // protected members.
    internal void CallCreate() => OnCreate();

    internal void CallEnable() => OnEnable();

    internal void CallStart() => OnStart();

    internal void CallUpdate() => OnUpdate();

    internal void CallLateUpdate() => OnLateUpdate();

    internal void CallFixedUpdate() => OnFixedUpdate();

    internal void CallDisable() => OnDisable();

    internal void CallDestroy() => OnDestroy();

    internal void CallQuit() => OnQuit();

    internal void CallFocusChanged(bool focused) => OnFocusChanged(focused);

    /// <summary>Destroys this component at the end of the frame.</summary>
    public void Destroy() => Entity.DestroyComponent(this, immediate: false);

    /// <summary>Destroys this component now.</summary>
    public void DestroyImmediate() => Entity.DestroyComponent(this, immediate: true);

    /// <summary>A shallow copy for cloning; engine references are remapped by the cloner afterwards.</summary>
    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.ResetCloneState();
        return copy;
    }

    void ResetCloneState()
    {
        created = false;
        enabledAndActive = false;
        started = false;
        startQueued = false;
        destroyPending = false;
        updatesPaused = false;
        slots = CallbackSlots.None;
        IsDestroyed = false;
        AssignNewId();
    }

    public override string ToString() => Entity is null ? GetType().Name : $"{Entity.Name} ({GetType().Name})";
}
