using System.Globalization;
using System.Numerics;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// Everything all guns and throwables share: magazine and reserve, a cadence in whole ticks, reload, a dispersion
/// that grows while firing, a recoil pattern that kicks the holder's view, and a spread drawn from a generator every
/// simulating peer seeds alike. How one projectile flies is the subclass's.
/// </summary>
[ExecutionPriority(0)]
public abstract partial class FirearmWeapon : Weapon
{
    public int Cadence = 600;
    public int InitialAmmo = 150;
    public int MaxMagazineAmmo = 30;
    public int MaxWeaponAmmo = 120;
    public bool HasUnlimitedAmmo;
    public float ReloadTime = 2;
    public bool FireOnKeyDownOnly;
    public int ProjectilesPerShot = 1;
    public bool SupressReloadWhileAimed;
    public float MinDispersion = 0.3f;

    // A resting gun's tick hangs on the spread's settings as well as its words: a change wakes it.
    public float MinFireDispersion
    {
        get;
        set
        {
            field = value;
            WakeUp();
        }
    } = 1;
    public float MaxFireDispersion = 7;
    public float MaxDispersion
    {
        get;
        set
        {
            field = value;
            WakeUp();
        }
    } = 15;
    public float DispersionIncreasePerShot = 0.5f;
    public float DispersionDecreaseRate
    {
        get;
        set
        {
            field = value;
            WakeUp();
        }
    } = 10;
    public RecoilPattern? RecoilPattern;
    public float RecoilAimMultiplier = 1;
    public float RecoilSpeedMultiplier = 1;
    public float RecoilDecreaseSpeed = 20;

    /// <summary>How the camera jolts with each shot, seen only by the one watching through the shooter's eyes.</summary>
    public Framework.ShakeSetup? CameraShakePosition;
    public Framework.ShakeSetup? CameraShakeRotation;

    /// <summary>The muzzle: shots and flashes start here.</summary>
    public Engine.Transform? FireTransform;

    /// <summary>Accumulated view kick not yet taken into the holder's look; the inventory reads and writes it.</summary>
    [Networked]
    public partial Vector2 Recoil { get; set; }

    [Networked]
    partial int State { get; set; }

    [Networked]
    partial TickTimer Cooldown { get; set; }

    [Networked]
    public partial int ProjectilesCount { get; protected set; }

    [Networked]
    public partial int MagazineAmmo { get; protected set; }

    [Networked]
    public partial int WeaponAmmo { get; protected set; }

    [Networked]
    partial float Dispersion { get; set; }

    [Networked]
    partial int RecoilStartShot { get; set; }

    const int FiringBit = 1;
    const int ReloadingBit = 2;

    int fireTicks;
    int recoilTicks;
    int lastVisibleProjectileCount;

    public bool IsFiring => (State & FiringBit) != 0;
    public bool IsReloading => (State & ReloadingBit) != 0;
    public int TotalAmmo => MagazineAmmo + WeaponAmmo;
    public int FireTicks => fireTicks;
    public float CurrentDispersion => Dispersion;

    /// <summary>Shows shots on peers that render; empty on servers and in tests.</summary>
    public IShotPresenter? Presenter
    {
        get;
        set
        {
            field = value;
            RefreshShotCopies();
        }
    }

    /// <summary>
    /// A frame shows the shots' visible copies, which are for eyes: a dedicated server has none to show them to (its
    /// shots are dealt in the tick) unless something presents them there. Shown again, only shots to come appear.
    /// </summary>
    void RefreshShotCopies()
    {
        if (Object is not { IsValid: true } || Runner is not { } runner)
            return;
        var skip = runner.Mode == GameMode.Server && Presenter is null;
        if (SkipsRender && !skip)
            lastVisibleProjectileCount = ProjectilesCount;
        SkipsRender = skip;
    }

    /// <summary>The agent carrying the gun, looked up once per owner: a firing gun asks for it every tick.</summary>
    protected IWeaponHolder? Holder
    {
        get
        {
            var owner = Owner;
            if (!ReferenceEquals(owner, _holderOwner) || _holder is null or Engine.Component { IsDestroyed: true })
            {
                _holderOwner = owner;
                _holder = owner?.Entity.GetComponent<IWeaponHolder>();
            }
            return _holder;
        }
    }

    NetworkObject? _holderOwner;
    IWeaponHolder? _holder;

    /// <summary>Seconds left of the current shot interval or reload; 0 when none runs.</summary>
    public float CooldownLeft => Cooldown.RemainingTime(Runner!) ?? 0;

    readonly List<LagCompensatedHit> _validHits = new(16);

