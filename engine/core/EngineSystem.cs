namespace Tellimo.Engine;

/// <summary>
/// A part of the engine that takes part in every frame (input, physics, tweens, interface, audio, drawing).
/// Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>First thing in a frame: read devices, deliver pointer events.</summary>
    public virtual void FrameStart(EngineHost host) { }

    /// <summary>After the components' fixed update, once per fixed step.</summary>
    public virtual void FixedStep(EngineHost host, float dt) { }

    /// <summary>After the components' update and the routines.</summary>
    public virtual void AfterUpdate(EngineHost host) { }

    /// <summary>After the components' late update.</summary>
    public virtual void AfterLateUpdate(EngineHost host) { }

    /// <summary>Build and submit the frame's drawing.</summary>
    public virtual void Render(EngineHost host) { }

    /// <summary>The engine is shutting down.</summary>
    public virtual void Shutdown(EngineHost host) { }
}
