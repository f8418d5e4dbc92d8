using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>The shooter's start scene holds only this: it loads the menu as the single scene.</summary>
public sealed class Loader : Component
{
    public const float Timeout = 45;

    // The load replaces this scene, so its routine belongs to the host rather than to this component.
    protected override void OnStart() =>
        EngineHost.Current!.StartRoutine(SceneLoadService.LoadSingle(Global.Settings?.MenuScene ?? "Varnholt-Menu", Timeout));
}
