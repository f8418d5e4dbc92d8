using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Bots;

/// <summary>
/// A bot's hands: once a rendered frame, on the state authority, it asks the bot's decisions for a move, a look and
/// its buttons and keeps them as the input record that every tick until the next frame uses. A bot has no
/// connection, so its input never travels: the runner polls it here for the bot's player reference.
/// </summary>
[ExecutionPriority(-10)]
public sealed class BotInput : NetworkBehaviour
{
    public const float BOT_LOOK_UPDATE_INTERVAL = 0.06f;
    public const float BOT_LOOK_DELTA_SCALE = 0.32f;

    BotController? _botController;
    BotAI? _botAI;
    Agent? _agent;
    Vector2 _botLookRotationDelta;
    float _botLookUpdateTime;
    GameplayInput _renderInput;
    GameplayInput _accumulatedInput;

    /// <summary>This frame's record, as the bot's decisions gave it.</summary>
    public GameplayInput RenderInput
    {
        get => _renderInput;
        set => _renderInput = value;
    }

    /// <summary>The record the coming ticks use; the training ground rewrites it to hold a dummy still.</summary>
    public GameplayInput AccumulatedInput
    {
        get => _accumulatedInput;
        set => _accumulatedInput = value;
    }

    public override void Spawned()
    {
        _botController = GetComponent<BotController>();
        _botAI = GetComponent<BotAI>();
        _agent = GetComponent<Agent>();
        _botLookRotationDelta = Vector2.Zero;
        _botLookUpdateTime = 0;
        _renderInput = _accumulatedInput = default;
    }

    public override void Despawned(NetworkRunner runner, bool hasState) => _renderInput = _accumulatedInput = default;

    public override void Render()
    {
        if (!HasStateAuthority)
            return;
        _renderInput = default;
        if (_botController is null || _botAI is not { } bot || _agent is not { } agent)
        {
            _accumulatedInput = default;
            return;
        }
        var now = Time.Now;
        if (now >= _botLookUpdateTime)
        {
            _botLookRotationDelta = bot.GetLookDirection();
            _botLookUpdateTime = now + BOT_LOOK_UPDATE_INTERVAL;
        }
        var move = bot.GetMoveDirection();
        var flat = new Vector2(move.X, move.Z);
        if (flat.LengthSquared() > 1)
            flat = Vector2.Normalize(flat);
        var input = new GameplayInput
        {
            MoveDirection = flat,
            LookRotationDelta = _botLookRotationDelta * BOT_LOOK_DELTA_SCALE,
            Weapon = WeaponRequest(agent),
            LocalAlpha = Runner!.LocalAlpha,
        };
        input.Jump = bot.ShouldJump();
        input.Aim = bot.ShouldAim();
        input.Attack = bot.ShouldAttack() && !agent.IsInGunSelection;
        input.Reload = bot.ShouldReload();
        input.Sprint = bot.ShouldSprint();
        _renderInput = input;
        _accumulatedInput = input;
    }

    /// <summary>Nothing while the gun in hand has ammunition; else the first of the three gun slots that has some.</summary>
    static byte WeaponRequest(Agent agent)
    {
        if (agent.CurrentWeapon is { } current && current.HasAmmo())
            return 0;
        for (var slot = 1; slot <= 3; slot++)
            if (agent.WeaponIn(slot) is { } w && w.HasAmmo())
                return (byte)(slot + 1);
        return 0;
    }
}
