using System.Numerics;
using System.Runtime.InteropServices;

namespace Tellimo.Shooter.Agents;

/// <summary>The actions of an input record: the value is the bit number in <see cref="GameplayInput.Actions"/>.</summary>
public enum EGameplayInputAction
{
    Jump = 1,
    Aim = 2,
    Attack = 3,
    Reload = 6,
    Interact = 7,
    ToggleSide = 8,
    ToggleJetpack = 9,
    Thrust = 10,
    Sprint = 11,
}

/// <summary>
/// What a player asks of its agent for one tick, ten words on the wire: a move direction (x right, y ahead), the
/// look change in degrees (x pitch, positive down; y yaw, positive right), the buttons held, the slot asked for,
/// and the moment between two ticks the player was looking at when an attack started.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 40)]
public struct GameplayInput
{
    [FieldOffset(0)]
    public Vector2 MoveDirection;

    [FieldOffset(8)]
    public Vector2 LookRotationDelta;

    [FieldOffset(16)]
    public uint Actions;

    /// <summary>0 asks for no switch, n for slot n − 1.</summary>
    [FieldOffset(20)]
    public byte Weapon;

    [FieldOffset(24)]
    public float LocalAlpha;

    [FieldOffset(28)]
    public float InterpolationAlpha;

    [FieldOffset(32)]
    public int InterpolationFromTick;

    [FieldOffset(36)]
    public int InterpolationToTick;

    public readonly bool IsSet(EGameplayInputAction action) => (Actions & (1u << (int)action)) != 0;

    public void Set(EGameplayInputAction action, bool value) =>
        Actions = value ? Actions | (1u << (int)action) : Actions & ~(1u << (int)action);

    public readonly bool WasPressed(EGameplayInputAction action, in GameplayInput previous) => IsSet(action) && !previous.IsSet(action);

    public bool Jump
    {
        readonly get => IsSet(EGameplayInputAction.Jump);
        set => Set(EGameplayInputAction.Jump, value);
    }

    public bool Aim
    {
        readonly get => IsSet(EGameplayInputAction.Aim);
        set => Set(EGameplayInputAction.Aim, value);
    }

    public bool Attack
    {
        readonly get => IsSet(EGameplayInputAction.Attack);
        set => Set(EGameplayInputAction.Attack, value);
    }

    public bool Reload
    {
        readonly get => IsSet(EGameplayInputAction.Reload);
        set => Set(EGameplayInputAction.Reload, value);
    }

    public bool Interact
    {
        readonly get => IsSet(EGameplayInputAction.Interact);
        set => Set(EGameplayInputAction.Interact, value);
    }

    public bool ToggleSide
    {
        readonly get => IsSet(EGameplayInputAction.ToggleSide);
        set => Set(EGameplayInputAction.ToggleSide, value);
    }

    public bool ToggleJetpack
    {
        readonly get => IsSet(EGameplayInputAction.ToggleJetpack);
        set => Set(EGameplayInputAction.ToggleJetpack, value);
    }

    public bool Thrust
    {
        readonly get => IsSet(EGameplayInputAction.Thrust);
        set => Set(EGameplayInputAction.Thrust, value);
    }

    public bool Sprint
    {
        readonly get => IsSet(EGameplayInputAction.Sprint);
        set => Set(EGameplayInputAction.Sprint, value);
    }

    /// <summary>The slot asked for, or none; a record comes from a peer, so a slot past the eighth is refused, never indexed.</summary>
    public readonly int? RequestedSlot => Weapon is >= 1 and <= Agents.Weapon.SlotCount ? Weapon - 1 : null;
}

/// <summary>The match rules' one fact the agents' input obeys: until they run, every record is empty.</summary>
public interface IGameplayRules
{
    bool IsActive { get; }
}
