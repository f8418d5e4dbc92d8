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

    public override void Render() => UpdateLocalState();

    void UpdateLocalState()
    {
        var state = State;
        var changed = ((state ^ localState) & ActiveBit) != 0;
        localState = state;
        if (changed)
            ActiveChanged?.Invoke((state & ActiveBit) != 0);
    }
}
