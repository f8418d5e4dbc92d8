using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>A processor component on a scene object; it is its own provider.</summary>
public abstract class KCCProcessor : Component, IKCCProcessor, IKCCProcessorProvider, IKCCInteractionProvider
{
    public virtual float GetPriority(KCC kcc) => 0;

    public virtual void OnEnter(KCC kcc, KCCData data) { }

    public virtual void OnExit(KCC kcc, KCCData data) { }

    public virtual void OnStay(KCC kcc, KCCData data) { }

    public virtual void OnInterpolate(KCC kcc, KCCData data) { }

    public virtual bool CanStartInteraction(KCC kcc, KCCData data) => true;

    public virtual bool CanStopInteraction(KCC kcc, KCCData data) => true;

    public IKCCProcessor GetProcessor() => this;
}

/// <summary>A processor that is a networked behaviour; derived processors declare their own networked state.</summary>
public abstract class NetworkKCCProcessor : NetworkBehaviour, IKCCProcessor, IKCCProcessorProvider, IKCCInteractionProvider
{
    public virtual float GetPriority(KCC kcc) => 0;

    public virtual void OnEnter(KCC kcc, KCCData data) { }

    public virtual void OnExit(KCC kcc, KCCData data) { }

    public virtual void OnStay(KCC kcc, KCCData data) { }

    public virtual void OnInterpolate(KCC kcc, KCCData data) { }

    public virtual bool CanStartInteraction(KCC kcc, KCCData data) => true;

    public virtual bool CanStopInteraction(KCC kcc, KCCData data) => true;

    public IKCCProcessor GetProcessor() => this;
}

/// <summary>A processor that is a networked transform: its object's pose travels with it.</summary>
public abstract class NetworkTRSPProcessor : NetworkTransform, IKCCProcessor, IKCCProcessorProvider, IKCCInteractionProvider
{
    public virtual float GetPriority(KCC kcc) => 0;

    public virtual void OnEnter(KCC kcc, KCCData data) { }

    public virtual void OnExit(KCC kcc, KCCData data) { }

    public virtual void OnStay(KCC kcc, KCCData data) { }

    public virtual void OnInterpolate(KCC kcc, KCCData data) { }

    public virtual bool CanStartInteraction(KCC kcc, KCCData data) => true;

    public virtual bool CanStopInteraction(KCC kcc, KCCData data) => true;

    public IKCCProcessor GetProcessor() => this;
}

/// <summary>A processor shared as an asset by many controllers; it reaches one through a provider or the settings.</summary>
public abstract class ScriptableKCCProcessor : IKCCProcessor
{
    public string Name { get; set; } = "";

    public virtual float GetPriority(KCC kcc) => 0;

    public virtual void OnEnter(KCC kcc, KCCData data) { }

    public virtual void OnExit(KCC kcc, KCCData data) { }

    public virtual void OnStay(KCC kcc, KCCData data) { }

    public virtual void OnInterpolate(KCC kcc, KCCData data) { }
}

/// <summary>A component that hands out a processor living elsewhere.</summary>
public abstract class KCCProcessorProviderBase<T> : Component, IKCCProcessorProvider
    where T : class
{
    public T? Processor;

    public bool CanStartInteraction(KCC kcc, KCCData data) => true;

    public bool CanStopInteraction(KCC kcc, KCCData data) => true;

    public virtual IKCCProcessor? GetProcessor() => Processor as IKCCProcessor;
}

public sealed class KCCProcessorProvider : KCCProcessorProviderBase<KCCProcessor>;

public sealed class NetworkKCCProcessorProvider : KCCProcessorProviderBase<NetworkKCCProcessor>;

public sealed class NetworkTRSPProcessorProvider : KCCProcessorProviderBase<NetworkTRSPProcessor>;

public sealed class ScriptableKCCProcessorProvider : KCCProcessorProviderBase<ScriptableKCCProcessor>;

/// <summary>Hands out whatever processor its object stands for: a processor itself or an entity carrying one.</summary>
public sealed class GenericKCCProcessorProvider : KCCProcessorProviderBase<object>
{
    public override IKCCProcessor? GetProcessor() => KCCUtility.ResolveProcessor(Processor, out var processor) ? processor : null;
}
