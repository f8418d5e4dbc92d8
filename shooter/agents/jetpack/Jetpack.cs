using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// The jetpack every agent carries: on or off, full thrust or idle, whether the flight has left the ground, and the
/// fuel it burns. Switched on while standing, it stays on until the agent first leaves the ground, and goes off at
/// the next ground contact after that; empty, it stays on but gives no thrust.
/// </summary>
[ExecutionPriority(6000)]
public sealed partial class Jetpack : NetworkBehaviour
{
    public float InitialFuel = 100;
    public float MaxFuel = 100;
    public float IdleThrustConsumption = 7;
    public float FullThrustConsumption = 15;

    /// <summary>The body it flies; none means it never leaves the ground.</summary>
    public IAgentBody? Body;

    /// <summary>Whether the wearer lives; a dead wearer's jetpack switches off.</summary>
    public Func<bool>? IsAlive;

    /// <summary>Told every tick of flight: the gun goes to the holster while flying.</summary>
    public Action? DisarmWeapon;

    /// <summary>Told when the networked on bit changes on this peer (model, sound, camera shake).</summary>
    public event Action<bool>? ActiveChanged;

    [Networked]
    partial int State { get; set; }

    [Networked]
    public partial float Fuel { get; private set; }

    const int ActiveBit = 1;
    const int FullThrustBit = 2;
    const int StartedBit = 4;

    int localState;

    public bool IsActive => (State & ActiveBit) != 0;
    public bool HasStarted => (State & StartedBit) != 0;
    public bool IsRunning => IsActive && Fuel > 0;

    public bool FullThrust
    {
        get => (State & FullThrustBit) != 0;
        set => State = value ? State | FullThrustBit : State & ~FullThrustBit;
    }

    public override void Spawned()
    {
        localState = 0;
        if (HasStateAuthority)
        {
            State = 0;
            Fuel = 0;
            AddFuel(InitialFuel);
        }
        UpdateLocalState();
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        if (hasState)
            Deactivate();
    }

    public bool Activate()
    {
        if (IsActive || Fuel <= 0)
            return false;
        State |= ActiveBit;
        UpdateLocalState();
        return true;
    }

    public void Deactivate()
    {
        if (!IsActive)
            return;
        State &= ~(ActiveBit | FullThrustBit | StartedBit);
        UpdateLocalState();
    }

    /// <summary>Refills the tank: false, changing nothing, when it is already full.</summary>
    public bool AddFuel(float amount)
    {
        if (Fuel >= MaxFuel)
            return false;
        Fuel = Math.Min(Fuel + amount, MaxFuel);
        return true;
    }

    public override void FixedUpdateNetwork()
    {
        if (!IsActive)
            return;
        if (IsAlive?.Invoke() == false)
        {
            Deactivate();
            return;
        }
        var grounded = Body?.IsGrounded ?? true;
        if (!HasStarted)
        {
            if (!grounded)
                State |= StartedBit;
        }
        else if (grounded)
        {
            Deactivate();
            return;
        }
        UpdateLocalState();
        DisarmWeapon?.Invoke();
        Fuel = Math.Max(0, Fuel - (FullThrust ? FullThrustConsumption : IdleThrustConsumption) * Runner!.DeltaTime);
    }

    /// <summary>The engine's hum, looped; its volume and pitch follow the thrust.</summary>
    public AudioSource? EngineSound;

    /// <summary>The flames under the nozzles: a flicker while idling, a roar at full thrust, nothing without fuel.</summary>
    public ParticleSystem[] Exhausts = [];
    public float IdleThrustVolume = 0.35f;
    public float FullThrustVolume = 0.8f;
    public float DefaultPitch = 1;
    public float FullThrustPitch = 1.35f;
    public float EngineSoundChangeSpeed = 6;
    public float IdleExhaustRate = 30;
    public float FullExhaustRate = 110;

    float _volume;
    float _pitch = 1;

    public override void Render()
    {
        UpdateLocalState();
        RenderEngine(Time.DeltaTime);
    }

    void RenderEngine(float deltaTime)
    {
        var running = IsRunning;
        var full = running && FullThrust;
        var step = Math.Clamp(deltaTime * EngineSoundChangeSpeed, 0, 1);
        _volume += ((running ? (full ? FullThrustVolume : IdleThrustVolume) : 0) - _volume) * step;
        _pitch += ((full ? FullThrustPitch : DefaultPitch) - _pitch) * step;
        if (EngineSound is { } engine)
        {
            if (_volume > 0.01f && !engine.IsPlaying)
            {
                engine.Loop = true;
                engine.Play();
            }
            else if (_volume <= 0.01f && engine.IsPlaying)
                engine.Stop();
            engine.Volume = _volume;
            engine.Pitch = _pitch;
        }
        foreach (var flame in Exhausts)
        {
            flame.EmissionRate = full ? FullExhaustRate : IdleExhaustRate;
            if (running && !flame.IsPlaying)
                flame.Play();
            else if (!running && flame.IsPlaying)
                flame.Stop();
        }
    }

    void UpdateLocalState()
    {
        var state = State;
        var changed = ((state ^ localState) & ActiveBit) != 0;
        localState = state;
        if (changed)
            ActiveChanged?.Invoke((state & ActiveBit) != 0);
    }
}
