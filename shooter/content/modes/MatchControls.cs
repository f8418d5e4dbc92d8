using Tellimo.Engine;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Content.Modes;

/// <summary>
/// Joins the match scene's camera to the agents: the camera follows the local player's agent, whose guns show their
/// effects here. An agent needs no rules handed to it: its input reads the match's own from the scene context.
/// </summary>
public sealed class MatchControls : Component
{
    public Transform? CameraTransform;

    /// <summary>How far above the sea's surface the camera stays at the lowest.</summary>
    public const float CameraClearance = 0.6f;

    Agent? _local;
    Framework.Scene? _scene;

    protected override void OnUpdate()
    {
        // The scene root is looked for until found, not every frame: a search walks the whole island.
        if (_scene is null || !_scene.IsAlive())
            _scene = Entity.World?.FindFirst<Framework.Scene>(includeInactive: true);
        // Once the runner has shut down, its players are gone: nothing is followed any more.
        if (_scene?.Context is not { Runner.IsRunning: true } context)
            return;
        Follow(context);
    }

    void Follow(SceneContext context)
    {
        var local = context.NetworkGame?.GetPlayer(context.LocalPlayerRef) is { Object.IsValid: true } player ? player.ActiveAgent : null;
        if (local == _local)
            return;
        if (_local is { } old && old.IsAlive())
            old.CameraTransform = null;
        _local = local;
        if (local is null)
            return;
        local.CameraTransform = CameraTransform;
        local.CameraFloor = Island.IslandKit.WaterLevel + CameraClearance;
        for (var s = 0; s < Weapon.SlotCount; s++)
            if (local.WeaponIn(s) is FirearmWeapon gun)
                gun.Presenter = gun.Entity.GetComponent<WeaponEffects>();
    }
}
