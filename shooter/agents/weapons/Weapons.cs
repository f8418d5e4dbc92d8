using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// The agent's eight weapon slots and which of them is in hand. The state authority spawns, adds, drops and deletes
/// weapons; every peer mirrors the networked slots into armed and stowed weapons before each tick and each frame.
/// A switch sets the pending slot first; the agent arms it when the hands are free.
/// </summary>
[ExecutionPriority(-6)]
public sealed partial class Weapons : NetworkBehaviour
{
    public const int SlotCount = Weapon.SlotCount;

    /// <summary>Weapons spawned for the agent when it spawns; empty entries are skipped.</summary>
    public NetworkTemplateId[] InitialWeapons = [];

    /// <summary>The catalogue that equipping by identifier draws from.</summary>
    public NetworkTemplateId[] AvailableWeaponPrefabs = [];

    /// <summary>Impulse given to a dropped weapon's pickup, in the weapon's own frame.</summary>
    public Vector3 DropWeaponImpulse = new(5, 5, 10);

    public int HitMask = -1;

    /// <summary>Per slot, where its weapon hangs while in hand and where it goes while stowed; an empty entry holds no weapon.</summary>
    public readonly WeaponSlot?[] WeaponSlots = new WeaponSlot?[SlotCount];

    /// <summary>The agent's answers: alive, in its gun-selection period, and what to do when a weapon is taken by identifier.</summary>
    public Func<bool>? IsAlive;
    public Func<bool>? IsInGunSelection;
    public Action<string>? WeaponSelected;

    /// <summary>Told whenever a weapon is armed or put away, so the holder drops its aim.</summary>
    public Action? AimReset;

    [Networked, Capacity(SlotCount)]
    partial NetworkArray<NetworkId> Slots { get; }

    [Networked]
    partial int CurrentSlotWord { get; set; }

    [Networked]
    partial int PendingSlotWord { get; set; }

    [Networked]
    partial int PreviousSlotWord { get; set; }

    readonly Weapon?[] _localWeapons = new Weapon?[SlotCount];

    /// <summary>The networked slots; 0 on an object that is not spawned (a HUD may still look at a despawned agent).</summary>
    public int CurrentWeaponSlot => IsSpawned ? Slot(CurrentSlotWord) : 0;
    public int PendingWeaponSlot => IsSpawned ? Slot(PendingSlotWord) : 0;
    public int PreviousWeaponSlot => IsSpawned ? Slot(PreviousSlotWord) : 0;

    /// <summary>A slot word as it arrived: one outside the eight slots (damaged state) reads as the empty hands.</summary>
    static int Slot(int word) => Weapon.IsValidSlot(word) ? word : 0;

    bool IsSpawned => Object is { IsValid: true };

    public Weapon? CurrentWeapon { get; private set; }
    public Weapon? PendingWeapon { get; private set; }

    /// <summary>The current slot's hand transform, which the body turns onto the aim, and its rotation as authored.</summary>
    public Transform? CurrentWeaponHandle { get; private set; }
    public Quaternion CurrentWeaponBaseRotation { get; private set; } = Quaternion.Identity;

    Character? _character;
    Interactions? _interactions;
    bool _interactionsLookedUp;

    Interactions? InteractionsOfAgent
    {
        get
        {
            if (!_interactionsLookedUp)
            {
                _interactions = GetComponent<Interactions>();
                _interactionsLookedUp = true;
            }
            return _interactions;
        }
    }

    void TakeHandle(int slot)
    {
        var hung = Weapon.IsValidSlot(slot) ? WeaponSlots[slot] : null;
        CurrentWeaponHandle = hung?.Active;
        CurrentWeaponBaseRotation = hung?.BaseRotation ?? Quaternion.Identity;
    }

    public bool IsSwitchingWeapon() => IsSpawned && PendingSlotWord != CurrentSlotWord;

