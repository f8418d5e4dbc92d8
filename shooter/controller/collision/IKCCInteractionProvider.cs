namespace Tellimo.Shooter.Controller;

/// <summary>An object that acts on a controller it touches (a collision) or is added to (a modifier).</summary>
public interface IKCCInteractionProvider
{
    bool CanStartInteraction(KCC kcc, KCCData data) => true;

    bool CanStopInteraction(KCC kcc, KCCData data) => true;
}

/// <summary>An interaction provider that hands out the processor acting while the interaction lasts.</summary>
public interface IKCCProcessorProvider : IKCCInteractionProvider
{
    IKCCProcessor? GetProcessor();
}
