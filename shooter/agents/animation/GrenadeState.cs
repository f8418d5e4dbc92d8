using Tellimo.Modules.Animation;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A grenade in the hand, in five poses on a mixer of its own: held ready, armed (the pin out, cooking while the
/// trigger stays down), thrown, a fresh one taken, and raised when switched to. The trigger drives it: a press arms,
/// the release throws, and the grenade leaves the hand part way through the throw.
/// </summary>
public sealed class GrenadeState : MixerState
{
    ClipState? _holdState;
    ClipState? _armState;
    ClipState? _throwState;
    ClipState? _reloadState;
    ClipState? _equipState;
    Weapons? _weapons;
    Agent? _agent;

    public ClipState? HoldState => _holdState;
    public ClipState? ArmState => _armState;
    public ClipState? ThrowState => _throwState;
    public ClipState? ReloadState => _reloadState;
    public ClipState? EquipState => _equipState;

    Weapons? Weapons => _weapons ??= Controller.GetComponent<Weapons>();
    Agent? Agent => _agent ??= Controller.GetComponent<Agent>();

    protected override void OnInitialize()
    {
        _holdState = FindState<ClipState>("Hold", false);
        _armState = FindState<ClipState>("Arm", false);
        _throwState = FindState<ClipState>("Throw", false);
        _reloadState = FindState<ClipState>("Reload", false);
        _equipState = FindState<ClipState>("Equip", false);
    }

    bool Is(ClipState? state) => state is not null && GetActiveState() == state;

    protected override void OnFixedUpdate()
    {
        if (Weapons is not { } weapons)
            return;
        if (Is(_equipState) && _equipState!.AnimationTime > 0.5f)
            weapons.ArmPendingWeapon();
        if (Is(_throwState) && _throwState!.AnimationTime > 0.95f)
            _holdState?.Activate(0.25f);
        if (weapons.PendingWeapon is not ThrowableWeapon)
            Deactivate(0.2f);
    }

    /// <summary>Raises the grenade switched to; it comes to hand half way through.</summary>
    public void Equip() => _equipState?.Activate(0.2f);

    /// <summary>Anything but a throw under way may be switched away from.</summary>
    public bool CanSwitchWeapon() => !Is(_throwState);

    /// <summary>Takes the next grenade once the throw is nearly done; refused while the arm is still coming through.</summary>
    public bool ProcessReload()
    {
        if (Is(_throwState) && _throwState!.AnimationTime < 0.9f)
            return false;
        _reloadState?.Activate(0.2f);
        return true;
    }

    /// <summary>
    /// One tick of the trigger on a held grenade: the throw lets go of it past 0.45 of its clip; a fresh or freshly
    /// raised grenade waits until 0.8; an armed one is thrown when the trigger is let go; pressing on a ready one pulls
    /// the pin; and with the trigger off the hand returns to the ready pose.
    /// </summary>
    public void ProcessThrow(bool start, bool hold)
    {
        if (Weapons is not { } weapons)
            return;
        var active = GetActiveState();
        if (active is not null && active == _throwState)
        {
            if (_throwState.AnimationTime > 0.45f)
                weapons.Fire();
            if (_throwState.AnimationTime < 0.95f)
                return;
        }
        if (active is ClipState busy && (busy == _equipState || busy == _reloadState) && busy.AnimationTime < 0.8f)
            return;
        if (active is not null && active == _armState && !hold && weapons.CanFireWeapon(start))
        {
            _throwState?.Activate(0.15f);
            return;
        }
        if (active is not null && (active == _holdState || active == _reloadState) && (start || hold) && weapons.CanFireWeapon(start))
        {
            (weapons.CurrentWeapon as ThrowableWeapon)?.ArmProjectile();
            _armState?.Activate(0.25f);
            return;
        }
        if (active != _holdState && !start && !hold)
            _holdState?.Activate(0.25f);
    }
}
