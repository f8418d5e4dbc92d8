using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;

namespace Tellimo.Engine;

/// <summary>
/// The one place that installs the engine's standard systems on a host: input, interface and tweens. The window,
/// the headless test driver and servers all start from here, so they run the same frame.
/// </summary>
public static class StandardSystems
{
    public static EngineHost Install(EngineHost host)
    {
        if (host.GetSystem<InputSystem>() is null)
            host.AddSystem(new InputSystem());
        if (host.GetSystem<UiSystem>() is null)
            host.AddSystem(new UiSystem());
        if (host.GetSystem<TweenSystem>() is null)
            host.AddSystem(new TweenSystem());
        return host;
    }
}