    public override void Spawned()
    {
        Unsettle();
        Array.Clear(_localWeapons);
        CurrentWeapon = PendingWeapon = null;
        if (!HasStateAuthority)
        {
            Mirror();
            return;
        }
        CurrentSlotWord = PendingSlotWord = PreviousSlotWord = 0;
        var best = 0;
        foreach (var id in InitialWeapons)
        {
            if (id == default || Runner!.Spawn(id, Transform.Position, Transform.Rotation, Object!.InputAuthority) is not { } o)
                continue;
            if (o.Entity.GetComponent<Weapon>() is not { } w)
            {
                Runner.Despawn(o);
                continue;
            }
            AddWeapon(w);
            if (w.WeaponSlot is 1 or 2 && w.WeaponSlot > best)
                best = w.WeaponSlot;
        }
        PreviousSlotWord = best;
        SetPendingWeapon(best);
        ArmPendingWeapon();
        Mirror();
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        var owner = Object;
        for (var s = 0; s < SlotCount; s++)
        {
            if (hasState && GetWeapon(s) is { } w)
            {
                if (owner is not null)
                    w.Deinitialize(owner);
                if (runner.IsServer && w.Object is { IsValid: true } o)
                    runner.Despawn(o);
                SetSlot(s, default);
            }
            if (_localWeapons[s] is { } local && owner is not null)
                local.Deinitialize(owner);
            _localWeapons[s] = null;
        }
        if (hasState)
            CurrentSlotWord = PendingSlotWord = PreviousSlotWord = 0;
        CurrentWeapon = PendingWeapon = null;
        CurrentWeaponHandle = null;
        CurrentWeaponBaseRotation = Quaternion.Identity;
        Array.Clear(_slotObjects);
        Array.Clear(_slotWeapons);
        Unsettle();
        Array.Clear(_mirroredWeapons);
    }

    public override void BeforeTick() => Mirror();

    public override void Render() => Mirror();

    // ---- Queries --------------------------------------------------------------------------------------------

    /// <summary>The weapon in a slot; none for an empty slot, one outside the eight, or a weapon already despawned.</summary>
    public Weapon? GetWeapon(int slot)
    {
        if (!Weapon.IsValidSlot(slot) || Object is not { IsValid: true })
            return null;
        if (_mirrorKept)
            return _mirroredWeapons[slot];
        var id = Slots[slot];
        if (id.Raw == 0)
            return null;
        // Asked many times a tick and a frame: the slot's object and its weapon are kept while that object is still
        // spawned under the slot's id. A despawned one, or one back from the pool under another id, is looked up anew.
        if (_slotObjects[slot] is { IsValid: true } kept && kept.Id == id && kept.Runner == Runner)
            return _slotWeapons[slot];
        if (Runner!.FindObject(id) is not { IsValid: true } o)
            return null;
        _slotObjects[slot] = o;
        return _slotWeapons[slot] = o.Entity.GetComponent<Weapon>();
    }

    readonly NetworkObject?[] _slotObjects = new NetworkObject?[SlotCount];
    readonly Weapon?[] _slotWeapons = new Weapon?[SlotCount];

    public bool HasWeapon(int slot, bool checkAmmo) => GetWeapon(slot) is { } w && (!checkAmmo || w.HasAmmo());

    public bool HasWeaponWithID(string weaponID)
    {
        for (var s = 0; s < SlotCount; s++)
            if (GetWeapon(s) is { } w && string.Equals(w.WeaponID, weaponID, StringComparison.Ordinal))
                return true;
        return false;
    }

    /// <summary>A template's weapon, read without spawning it.</summary>
    public Weapon? TemplateWeapon(NetworkTemplateId id) =>
        id != default && Runner?.Templates.TryGetValue(id, out var t) == true ? t.Root.GetComponent<Weapon>() : null;

    public NetworkTemplateId GetWeaponPrefabByID(string weaponID)
    {
        foreach (var id in AvailableWeaponPrefabs)
            if (TemplateWeapon(id) is { } w && string.Equals(w.WeaponID, weaponID, StringComparison.Ordinal))
                return id;
        return default;
    }

    public int GetNextWeaponSlot(int fromSlot, int minSlot, bool checkAmmo)
    {
        for (var i = 0; i < SlotCount; i++)
        {
            var s = ((fromSlot + 1 + i) % SlotCount + SlotCount) % SlotCount;
            if (s >= minSlot && HasWeapon(s, checkAmmo))
                return s;
        }
        return 0;
    }