    /// <summary>
    /// Whether a shot from the muzzle reaches the aimed point, as the player saw the world: nothing in the way, or a
    /// body first, which the shot would hit anyway. Anything else in the way moves the point to where the shot stops
    /// and answers no unless that is within reach of the point itself. Level geometry that a shot passes (beyond the
    /// muzzle's clearance, short of the last metre) is passed here too.
    /// </summary>
    public override bool CanFireToPosition(Vector3 firePosition, ref Vector3 targetPosition, int hitMask)
    {
        if (Runner is not { } runner || Object is not { } o)
            return true;
        var toTarget = targetPosition - firePosition;
        var d = toTarget.Length();
        if (d < 1e-5f)
            return true;
        runner.LagCompensation.RaycastAll(
            firePosition,
            toTarget / d,
            d + 1,
            o.InputAuthority,
            _validHits,
            hitMask,
            HitOptions.IncludePhysics
        );
        var near = MathF.Max(d - 1, HitscanWeapon.MuzzleClearance);
        foreach (var hit in _validHits)
        {
            if (hit.Hitbox?.Root?.NetworkObject is { } root && root == Owner)
                continue;
            if (hit.Collider is { } c && Owner is { } owner && c.Transform.IsChildOf(owner.Transform))
                continue;
            if (HitscanWeapon.PassesLevel(hit, d, near))
                continue;
            var old = targetPosition;
            targetPosition = hit.Point;
            _validHits.Clear();
            if (hit.Entity is { } e && e.Layer == Framework.ObjectLayer.Agent || hit.Hitbox is not null)
                return true;
            return Vector3.DistanceSquared(hit.Point, old) < 0.5f;
        }
        _validHits.Clear();
        return true;
    }

    public float TotalDispersion => Math.Clamp(Dispersion * (Holder?.DispersionMultiplier ?? 1), MinDispersion, MaxDispersion);

    public override void Spawned()
    {
        ResetAmmoToInitial();
        Dispersion = MinFireDispersion;
        _restAtWrites = null;
        fireTicks = FireTiming.FireTicks(Cadence, Runner!.DeltaTime);
        recoilTicks = FireTiming.RecoilTicks(fireTicks, RecoilSpeedMultiplier);
        lastVisibleProjectileCount = ProjectilesCount;
        _shownCooldown = Cooldown;
        RefreshShotCopies();
    }

    /// <summary>The magazine and reserve a fresh gun of this kind holds.</summary>
    public (int Magazine, int Reserve) InitialRounds
    {
        get
        {
            var magazine = Math.Clamp(InitialAmmo, 0, MaxMagazineAmmo);
            return (magazine, Math.Clamp(InitialAmmo - magazine, 0, MaxWeaponAmmo));
        }
    }

    /// <summary>The rounds in it now; a template not in play tells those it starts with.</summary>
    protected (int Magazine, int Reserve) Rounds => Object is { IsValid: true } ? (MagazineAmmo, WeaponAmmo) : InitialRounds;

    protected override string PickupDescription =>
        string.Format(CultureInfo.InvariantCulture, "Ammo {0} / {1}", Rounds.Magazine, Rounds.Reserve);

    public void ResetAmmoToInitial()
    {
        var had = HasAmmo();
        (MagazineAmmo, WeaponAmmo) = InitialRounds;
        AmmoCounted(had);
    }

    /// <summary>After the counts change: the holder's slots hear when the gun runs dry or has rounds again.</summary>
    void AmmoCounted(bool hadAmmo)
    {
        if (HasAmmo() != hadAmmo)
            MirroredBy?.AmmoTurned();
    }

    public override bool IsBusy() => IsFiring || IsReloading;

    public override bool CanAim() => !IsReloading;

    public override bool HasAmmo() => MagazineAmmo > 0 || WeaponAmmo > 0;

    public override bool CanFire(bool keyDown) =>
        !IsFiring && !IsReloading && MagazineAmmo > 0 && (keyDown || !FireOnKeyDownOnly) && Cooldown.ExpiredOrNotRunning(Runner!);

