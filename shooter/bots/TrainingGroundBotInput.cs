using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Bots;

/// <summary>
/// Holds a dummy's hands still: it clears the move and the chosen buttons of each of the bot's decisions before the
/// ticks take them, so they walk and shoot nothing.
/// </summary>
public sealed class TrainingGroundBotInput : NetworkBehaviour
{
    public bool _disableMovement = true;
    public bool _disableShooting = true;
    public bool _disableReloading = true;
    public bool _disableJumping = true;
    public bool _disableAiming = true;
    public bool _disableSprinting = true;

    AgentInput? _agentInput;

    public override void Spawned()
    {
        _agentInput = GetComponent<AgentInput>();
        if (_agentInput is not null)
            _agentInput.BotInputFilter = Override;
        Log.Info("[TrainingGroundBotInput] Initialized for " + Entity.Name + " - Bot will be stationary");
    }

    /// <summary>Holds an agent's hands still, joining its frames at once if it has no override yet.</summary>
    public static TrainingGroundBotInput AddTo(Agent agent) =>
        agent.GetComponent<TrainingGroundBotInput>() ?? agent.Runner!.AddBehaviour<TrainingGroundBotInput>(agent.Object!);

    public void SetMovementEnabled(bool enabled) => _disableMovement = !enabled;

    public void SetShootingEnabled(bool enabled) => _disableShooting = !enabled;

    public void SetAllOverridesEnabled(bool enabled) =>
        _disableMovement = _disableShooting = _disableReloading = _disableJumping = _disableAiming = _disableSprinting = enabled;

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        if (_agentInput is { } input && input.BotInputFilter == Override)
            input.BotInputFilter = null;
    }

    GameplayInput Override(GameplayInput record)
    {
        if (_disableMovement)
            record.MoveDirection = default;
        if (_disableShooting)
            record.Attack = false;
        if (_disableReloading)
            record.Reload = false;
        if (_disableJumping)
            record.Jump = false;
        if (_disableAiming)
            record.Aim = false;
        if (_disableSprinting)
            record.Sprint = false;
        return record;
    }
}