    // ---- Switching ------------------------------------------------------------------------------------------

    /// <summary>Asks for a slot: refused outside the eight, when already asked for, empty, or a throwable with nothing to throw.</summary>
    public bool SwitchWeapon(int weaponSlot)
    {
        if (!Weapon.IsValidSlot(weaponSlot) || weaponSlot == PendingSlotWord)
            return false;
        if (GetWeapon(weaponSlot) is not { } w || (w.ValidOnlyWithAmmo && !w.HasAmmo()))
            return false;
        SetPendingWeapon(weaponSlot);
        return true;
    }

    public void SetPendingWeapon(int slot)
    {
        if (!Weapon.IsValidSlot(slot) || slot == PendingSlotWord)
            return;
        PendingSlotWord = slot;
        PendingWeapon = GetWeapon(slot);
    }

    public void ArmPendingWeapon()
    {
        if (CurrentSlotWord == PendingSlotWord)
            return;
        CurrentWeapon?.DisarmWeapon();
        if (CurrentSlotWord != 0)
            PreviousSlotWord = CurrentSlotWord;
        CurrentSlotWord = PendingSlotWord;
        CurrentWeapon = GetWeapon(CurrentSlotWord);
        TakeHandle(CurrentSlotWord);
        InitializeLocal(CurrentSlotWord, CurrentWeapon);
        CurrentWeapon?.ArmWeapon();
        AimReset?.Invoke();
    }

    /// <summary>Puts the weapon in hand away: the hands hold the slot-0 weapon, if any, until the pending one is armed.</summary>
    public void DisarmCurrentWeapon()
    {
        if (CurrentSlotWord == 0)
            return;
        CurrentWeapon?.DisarmWeapon();
        PreviousSlotWord = CurrentSlotWord;
        CurrentSlotWord = 0;
        CurrentWeapon = GetWeapon(0);
        TakeHandle(0);
        InitializeLocal(0, CurrentWeapon);
        CurrentWeapon?.ArmWeapon();
        AimReset?.Invoke();
    }

    byte FindBestWeaponSlot(int ignoreSlot)
    {
        for (var s = 2; s >= 1; s--)
            if (s != ignoreSlot && GetWeapon(s) is not null)
                return (byte)s;
        return 0;
    }

    int FallbackSlot()
    {
        var p = PreviousSlotWord;
        return p == 0 || p == CurrentSlotWord ? FindBestWeaponSlot(CurrentSlotWord) : p;
    }

    void FallBack()
    {
        var f = FallbackSlot();
        SetPendingWeapon(f);
        ArmPendingWeapon();
        PreviousSlotWord = f;
    }

    // ---- Per tick -------------------------------------------------------------------------------------------

    /// <summary>The state authority's check after the tick's input: a dead agent drops slots 1-7; a spent throwable falls back.</summary>
    public void OnAgentFixedUpdate()
    {
        if (!HasStateAuthority)
            return;
        if (IsAlive?.Invoke() == false)
        {
            for (var s = 1; s < SlotCount; s++)
                DropWeapon(s);
            return;
        }
        if (CurrentWeapon is { ValidOnlyWithAmmo: true } spent && !spent.HasAmmo())
        {
            var p = PreviousSlotWord;
            var next = p != 0 && p != CurrentSlotWord ? p : FindBestWeaponSlot(CurrentSlotWord);
            DisarmCurrentWeapon();
            SetPendingWeapon(next);
            PreviousSlotWord = next;
        }
    }

    // ---- Inventory changes (state authority) ----------------------------------------------------------------

