using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>The shooter's start scene holds only this: it loads the menu as the single scene.</summary>
public sealed class Loader : Component
{
    public const float Timeout = 45;

    protected override void OnStart()
    {
        var menu = Global.Settings?.MenuScene ?? "Varnholt-Menu";
        var op = EngineHost.Current!.Scenes.Load(menu, LoadMode.Single);
        op.Completed += o =>
        {
            if (!o.Succeeded)
                Log.Error($"[Loader] The menu could not be loaded: {o.Error}");
        };
    }
}
