using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Content.Modes;

/// <summary>
/// Joins the match scene's devices and camera to the agents: the local player's record is read from the keyboard
/// and mouse each polled tick, the camera follows the agent the view observes, and every agent obeys the rules.
/// </summary>
public sealed class MatchControls : Component
{
    public AgentControls Controls = null!;
    public Transform? CameraTransform;

    NetworkRunner? _subscribed;
    Agent? _local;

    protected override void OnUpdate()
    {
        if (Entity.World?.FindFirst<Framework.Scene>(includeInactive: true)?.Context is not { } context)
            return;
        if (context.Runner is { IsRunning: true } runner && runner != _subscribed && context.HasInput)
        {
            _subscribed = runner;
            runner.Input += (r, input) =>
            {
                if (input.Player == r.LocalPlayer)
                    input.Set(Controls.Read(r));
            };
        }
        if (context.GameplayMode is { } rules && context.NetworkGame is { } game)
            foreach (var player in game.ActivePlayers)
                if (player.ActiveAgent is { Rules: null } agent)
                    agent.Rules = rules;
        Follow(context);
    }

    void Follow(SceneContext context)
    {
        var local = context.NetworkGame?.GetPlayer(context.LocalPlayerRef)?.ActiveAgent;
        if (local == _local)
            return;
        if (_local is { } old && old.IsAlive())
            old.CameraTransform = null;
        _local = local;
        if (local is null)
            return;
        local.CameraTransform = CameraTransform;
        local.PendingLook = () => Controls.PendingLook;
        Controls.CurrentSlot = () => local.CurrentSlot;
        for (var s = 0; s < Weapon.SlotCount; s++)
            if (local.WeaponIn(s) is FirearmWeapon gun)
                gun.Presenter = gun.Entity.GetComponent<WeaponEffects>();
    }
}