    /// <summary>Puts a spawned weapon into its slot, removing what held it; refused for a slot outside the eight.</summary>
    public void AddWeapon(Weapon? weapon)
    {
        if (weapon is null)
            return;
        if (!Weapon.IsValidSlot(weapon.WeaponSlot))
            throw new ArgumentException($"Weapon '{weapon.WeaponID}' has slot {weapon.WeaponSlot}, outside 0..{SlotCount - 1}.");
        var slot = weapon.WeaponSlot;
        if (GetWeapon(slot) is { } old && old != weapon)
            RemoveWeapon(slot);
        var runner = Runner!;
        var o = weapon.Object!;
        runner.SetInputAuthority(o, Object!.InputAuthority);
        weapon.Deinitialize(weapon.Owner ?? Object!);
        InitializeLocal(slot, weapon);
        if (weapon.GetComponent<Controller.KCCInterestProxy>() is { } proxy)
            proxy.SetPositionSource(Transform);
        if (Object!.InputAuthority.IsRealPlayer)
            runner.SetPlayerAlwaysInterested(Object.InputAuthority, o, true);
        SetSlot(slot, o.Id);
        if (slot == CurrentSlotWord)
        {
            CurrentWeapon = weapon;
            weapon.ArmWeapon();
        }
        if (slot == PendingSlotWord)
            PendingWeapon = weapon;
    }

    void RemoveWeapon(int slot)
    {
        if (GetWeapon(slot) is not { } w)
            return;
        w.DisarmWeapon();
        w.Deinitialize(Object!);
        var runner = Runner!;
        runner.SetInputAuthority(w.Object!, PlayerRef.None);
        w.GetComponent<Controller.KCCInterestProxy>()?.ResetPositionSource();
        if (Object!.InputAuthority.IsRealPlayer)
            runner.SetPlayerAlwaysInterested(Object.InputAuthority, w.Object!, false);
        SetSlot(slot, default);
        _localWeapons[slot] = null;
        if (slot == CurrentSlotWord)
            CurrentWeapon = null;
        if (slot == PendingSlotWord)
            PendingWeapon = null;
    }

    public void DropCurrentWeapon() => DropWeapon(CurrentSlotWord);

    /// <summary>Lets a weapon fall into a dynamic pickup at its place; without a pickup template the weapon stays.</summary>
    public bool DropWeapon(int weaponSlot)
    {
        if (!HasStateAuthority || GetWeapon(weaponSlot) is not { } weapon)
            return false;
        if (weapon.PickupPrefab == default)
        {
            Log.Warning($"Cannot drop weapon {Entity.Name}, pickup prefab not assigned.");
            return false;
        }
        var position = weapon.Transform.Position;
        var rotation = weapon.Transform.Rotation;
        weapon.DisarmWeapon();
        weapon.Deinitialize(Object!);
        if (weaponSlot == CurrentSlotWord)
            FallBack();
        var runner = Runner!;
        var id = weapon.Object!.Id;
        RemoveWeapon(weaponSlot);
        var pickup = runner.Spawn(weapon.PickupPrefab, position, rotation, PlayerRef.None, AssignToPickup(id));
        if (pickup.Entity.GetComponent<Rigidbody>() is { } body)
        {
            var offset = new Vector3(weaponSlot * -0.005f, weaponSlot * 0.005f, weaponSlot * 0.015f);
            body.AddImpulseAtPosition(Vector3.Transform(DropWeaponImpulse, rotation), position + Vector3.Transform(offset, rotation));
        }
        return true;
    }

    /// <summary>
    /// The dropped pickup's hook to its weapon, made apart from <see cref="DropWeapon"/>: a dead agent tries its
    /// empty slots every tick, and a capture there would cost an allocation on each of those calls.
    /// </summary>
    static Action<NetworkRunner, NetworkObject> AssignToPickup(NetworkId weaponId) =>
        (_, o) => o.Entity.GetComponent<DynamicPickup>()?.AssignObject(weaponId);

    /// <summary>Removes a weapon for good: no pickup is left (a gun swapped during gun selection).</summary>
    public void DeleteWeapon(int weaponSlot)
    {
        if (GetWeapon(weaponSlot) is not { } weapon)
            return;
        weapon.DisarmWeapon();
        weapon.Deinitialize(Object!);
        if (weaponSlot == CurrentSlotWord)
            FallBack();
        var o = weapon.Object;
        RemoveWeapon(weaponSlot);
        if (o is { IsValid: true })
            Runner!.Despawn(o);
    }

    /// <summary>Frees the weapon's slot, then takes it; it goes to hand when its slot is at least the current one and at most 4.</summary>
    void PickupWeapon(Weapon weapon)
    {
        FreeSlot(weapon.WeaponSlot);
        AddWeapon(weapon);
        ArmIfBetter(weapon.WeaponSlot);
    }

