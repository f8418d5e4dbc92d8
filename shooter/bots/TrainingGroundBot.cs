using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Bots;

/// <summary>
/// Turns a bot's agent into a practice dummy: it is held where it stands (and, if asked, facing where it faced),
/// given a very large health that is topped up whenever it runs low, so it never dies. The server holds it in the
/// tick; every peer puts it back in the frame, so a push never shows.
/// </summary>
public sealed class TrainingGroundBot : NetworkBehaviour
{
    /// <summary>Below this the dummy's health is restored.</summary>
    public const float LowHealth = 1000;

    public bool _isTrainingDummy = true;
    public bool _allowRotation = true;
    public float _trainingBotMaxHealth = 10000;
    public bool _disableGunSelection = true;

    Agent? _agent;
    Vector3 _fixedPosition;
    Quaternion _fixedRotation = Quaternion.Identity;
    bool _initialized;
    bool _healthSetupComplete;

    public bool IsTrainingDummy => _isTrainingDummy;

    public Vector3 FixedPosition => _fixedPosition;

    public override void Spawned()
    {
        _initialized = false;
        _healthSetupComplete = false;
        if (_isTrainingDummy)
            SetUp();
    }

    void SetUp()
    {
        _agent = GetComponent<Agent>();
        _fixedPosition = Transform.Position;
        _fixedRotation = Transform.Rotation;
        _initialized = true;
        if (HasStateAuthority && _agent?.Health is not null)
            ApplyLargeHealth();
        if (HasStateAuthority && _disableGunSelection && _agent is not null)
            EndGunSelection();
        Log.Info(
            $"[TrainingGroundBot] {Entity.Name} initialized as training dummy with {_trainingBotMaxHealth} HP at position {_fixedPosition}"
        );
    }

    void ApplyLargeHealth()
    {
        if (_agent?.Health is not { } health)
            return;
        health.MaxHealth = _trainingBotMaxHealth;
        health.CurrentHealth = _trainingBotMaxHealth;
        _healthSetupComplete = true;
        Log.Info($"[TrainingGroundBot] {Entity.Name} health set to {_trainingBotMaxHealth}");
    }

    void EndGunSelection()
    {
        _agent!.IsInGunSelection = false;
        _agent.GunSelectionTimer = TickTimer.None;
        Log.Info("[TrainingGroundBot] " + Entity.Name + " gun selection disabled");
    }

    /// <summary>Makes an agent a dummy, joining its ticks from the next one if it has no holding part yet.</summary>
    public static TrainingGroundBot AddTo(Agent agent) =>
        agent.GetComponent<TrainingGroundBot>() ?? agent.Runner!.AddBehaviour<TrainingGroundBot>(agent.Object!);

    public override void FixedUpdateNetwork()
    {
        if (!_isTrainingDummy || !_initialized || !HasStateAuthority)
            return;
        if (!_healthSetupComplete && _agent?.Health is not null)
            ApplyLargeHealth();
        if (_disableGunSelection && _agent is { IsInGunSelection: true })
            EndGunSelection();
        if (Differs(Transform.Position, _fixedPosition))
            MoveTo(_fixedPosition);
        if (!_allowRotation && Differs(Transform.Rotation, _fixedRotation))
            Transform.Rotation = _fixedRotation;
        if (_agent?.Health is { } health && health.CurrentHealth < LowHealth)
        {
            Log.Warning($"[TrainingGroundBot] {Entity.Name} health is low ({health.CurrentHealth}), restoring to {_trainingBotMaxHealth}");
            ApplyLargeHealth();
        }
    }

    public override void Render()
    {
        if (_isTrainingDummy && _initialized && Differs(Transform.Position, _fixedPosition))
            Transform.Position = _fixedPosition;
    }

    public void SetTrainingDummyMode(bool enabled)
    {
        _isTrainingDummy = enabled;
        if (enabled && HasStateAuthority)
        {
            if (!_initialized)
                SetUp();
            _fixedPosition = Transform.Position;
            _fixedRotation = Transform.Rotation;
        }
    }

    public void SetFixedPosition(Vector3 position)
    {
        _fixedPosition = position;
        MoveTo(position);
    }

    public void SetFixedRotation(Quaternion rotation)
    {
        _fixedRotation = rotation;
        Transform.Rotation = rotation;
    }

    /// <summary>
    /// Through the controller, which owns the body's position; a plain object is simply moved. A dummy held above
    /// uneven ground would otherwise keep the speed of each tick's drop, gather it into a fall and be hurt whenever
    /// that fall reached the ground, so the hold takes the speed along with the position.
    /// </summary>
    void MoveTo(Vector3 position)
    {
        if (_agent is { } agent)
        {
            agent.Controller.SetPosition(position, teleport: true, allowAntiJitter: false, moveRigidbody: false);
            agent.Controller.SetDynamicVelocity(Vector3.Zero);
        }
        else
            Transform.Position = position;
    }

    static bool Differs(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) >= 1e-10f;

    static bool Differs(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) <= 0.999999f;
}
