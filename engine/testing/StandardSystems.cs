using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Physics2D;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;

namespace Tellimo.Engine;

/// <summary>
/// The one place that installs the engine's standard systems on a host: input, 3D and 2D physics, interface, tweens,
/// audio and the frame builder. The window, the headless test driver and servers all start from here, so they run
/// the same frame; the window then attaches its devices and its renderer.
/// </summary>
public static class StandardSystems
{
    public static EngineHost Install(EngineHost host)
    {
        if (host.GetSystem<InputSystem>() is null)
            host.AddSystem(new InputSystem());
        PhysicsSystem.Install(host);
        Physics2DSystem.Install(host);
        if (host.GetSystem<UiSystem>() is null)
            host.AddSystem(new UiSystem());
        if (host.GetSystem<TweenSystem>() is null)
            host.AddSystem(new TweenSystem());
        if (host.GetSystem<AudioSystem>() is null)
            AudioSystem.Install(host, null);
        if (host.GetSystem<RenderSystem>() is null)
            RenderSystem.Install(host);
        return host;
    }
}
