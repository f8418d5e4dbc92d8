using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The match rules' base, as far as the framework needs it: spawned by the game root, it registers itself in the
/// scene context on every peer so the connect sequence can go on. The rules themselves build on it.
/// </summary>
public partial class GameplayMode : NetworkBehaviour
{
    [Networked]
    public partial int Type { get; set; }

    public EGameplayType GameplayType => (EGameplayType)Type;

    public override void Spawned()
    {
        if (Runner!.Scene.FindFirst<Scene>(includeInactive: true) is { } root)
            root.Context.GameplayMode = this;
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        if (runner.Scene.FindFirst<Scene>(includeInactive: true) is { Context.GameplayMode: var mode } root && mode == this)
            root.Context.GameplayMode = null;
    }
}