    void FreeSlot(int slot)
    {
        if (IsInGunSelection?.Invoke() == true)
            DeleteWeapon(slot);
        else if (GetWeapon(slot) is not null && !DropWeapon(slot))
            // A weapon that cannot be dropped would be orphaned by the one taking its place: it goes for good instead.
            DeleteWeapon(slot);
    }

    void ArmIfBetter(int slot)
    {
        if (slot >= CurrentSlotWord && slot <= 4)
        {
            SetPendingWeapon(slot);
            ArmPendingWeapon();
        }
    }

    /// <summary>A dropped weapon taken from the ground: the same gun again only tops up its ammunition.</summary>
    public bool Pickup(DynamicPickup pickup, Weapon pickupWeapon)
    {
        if (!HasStateAuthority)
            return false;
        if (GetWeapon(pickupWeapon.WeaponSlot) is { } held && string.Equals(held.WeaponID, pickupWeapon.WeaponID, StringComparison.Ordinal))
        {
            if (pickupWeapon is not FirearmWeapon gun || !held.AddAmmo(gun.TotalAmmo))
                return false;
            pickup.UnassignObject();
            Runner!.Despawn(pickupWeapon.Object!);
            return true;
        }
        pickup.UnassignObject();
        PickupWeapon(pickupWeapon);
        return true;
    }

    /// <summary>A weapon from a static world pickup.</summary>
    public bool Pickup(WeaponPickup weaponPickup, Entity instigator)
    {
        if (!HasStateAuthority || weaponPickup.Consumed || weaponPickup.IsDisabled)
            return false;
        var template = TemplateWeapon(weaponPickup.WeaponPrefab);
        if (template is null)
            return false;
        if (GetWeapon(template.WeaponSlot) is { } held && string.Equals(held.WeaponID, template.WeaponID, StringComparison.Ordinal))
            return template is FirearmWeapon gun && held.AddAmmo(gun.InitialAmmo) && weaponPickup.TryConsume(instigator, out _);
        if (!weaponPickup.TryConsume(instigator, out _))
            return false;
        var o = Runner!.Spawn(weaponPickup.WeaponPrefab, Transform.Position, Transform.Rotation, Object!.InputAuthority);
        if (o.Entity.GetComponent<Weapon>() is { } w)
            PickupWeapon(w);
        return true;
    }

    /// <summary>Ammunition for the weapon in a slot; the result says why none could be added.</summary>
    public bool AddAmmo(int weaponSlot, int amount, out string result)
    {
        result = "";
        if (!Weapon.IsValidSlot(weaponSlot))
            return false;
        if (GetWeapon(weaponSlot) is not { } w)
        {
            result = "No weapon with this type of ammo";
            return false;
        }
        if (w.AddAmmo(amount))
            return true;
        result = "Cannot add more ammo";
        return false;
    }

    /// <summary>Equips a weapon of the catalogue by identifier; the input authority asks the state authority.</summary>
    public bool EnableWeaponFromPool(string weaponID)
    {
        if (HasStateAuthority)
            return EnableWeaponFromPoolInternal(weaponID);
        if (!HasInputAuthority)
            return false;
        RPC_RequestEnableWeapon(weaponID);
        return true;
    }

    [Rpc(RpcSources.InputAuthority, RpcTargets.StateAuthority)]
    public partial void RPC_RequestEnableWeapon(string weaponID);

    void OnRPC_RequestEnableWeapon(string weaponID) => EnableWeaponFromPoolInternal(weaponID);

