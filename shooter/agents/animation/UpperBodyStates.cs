using Tellimo.Modules.Animation;

namespace Tellimo.Shooter.Agents;

/// <summary>A clip state of the arms that plays the clip of the way a weapon slot is carried.</summary>
public abstract class CarriedClipState : MultiClipState
{
    Weapons? _weapons;

    protected Weapons? Weapons => _weapons ??= Controller.GetComponent<Weapons>();

    protected override void OnInitialize() => _weapons = Controller.GetComponent<Weapons>();

    protected abstract int Slot { get; }

    protected override int GetClipID() => Math.Min(CarrySets.Of(Slot), Nodes.Length - 1);
}

/// <summary>
/// A fresh magazine for the weapon in hand, played over the gun's own reload time: the hands are free again, and the
/// gun may fire, as the magazine goes home.
/// </summary>
public sealed class ReloadState : CarriedClipState
{
    protected override int Slot => Weapons?.CurrentWeaponSlot ?? 0;

    protected override int GetClipID()
    {
        var id = base.GetClipID();
        if (Weapons?.CurrentWeapon is FirearmWeapon { ReloadTime: > 0 } gun)
            Nodes[id].Speed = Nodes[id].Length / gun.ReloadTime;
        return id;
    }
}

/// <summary>The next weapon drawn from the holster; it is armed part way through (at 0.4 of the clip).</summary>
public sealed class EquipState : CarriedClipState
{
    protected override int Slot => Weapons?.PendingWeaponSlot ?? 0;
}

/// <summary>
/// The weapon in hand put away. It is disarmed at <see cref="DisarmTime"/> of the clip, and a switch to another weapon
/// goes on to the equip at <see cref="SwitchTime"/> (both normalised).
/// </summary>
public sealed class UnequipState : CarriedClipState
{
    public float DisarmTime { get; set; } = 0.5f;
    public float SwitchTime { get; set; } = 1;

    protected override int Slot => Weapons?.CurrentWeaponSlot ?? 0;
}
