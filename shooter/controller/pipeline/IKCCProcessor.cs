namespace Tellimo.Shooter.Controller;

/// <summary>
/// A plug-in that takes part in the moves of a controller. Every operation has a default, so an implementer writes
/// only what it needs; a higher priority runs earlier. The bases do not implement <see cref="IsActive"/>: a derived
/// class that switches itself off must list this interface again, or its own <c>IsActive</c> is never called.
/// </summary>
public interface IKCCProcessor
{
    bool IsActive(KCC kcc) => true;

    float GetPriority(KCC kcc) => 0;

    void OnEnter(KCC kcc, KCCData data) { }

    void OnExit(KCC kcc, KCCData data) { }

    void OnStay(KCC kcc, KCCData data) { }

    void OnInterpolate(KCC kcc, KCCData data) { }
}