    public bool EnableWeaponFromPoolInternal(string weaponID)
    {
        if (!HasStateAuthority)
            return false;
        var id = GetWeaponPrefabByID(weaponID);
        if (TemplateWeapon(id) is not { } template)
        {
            Log.Warning($"Weapon with ID '{weaponID}' not found in available weapon prefabs");
            return false;
        }
        var slot = template.WeaponSlot;
        if (GetWeapon(slot) is { } held && string.Equals(held.WeaponID, weaponID, StringComparison.Ordinal))
        {
            SetPendingWeapon(slot);
            ArmPendingWeapon();
            WeaponSelected?.Invoke(weaponID);
            return true;
        }
        FreeSlot(slot);
        var spawned = Runner!.Spawn(id, Transform.Position, Transform.Rotation, Object!.InputAuthority);
        if (spawned.Entity.GetComponent<Weapon>() is not { } weapon)
        {
            Log.Error($"Failed to spawn weapon: {template.DisplayName}");
            Runner.Despawn(spawned);
            return false;
        }
        AddWeapon(weapon);
        ArmIfBetter(slot);
        WeaponSelected?.Invoke(weaponID);
        Log.Info($"Successfully spawned and equipped weapon: {weapon.DisplayName}");
        return true;
    }

    // ---- Actions --------------------------------------------------------------------------------------------

    public bool CanReloadWeapon(bool autoReload) => !IsSwitchingWeapon() && CurrentWeapon is { } w && w.CanReload(autoReload);

    public bool CanAim() => !IsSwitchingWeapon() && CurrentWeapon is { } w && w.CanAim();

    /// <summary>
    /// Whether the weapon in hand may fire now: none during a switch, with nothing in hand, while the weapon refuses
    /// (empty, cycling, a press it needs), or while something stands between its muzzle and the crosshair's point. The
    /// server checks that point again for a remote player, as that player saw the world; the player's own peer
    /// checks it each frame.
    /// </summary>
    public bool CanFireWeapon(bool keyDown)
    {
        if (IsSwitchingWeapon() || CurrentWeapon is not { } w || !w.CanFire(keyDown))
            return false;
        if (InteractionsOfAgent is not { } interactions)
            return true;
        if (HasStateAuthority && !HasInputAuthority && Object!.InputAuthority is { IsNone: false, IsBot: false })
            interactions.GetTargetPoint(checkReachability: true, resolveRenderHistory: false);
        return !interactions.IsUndesiredTargetPoint;
    }

    /// <summary>Fires the weapon in hand from where the player saw its muzzle, at what the camera looked at then.</summary>
    public bool Fire()
    {
        if (CurrentWeapon is not { } weapon)
            return false;
        if ((_character ??= GetComponent<Character>()) is not { Agent: { } agent })
            return false;
        var (from, target) = agent.AimedShot();
        weapon.Fire(from, target, HitMask);
        return true;
    }

    public bool Reload()
    {
        if (CurrentWeapon is not { } weapon)
            return false;
        weapon.Reload();
        return true;
    }

    public Vector2 GetRecoil() => CurrentWeapon is FirearmWeapon gun ? new Vector2(-gun.Recoil.Y, gun.Recoil.X) : Vector2.Zero;

    public void SetRecoil(Vector2 axisRecoil)
    {
        if (CurrentWeapon is FirearmWeapon gun)
            gun.Recoil = new Vector2(axisRecoil.Y, -axisRecoil.X);
    }

    // ---- Mirroring ------------------------------------------------------------------------------------------

    void InitializeLocal(int slot, Weapon? weapon)
    {
        if (weapon is null || !Weapon.IsValidSlot(slot) || WeaponSlots[slot] is not { } hung)
            return;
        if (!weapon.IsInitialized)
            weapon.Initialize(Object!, hung.Active, hung.Inactive);
        _localWeapons[slot] = weapon;
    }

    // The state authority mirrors twice a tick and once a frame, while its slots change only through this class and
    // its weapons only through their own arming, handing on and despawning. What the last mirror found is kept until
    // one of those happens: a mirror then has nothing to do, and a slot is answered without reading the words.
    bool _mirrorKept;
    int _mirroredCurrent;
    int _mirroredPending;
    readonly Weapon?[] _mirroredWeapons = new Weapon?[SlotCount];

    int _loadoutVersion;

    /// <summary>A weapon this agent's slots last mirrored was armed, put away, handed on or despawned.</summary>
    internal void WeaponChanged() => Unsettle();

    /// <summary>A weapon this agent's slots last mirrored ran out of ammunition or has some again.</summary>
    internal void AmmoTurned() => _loadoutVersion++;

    void Unsettle()
    {
        _mirrorKept = false;
        _loadoutVersion++;
    }

