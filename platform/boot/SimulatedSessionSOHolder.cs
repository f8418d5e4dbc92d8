using Tellimo.Engine;

namespace Tellimo.SDK;

/// <summary>Publishes the boot scene's session-source settings when the scene's components are created.</summary>
public sealed class SimulatedSessionSOHolder : Component
{
    public SimulatedSessionSO? sessionSO;

    static SimulatedSessionSO? published;

    static SimulatedSessionSOHolder() => StaticState.Register(() => published = null);

    /// <summary>The settings the holder published last.</summary>
    public static SimulatedSessionSO? Instance => published;

    protected override void OnCreate() => Publish();

    /// <summary>Publishes again (a builder that sets <see cref="sessionSO"/> after adding the component calls this).</summary>
    public void Publish()
    {
        published = sessionSO;
        if (sessionSO is not null)
            GameSessionProviderFactory.SetSimulatedSessionSO(sessionSO);
    }
}
