using System.Numerics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>One gun's tuning: identity and slot, damage by distance, cadence, magazine, reload and spread.</summary>
public sealed record GunSpec(
    GunKind Kind,
    string Id,
    string DisplayName,
    string Shortcut,
    int Slot,
    EHitType HitType,
    float Damage,
    float FullDamageDistance,
    float MaxDistance,
    int Cadence,
    int Magazine,
    int InitialAmmo,
    int MaxReserve,
    float ReloadTime,
    int Pellets,
    float MinFireDispersion,
    float MaxFireDispersion,
    float AimFov,
    CarryStyle Carry
);

/// <summary>The guns of the game, in one table. Slot 1 is the sidearm; every other gun sits in slot 2 so that any of them can be selected.</summary>
public static class GunCatalog
{
    public static readonly GunSpec[] Guns =
    [
        new(
            GunKind.Pistol,
            "Pistol",
            "Warden P9",
            "P9",
            1,
            EHitType.Pistol,
            20,
            40,
            150,
            300,
            12,
            60,
            48,
            1.4f,
            1,
            0.6f,
            4,
            50,
            CarryStyle.Pistol
        ),
        new(
            GunKind.Rifle,
            "Rifle",
            "Kestrel AR",
            "AR",
            2,
            EHitType.Rifle,
            18,
            80,
            300,
            600,
            30,
            150,
            120,
            2,
            1,
            1,
            7,
            40,
            CarryStyle.Rifle
        ),
        new(
            GunKind.Smg,
            "Smg",
            "Hornet SMG",
            "SMG",
            2,
            EHitType.SMG,
            12,
            30,
            160,
            900,
            35,
            175,
            140,
            1.8f,
            1,
            1.5f,
            9,
            45,
            CarryStyle.Rifle
        ),
        new(
            GunKind.Shotgun,
            "Shotgun",
            "Breaker 12",
            "12G",
            2,
            EHitType.Shotgun,
            9,
            10,
            50,
            70,
            6,
            30,
            24,
            2.4f,
            8,
            5,
            9,
            50,
            CarryStyle.Rifle
        ),
        new(
            GunKind.Sniper,
            "Sniper",
            "Longreach",
            "LR",
            2,
            EHitType.Sniper,
            80,
            150,
            600,
            45,
            5,
            25,
            20,
            2.8f,
            1,
            0,
            0,
            20,
            CarryStyle.Rifle
        ),
        new(
            GunKind.Launcher,
            "Launcher",
            "Thumper",
            "GL",
            2,
            EHitType.Launcher,
            60,
            0,
            120,
            50,
            4,
            12,
            8,
            2.6f,
            1,
            0,
            0,
            45,
            CarryStyle.Rifle
        ),
        new(GunKind.Spray, "Spray", "Scald", "SPR", 2, EHitType.Pyro, 6, 8, 14, 900, 60, 240, 180, 2.2f, 1, 3, 6, 50, CarryStyle.Rifle),
        new(GunKind.Beam, "Beam", "Filament", "BM", 2, EHitType.Rifle, 4, 30, 40, 900, 80, 240, 160, 2.2f, 1, 0, 0, 45, CarryStyle.Rifle),
    ];

    public static GunSpec Of(GunKind kind) => Guns[(int)kind];

    /// <summary>Applies a gun's table row to a weapon component.</summary>
    public static void Configure(HitscanWeapon weapon, GunSpec spec)
    {
        weapon.WeaponID = spec.Id;
        weapon.WeaponSlot = spec.Slot;
        weapon.DisplayName = spec.DisplayName;
        weapon.NameShortcut = spec.Shortcut;
        weapon.HitType = spec.HitType;
        weapon.AimFOV = spec.AimFov;
        weapon.Cadence = spec.Cadence;
        weapon.MaxMagazineAmmo = spec.Magazine;
        weapon.InitialAmmo = spec.InitialAmmo;
        weapon.MaxWeaponAmmo = spec.MaxReserve;
        weapon.ReloadTime = spec.ReloadTime;
        weapon.ProjectilesPerShot = spec.Pellets;
        weapon.MinFireDispersion = spec.MinFireDispersion;
        weapon.MaxFireDispersion = spec.MaxFireDispersion;
        weapon.MinDispersion = spec.MinFireDispersion <= 0 ? 0 : 0.3f;
        weapon.Damage = new ProjectileDamage
        {
            Damage = spec.Damage,
            FullDamageDistance = spec.FullDamageDistance,
            MaxDistance = spec.MaxDistance,
        };
        weapon.FireOnKeyDownOnly = spec.Kind is GunKind.Pistol or GunKind.Sniper or GunKind.Shotgun or GunKind.Launcher;
        weapon.RecoilPattern = RecoilOf(spec.Kind);
        // The camera jolts with the gun's kick: a short shove back and a twist that a heavy gun makes bigger.
        var kick = weapon.RecoilPattern.MeanKick(spec.Magazine);
        var jolt = 0.1f + 0.03f * kick;
        // Each shot of a held trigger stretches the jolt that is running rather than starting one. A jolt already
        // swinging back to rest has nothing left to swing, so one that would end before the next shot is stretched
        // dead and a burst jolts on its first shot only: an automatic gun's outlasts its gap by more than a swing.
        if (!weapon.FireOnKeyDownOnly)
            jolt = MathF.Max(jolt, 60f / spec.Cadence + JoltFadeIn + 1.5f / JoltFrequency);
        weapon.CameraShakePosition = Jolt(EShakeTarget.Position, 0.01f + 0.012f * kick, jolt);
        weapon.CameraShakeRotation = Jolt(EShakeTarget.Rotation, 0.15f + 0.35f * kick, jolt);
    }

    const float JoltFrequency = 18,
        JoltFadeIn = 0.01f;

    /// <summary>
    /// How each kind of gun kicks, degrees a shot (x right, y up). Guns fired a click at a time loop one hard kick, so
    /// every shot has it whichever shot of a burst it is; automatic ones open with a climb and then wander.
    /// </summary>
    public static RecoilPattern RecoilOf(GunKind kind) =>
        kind switch
        {
            GunKind.Sniper => new RecoilPattern { RecoilEndlessValues = [new(0.2f, 4)] },
            GunKind.Shotgun => new RecoilPattern { RecoilEndlessValues = [new(0, 3)] },
            GunKind.Launcher => new RecoilPattern { RecoilEndlessValues = [new(0, 2.5f)] },
            GunKind.Pistol => new RecoilPattern { RecoilStartValues = [new(0, 1.2f)], RecoilEndlessValues = [new(0.2f, 1), new(-0.2f, 1)] },
            GunKind.Smg => Automatic(0.7f),
            GunKind.Spray => Automatic(0.25f),
            GunKind.Beam => Automatic(0.2f),
            _ => Automatic(1),
        };

    static ShakeSetup Jolt(EShakeTarget target, float magnitude, float duration) =>
        new()
        {
            Duration = duration,
            Magnitude = magnitude,
            Frequency = JoltFrequency,
            FadeIn = JoltFadeIn,
            FadeOut = duration * 0.7f,
            Target = target,
        };

    static RecoilPattern Automatic(float scale) =>
        new()
        {
            RecoilStartValues = [new Vector2(0, 0.6f) * scale, new Vector2(0.1f, 0.7f) * scale, new Vector2(-0.1f, 0.8f) * scale],
            RecoilEndlessValues =
            [
                new Vector2(0.25f, 0.5f) * scale,
                new Vector2(-0.3f, 0.45f) * scale,
                new Vector2(0.15f, 0.5f) * scale,
                new Vector2(-0.1f, 0.55f) * scale,
            ],
        };
}