    /// <summary>
    /// On the state authority, while the slots stand as the last mirror left them: then <see cref="LoadoutVersion"/>
    /// grows with every change of what a slot answers or of whether its weapon has ammunition.
    /// </summary>
    public bool IsSettled => _mirrorKept;

    public int LoadoutVersion => _loadoutVersion;

    void SetSlot(int slot, NetworkId id)
    {
        Unsettle();
        Slots[slot] = id;
    }

    bool MirrorUnchanged(int current, int pending) =>
        _mirrorKept
        && current == _mirroredCurrent
        && pending == _mirroredPending
        && CurrentWeapon == _mirroredWeapons[current]
        && PendingWeapon == _mirroredWeapons[pending];

    /// <summary>After a full mirror, on the state authority: what each slot holds, watched for change.</summary>
    void KeepMirror(int current, int pending)
    {
        // Until the agent hands over its hand and holster, every mirror tries again to hang the weapons there.
        if (!HasStateAuthority || Array.IndexOf(WeaponSlots, null) >= 0)
            return;
        for (var s = 0; s < SlotCount; s++)
        {
            var w = GetWeapon(s);
            if (w is null && Slots[s].Raw != 0)
                return;
            _mirroredWeapons[s] = w;
        }
        for (var s = 0; s < SlotCount; s++)
            if (_mirroredWeapons[s] is { } w && w.MirroredBy != this)
            {
                // One agent's slots watch a weapon at a time; the one that held it before mirrors afresh.
                w.MirroredBy?.WeaponChanged();
                w.MirroredBy = this;
            }
        _mirroredCurrent = current;
        _mirroredPending = pending;
        _mirrorKept = true;
    }

    /// <summary>Rebuilds the armed and stowed weapons from the networked slots; the armed firearm's recoil carries over.</summary>
    void Mirror()
    {
        if (Object is not { IsValid: true } owner)
            return;
        var pending = Slot(PendingSlotWord);
        var current = Slot(CurrentSlotWord);
        TakeHandle(current);
        if (MirrorUnchanged(current, pending))
            return;
        _mirrorKept = false;
        MirrorSlots(owner, current, pending);
        KeepMirror(current, pending);
    }

    void MirrorSlots(NetworkObject owner, int current, int pending)
    {
        PendingWeapon = GetWeapon(pending);
        var recoil = Vector2.Zero;
        for (var s = 0; s < SlotCount; s++)
        {
            if (GetWeapon(s) is not { } w)
            {
                if (_localWeapons[s] is { } gone && s != current)
                {
                    gone.Deinitialize(owner);
                    _localWeapons[s] = null;
                }
                continue;
            }
            if (!w.IsInitialized || w.Owner != owner)
            {
                w.Deinitialize(w.Owner ?? owner);
                InitializeLocal(s, w);
            }
            if (w.IsArmed && s != current)
            {
                if (w is FirearmWeapon armed)
                    recoil = armed.Recoil;
                w.DisarmWeapon();
            }
        }
        var weapon = GetWeapon(current);
        if (weapon == CurrentWeapon)
        {
            if (weapon is { IsArmed: false })
                weapon.ArmWeapon();
            return;
        }
        if (weapon is null && CurrentWeapon is { } old)
        {
            old.Deinitialize(owner);
            _localWeapons[current] = null;
        }
        CurrentWeapon = weapon;
        if (weapon is null)
            return;
        weapon.ArmWeapon();
        if (weapon is FirearmWeapon gun && recoil != Vector2.Zero && HasStateAuthority)
            gun.Recoil = recoil;
    }
}

/// <summary>Where one slot's weapon hangs: in the hand while armed, on the body while carried.</summary>
public sealed class WeaponSlot
{
    /// <summary>The parent of the weapon while armed: the weapon handle.</summary>
    public readonly Transform Active;

    /// <summary>The parent of the weapon while carried but not armed.</summary>
    public readonly Transform Inactive;

    /// <summary>The handle's local rotation as authored, taken before anything turns it; restored before each aim.</summary>
    public readonly Quaternion BaseRotation;

    public WeaponSlot(Transform active, Transform inactive)
    {
        Active = active;
        Inactive = inactive;
        BaseRotation = active.LocalRotation;
    }
}