    public override void Fire(Vector3 firePosition, Vector3 targetPosition, int hitMask)
    {
        if (!CanFire(true))
            return;
        State |= FiringBit;
        MagazineAmmo -= 1;
        AmmoCounted(true);
        if (Owner is not null)
            Framework.Player.TrackShotFired(Runner, Object!.InputAuthority);
        var dispersion = Dispersion;
        if (dispersion > 0)
            GlobalRandom.InitState(unchecked(Runner!.Tick * (ProjectilesCount + 10)));
        var toTarget = targetPosition - firePosition;
        var distanceToTarget = toTarget.Length();
        // Aiming at the muzzle itself has no direction: shoot along the muzzle instead of dividing zero by zero.
        var direction =
            distanceToTarget > 1e-5f ? toTarget / distanceToTarget
            : FireTransform is { } muzzle ? Vector3.Transform(Vector3.UnitZ, muzzle.Rotation)
            : Vector3.UnitZ;
        for (var i = 0; i < ProjectilesPerShot; i++)
        {
            var d = direction;
            if (dispersion > 0)
            {
                var angles = GlobalRandom.InsideUnitSphere * TotalDispersion;
                d = Vector3.Transform(direction, Rotations.FromEuler(angles.X, angles.Y, angles.Z));
            }
            if (FireProjectile(firePosition, targetPosition, d, distanceToTarget, hitMask, i == 0))
                ProjectilesCount += 1;
        }
        if (dispersion > 0 && dispersion < MaxFireDispersion)
            Dispersion = Math.Clamp(dispersion + DispersionIncreasePerShot, MinFireDispersion, MaxFireDispersion);
        Cooldown = TickTimer.CreateFromTicks(Runner!, fireTicks);
    }

    /// <summary>Casts or launches one projectile; true when it was fired and counts as a shot.</summary>
    protected virtual bool FireProjectile(
        Vector3 firePosition,
        Vector3 targetPosition,
        Vector3 direction,
        float distanceToTarget,
        int hitMask,
        bool isFirst
    ) => false;

    /// <summary>
    /// Spawns a launched projectile at the muzzle with this weapon's input authority and sends it off; only the state
    /// authority launches, and a spawn that fails fires nothing.
    /// </summary>
    protected T? LaunchProjectile<T>(NetworkTemplateId template, Vector3 firePosition, Vector3 direction, Vector3 velocity, int hitMask)
        where T : Projectile
    {
        if (!HasStateAuthority || template == default)
            return null;
        var facing = direction.LengthSquared() > 1e-10f ? Rotations.LookRotation(direction, Vector3.UnitY) : Quaternion.Identity;
        if (Runner!.Spawn(template, firePosition, facing, Object!.InputAuthority)?.GetComponent<T>() is not { } projectile)
            return null;
        projectile.Fire(Owner, firePosition, velocity, hitMask, HitType);
        return projectile;
    }

    /// <summary>The projectile shown sitting in the weapon: there while it is not reloading and has a round.</summary>
    protected void ShowLoaded(Engine.Entity? loaded) => loaded?.SetActive(!IsReloading && MagazineAmmo > 0);

    /// <summary>Shows one counted projectile; the base plays only the fire effects.</summary>
    protected virtual void FireVisualProjectile(int projectileIndex, bool playFireEffects)
    {
        if (!playFireEffects)
            return;
        Presenter?.ShowFire(this);
        if (Holder?.ViewShake is { } shake)
        {
            shake.Play(CameraShakePosition, Framework.EShakeForce.ReplaceSame);
            shake.Play(CameraShakeRotation, Framework.EShakeForce.ReplaceSame);
        }
    }

    public override bool CanReload(bool autoReload)
    {
        if (IsFiring || IsReloading || MagazineAmmo >= MaxMagazineAmmo || WeaponAmmo < 1 || !Cooldown.ExpiredOrNotRunning(Runner!))
            return false;
        var aiming = SupressReloadWhileAimed && Holder?.IsAiming == true;
        if (aiming)
            return false;
        return !autoReload || MagazineAmmo < 1;
    }

    public override void Reload()
    {
        if (!CanReload(false))
            return;
        State |= ReloadingBit;
        Cooldown = TickTimer.CreateFromSeconds(Runner!, ReloadTime);
        Dispersion = MinFireDispersion;
    }

    /// <summary>The cooldown the frames last showed: a reload is heard when a frame first sees its cooldown.</summary>
    TickTimer _shownCooldown;

    /// <summary>
    /// A reload is heard from the frames, on every peer that shows the gun and once: a predicting peer runs the tick
    /// that starts it again with every correction, and the other players' peers never run it at all. A cooldown
    /// moved by a tick or two is that same reload corrected, not a new one.
    /// </summary>
    void HearReload()
    {
        var cooldown = Cooldown;
        if (cooldown == _shownCooldown)
            return;
        var fresh = !_shownCooldown.IsRunning || cooldown.TargetTick - _shownCooldown.TargetTick > ReloadCorrectionTicks;
        _shownCooldown = cooldown;
        if (fresh && IsReloading)
            Presenter?.ShowReload(this);
    }

