using System.Numerics;
using Tellimo.Engine;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>The actions the armory can ask a character for, each played through its animation layer.</summary>
public enum ArmoryAction
{
    Jump,
    Land,
    Reload,
    Equip,
    Throw,
    Jetpack,
    Turn,
    Dead,
}

/// <summary>
/// Holds one character on the armory's range: a rack of every gun, the one in hand armed, a move-set node to
/// walk on the spot, and shots at the practice dummy. It answers the guns as their holder, standing still.
/// </summary>
public sealed class ArmoryStand : NetworkBehaviour, IWeaponHolder
{
    public readonly List<HitscanWeapon> Guns = [];

    /// <summary>A frag to throw at the dummy; the throw clip lets go of it at 0.45 s.</summary>
    public ThrowableWeapon? Frag;
    int releaseTick;
    const float ReleaseTime = 0.45f;
    public int GunIndex { get; private set; }
    public int MoveNode { get; set; }
    public bool AutoFire = true;
    public Vector3 AimPoint;
    public ArmoryAction? Playing { get; private set; }

    /// <summary>Ticks until the next pull of a trigger that fires once per press.</summary>
    int triggerTicks;
    int fireOffset;
    ClipState? action;
    Vector2 velocity;

    public bool IsAiming => false;
    public float DispersionMultiplier => 1;
    public Vector3 RealVelocity => Vector3.Zero;
    public (int FromTick, int ToTick, float Alpha) ViewedMoment => default;

    public HitscanWeapon? Held => Guns.Count > 0 ? Guns[GunIndex] : null;

    public GunSpec HeldSpec => heldSpec ??= GunCatalog.Guns.First(g => g.Id == Held?.WeaponID);

    GunSpec? heldSpec;
    MoveSetState?[]? moveSets;
    ClipState? shootState;

    /// <summary>The states this stand drives, looked up once rather than by name every tick.</summary>
    void FindStates()
    {
        var controller = Controller;
        moveSets = Enum.GetValues<CarryStyle>().Select(s => controller.FindState<MoveSetState>("Move" + s)).ToArray();
        shootState = controller.FindState<ClipState>("Shoot");
    }

    AnimationController Controller => Entity.GetComponent<AnimationController>()!;

    public void Rack(IEnumerable<HitscanWeapon> guns, int offset)
    {
        var grip = Entity.Find(AgentRig.FromRoot(AgentRig.RightHand + "/WeaponGrip"))!.Transform;
        var holster = Entity.Find(AgentRig.FromRoot(AgentRig.Chest + "/Holster"))!.Transform;
        foreach (var gun in guns)
        {
            gun.Initialize(Object!, grip, holster);
            Guns.Add(gun);
        }
        fireOffset = offset;
        Select(0);
    }

    public void Select(int index)
    {
        if (Guns.Count == 0)
            return;
        Held?.DisarmWeapon();
        GunIndex = ((index % Guns.Count) + Guns.Count) % Guns.Count;
        heldSpec = null;
        Held!.ArmWeapon();
        Play(ArmoryAction.Equip);
    }

    /// <summary>Asks for an action; it starts on the next tick, inside the simulation the animation runs in.</summary>
    public void Play(ArmoryAction what) => requested = what;

    ArmoryAction? requested;

    void Start(ArmoryAction what)
    {
        var controller = Controller;
        action?.Deactivate(0.1f);
        var name = what switch
        {
            ArmoryAction.Jump => "Jump",
            ArmoryAction.Land => "Land",
            ArmoryAction.Reload => "Reload",
            ArmoryAction.Equip => "Equip",
            ArmoryAction.Throw => "Throw",
            ArmoryAction.Jetpack => "Jetpack",
            ArmoryAction.Turn => "Turn+90",
            _ => "Dead",
        };
        action = controller.FindState<ClipState>(name);
        if (action is null)
            return;
        action.SetAnimationTime(0);
        action.Activate(0.08f);
        Playing = what;
        Entity.Find(AgentRig.FromRoot(AgentRig.Chest + "/Jetpack"))?.SetActive(what == ArmoryAction.Jetpack);
        if (what == ArmoryAction.Reload && Held is { } gun && gun.CanReload(false))
            gun.Reload();
        if (what == ArmoryAction.Throw && Frag is { } frag)
        {
            frag.ArmProjectile();
            releaseTick = Runner!.Tick + TickTimer.SecondsToTicks(Runner, ReleaseTime);
        }
    }

    public override void FixedUpdateNetwork()
    {
        var controller = Controller;
        var style = Held is null ? CarryStyle.Unarmed : HeldSpec.Carry;
        // Walking on the spot: the blend position eases towards the chosen node like a body gathering speed.
        velocity = Vector2.Lerp(velocity, AgentClips.NodePosition(MoveNode), Math.Min(1, Runner!.DeltaTime * 6));
        if (moveSets is null)
            FindStates();
        for (var s = 0; s < moveSets!.Length; s++)
        {
            var set = moveSets[s];
            if (set is null)
                continue;
            if (s == (int)style)
            {
                set.LocalVelocity = velocity;
                if (!set.IsActive(true))
                    set.Activate(0.2f);
            }
            else if (set.IsActive(true))
                set.Deactivate(0.2f);
        }
        if (requested is { } next)
        {
            requested = null;
            Start(next);
        }
        if (Frag is { } grenade && releaseTick != 0 && Runner!.Tick >= releaseTick)
        {
            releaseTick = 0;
            // Lobbed: aimed above the dummy so the arc comes down at its feet.
            var from = Transform.Position + new Vector3(0, 1.7f, 0);
            var target = AimPoint + new Vector3(0, 4, 0);
            grenade.Fire(from, target, -1);
        }
        if (Frag is { } spare && releaseTick == 0 && spare.CanReload(true))
            spare.Reload();
        if (action is not null && Playing is not ArmoryAction.Jetpack && (action.IsFinished(1, true) || !action.IsActive(true)))
        {
            action.Deactivate(0.15f);
            action = null;
            Playing = null;
        }

        if (shootState is { } kick && kick.IsActive(true) && kick.IsFinished(1, true))
            kick.Deactivate(0.05f);

        if (Held is not { } gun || !AutoFire || Playing is ArmoryAction.Dead or ArmoryAction.Jetpack)
            return;
        if (gun.CanReload(true))
        {
            Start(ArmoryAction.Reload);
            return;
        }
        if (triggerTicks > 0)
            triggerTicks--;
        var press = triggerTicks == 0;
        if ((Runner!.Tick + fireOffset) % 2 == 0 && gun.CanFire(press) && Playing is null or ArmoryAction.Equip)
        {
            if (press)
                triggerTicks = 20;
            gun.Fire(gun.FireTransform!.Position, AimPoint, -1);
            if (shootState is { } shoot)
                Restart(shoot);
        }
    }

    static void Restart(ClipState state)
    {
        state.SetAnimationTime(0);
        state.Activate(0.02f);
    }
}
