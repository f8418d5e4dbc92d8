using Tellimo.Modules.Animation;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A jump: clip sets that follow the move state's set weights and blend position, so the body leaves the ground
/// the way it carries its weapon and the way it was moving.
/// </summary>
public class JumpState : MirrorBlendTreeState
{
    Weapons? _weapons;

    protected Weapons? Weapons => _weapons ??= Controller.GetComponent<Weapons>();

    protected override void OnInitialize()
    {
        MirrorState ??= Controller.FindState<MoveState>();
        _weapons = Controller.GetComponent<Weapons>();
    }
}

/// <summary>Airborne without a jump, or after one has played out: legs gathered, arms out.</summary>
public sealed class FallState : JumpState { }

/// <summary>The knees taking a landing.</summary>
public sealed class LandState : JumpState { }

/// <summary>The body giving way: one clip per way of carrying, that of the weapon in hand when it fell.</summary>
public sealed class DeadState : MultiClipState
{
    Weapons? _weapons;

    protected override void OnInitialize() => _weapons = Controller.GetComponent<Weapons>();

    protected override int GetClipID() =>
        Math.Min(CarrySets.Of((_weapons ??= Controller.GetComponent<Weapons>())?.CurrentWeaponSlot ?? 0), Nodes.Length - 1);
}

/// <summary>Hanging in the jetpack's harness.</summary>
public sealed class JetpackState : ClipState { }
