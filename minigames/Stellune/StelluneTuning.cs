using System.Numerics;
using Tellimo.Game.Stellune;
using Tellimo.ZQ;
using Zone = Tellimo.Game.Stellune.DuneConfigSO.ZoneSettings;
using ZoneType = Tellimo.Game.Stellune.DuneConfigSO.ZoneType;

namespace Tellimo.Stellune;

/// <summary>
/// Every tuning value of the scene in one place. The components carry their own defaults; the scene builder hands
/// them these, which make the game playable: a full landing table, a jump height above every dune, zones tall enough
/// to throw the glider past it, and a camera that keeps the glider and the ground in view.
/// </summary>
public static class StelluneTuning
{
    // Landing table: the multiplier equals the type, so clean landings climb NORMAL, GOOD, GREAT, PERFECT.
    public static readonly LandingStats[] Landings =
    [
        new(LandingType.FAIL, 0),
        new(LandingType.NORMAL, 1),
        new(LandingType.GOOD, 2),
        new(LandingType.GREAT, 3),
        new(LandingType.PERFECT, 4),
    ];

    /// <summary>Above every dune (crests reach y 9 at most), so only real flights arm a judged landing.</summary>
    public const float LandingCheckHeight = 10;

    public static ZQ_PlayerSettings PlayerSettings() => new() { landingStats = [.. Landings], landingCheckHeight = LandingCheckHeight };

    /// <summary>
    /// The glider's physics. A slope push of 350 u/s² pins every launch at the velocity clamp, so every flight
    /// peaks near y 40 and comes down too fast for any rising face; about 100 lets speed build over a held descent,
    /// so the height of a flight is the player's doing. At 105, with the opening's tall jump dunes, even a newcomer
    /// who holds in bursts is thrown past height 20 and scores within the first 20 seconds, where 90 left some with
    /// nothing; 120 makes those same bursts crash. A dive of 450 adds 45 u/s² to the fall, and a newcomer who keeps
    /// holding after a crest slams into the next face; 220 still steers a glider onto a falling face.
    /// </summary>
    public static ZQ_Stats Stats() => new() { aFroce = SlopePush, dFroce = DiveForce };

    public const float SlopePush = 105;
    public const float DiveForce = 220;

    /// <summary>
    /// Landing on a rising face faster than this crashes. A glide from the highest launch (near y 41) meets a face
    /// at about 66 units/s at full horizontal speed, so letting go is safe and a crash takes a dive from high up.
    /// </summary>
    public const float FailLandingVelocity = 66;

    // Zones: heights of the peaks above the base line and widths of one dune.
    //                     type              height       width       pointed  dip
    public static readonly Zone[] Zones =
    [
        Z(ZoneType.Flow, 5, 8, 24, 32, 0.15f, 0.25f),
        Z(ZoneType.Jump, 11, 14, 24, 30, 0.30f, 0.20f),
        Z(ZoneType.Skill, 7, 11, 18, 26, 0.45f, 0.30f),
        Z(ZoneType.Chain, 6, 9, 18, 22, 0.30f, 0.15f),
        Z(ZoneType.Mastery, 10, 12, 20, 26, 0.50f, 0.25f),
    ];

    /// <summary>
    /// Elapsed-time phases: index 0 to a minute, 1 to three, then 2 to the last second of a five-minute match.
    /// Elapsed reads 300 until the timer's first tick, which is when the opening dunes are laid: the closing phase
    /// at exactly 300 hands them the first minute's zones, not the tallest ones. The match's own last second uses
    /// it too, when nothing laid then is still reached.
    /// </summary>
    public static readonly DuneConfigSO.TimePhase[] Phases = [new(60, 0), new(180, 1), new(299, 2), new(300, 0)];

    public static DuneConfigSO DuneConfig() => new() { timePhases = [.. Phases], zoneSettings = [.. Zones] };

    // Glider.
    public static readonly Vector2 SpawnPoint = new(10, 9);
    public const float GliderRadius = 0.5f;

    /// <summary>Body angle on flat ground: the nose lies along local -y, so 90 points it along +x.</summary>
    public const float RestAngle = 90;

    // Camera.
    public const float CameraSmoothTime = 0.125f;
    public const float CameraYOffset = 2;
    public const float LookAheadDistance = 0.15f;
    public const float BaseOrthoSize = 14;

    /// <summary>Room above: a launch at the vertical limit peaks near y 42, which the view's top (52 at full zoom) clears.</summary>
    public const float MaxExtraSize = 18;
    public const float ZoomThresholdY = 5;
    public const float MaxZoomHeight = 44;

    /// <summary>How quickly the view zooms to the glider's height; at 3 a fast climb leaves the glider above the top edge.</summary>
    public const float SizeAdjustSpeed = 7;

    /// <summary>The view's bottom edge sits at this plus <see cref="CameraYOffset"/>, below the dunes' base line.</summary>
    public const float GroundLevel = -14;

    // Backdrop: tile width of the far dune ridges and how much of the camera's motion each layer keeps.
    public const float RidgeTileWidth = 72;
    public const float FarRidgeParallax = 0.85f;
    public const float NearRidgeParallax = 0.6f;
    public const float StarFollow = 0.95f;

    // Pop-ups.
    public const float PopupSeconds = 1;
    public const float ResultDelaySeconds = 2.5f;

    static Zone Z(ZoneType type, float minH, float maxH, float minW, float maxW, float pointed, float dip) =>
        new()
        {
            zoneType = type,
            minHeight = minH,
            maxHeight = maxH,
            minWidth = minW,
            maxWidth = maxW,
            pointedTipsPercent = pointed,
            dipHeightVariationPercent = dip,
        };
}