    const int ReloadCorrectionTicks = 5;

    public override bool AddAmmo(int ammo)
    {
        if (WeaponAmmo >= MaxWeaponAmmo)
            return false;
        var had = HasAmmo();
        WeaponAmmo = Math.Clamp(WeaponAmmo + ammo, 0, MaxWeaponAmmo);
        AmmoCounted(had);
        return true;
    }

    protected override void OnWeaponArmed()
    {
        if (Runner is { IsForward: true })
            Presenter?.ShowReady(this);
    }

    protected override void OnWeaponDisarmed()
    {
        // Holstering mid-reload cancels the refill; outside a simulation there is no state to write.
        if (Object is { } o && o.Runner is not null && Runner!.IsForward)
            State &= ~ReloadingBit;
    }

    /// <summary>
    /// On a server, the count of the object's word writes at which the weapon's tick last found it at rest: neither
    /// firing nor reloading, without recoil, and left unwritten by the tick. Such a tick depends on the words and the
    /// spread's settings alone, so while nothing writes the words or changes those settings it would find the same
    /// rest again; a server, never rolled back, passes it by until then.
    /// </summary>
    int? _restAtWrites;
    (float Min, float Max, float Rate) _restSpread;

    (float Min, float Max, float Rate) SpreadSettings => (MinFireDispersion, MaxDispersion, DispersionDecreaseRate);

    public override void FixedUpdateNetwork()
    {
        if (IsProxy)
            return;
        var runner = Runner!;
        var o = Object!;
        if (!runner.IsServer)
        {
            TickFiring(runner);
            return;
        }
        if (_restAtWrites == o.WordWrites && _restSpread == SpreadSettings)
        {
            // Until a write or a new spread, every tick finds this same rest: the runner passes the gun by.
            RestUntilWritten();
            return;
        }
        var writes = o.WordWrites;
        TickFiring(runner);
        var rests = o.WordWrites == writes && !IsFiring && !IsReloading && Recoil == Vector2.Zero;
        _restAtWrites = rests ? writes : null;
        _restSpread = SpreadSettings;
        if (rests)
            RestUntilWritten();
    }

    /// <summary>Recoil builds through a shot and dies away after, spread shrinks, and a cooldown's end settles a reload.</summary>
    void TickFiring(NetworkRunner runner)
    {
        var dt = runner.DeltaTime;
        var remaining = Cooldown.RemainingTicks(runner);
        if (IsFiring && RecoilPattern is not null && remaining is { } r && r >= fireTicks - recoilTicks)
        {
            var m = Holder?.IsAiming == true ? RecoilAimMultiplier : 1;
            Recoil += m * RecoilPattern.GetRecoil(ProjectilesCount - RecoilStartShot) / recoilTicks;
        }
        else if (Recoil.LengthSquared() >= 1e-10f)
        {
            Recoil = Vector2.Lerp(Recoil, Vector2.Zero, Math.Clamp(dt * RecoilDecreaseSpeed, 0, 1));
            var q = Recoil.LengthSquared();
            if (q < 0.05f)
                RecoilStartShot = ProjectilesCount + 1;
            if (q < 0.005f)
                Recoil = Vector2.Zero;
        }
        if (!IsFiring)
            Dispersion = Math.Clamp(Dispersion - dt * DispersionDecreaseRate, MinFireDispersion, MaxDispersion);
        if (Cooldown.Expired(runner))
        {
            if (IsReloading)
            {
                var had = HasAmmo();
                var n = MaxMagazineAmmo - MagazineAmmo;
                if (!HasUnlimitedAmmo)
                {
                    n = Math.Min(n, WeaponAmmo);
                    WeaponAmmo -= n;
                }
                MagazineAmmo += n;
                AmmoCounted(had);
            }
            State &= ~(FiringBit | ReloadingBit);
        }
    }

    public override void Render()
    {
        HearReload();
        var count = ProjectilesCount;
        if (lastVisibleProjectileCount == count)
            return;
        // A count that went back (a corrected prediction, a weapon used anew) has no new shot to show.
        if (count < lastVisibleProjectileCount)
        {
            lastVisibleProjectileCount = count;
            return;
        }
        // A fresh peer or a long gap shows only the newest shot, never a burst of stale ones.
        if (count - lastVisibleProjectileCount > 16)
            lastVisibleProjectileCount = count - 1;
        for (var i = 0; i < count - lastVisibleProjectileCount; i++)
            FireVisualProjectile(lastVisibleProjectileCount + i, playFireEffects: i == 0);
        lastVisibleProjectileCount = count;
    }
}
