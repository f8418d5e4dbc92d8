using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>Every number that shapes how Surlo plays and looks, in one place.</summary>
public static class SurloTuning
{
    // ---- Movement (the settings asset) ----------------------------------------------------------------------
    /// <summary>Growth of the swing angle, radians per second: one full swing every π seconds.</summary>
    public const float HorizontalSpeed = 2f;

    /// <summary>The steady rise, units per second, on top of the body's own motion.</summary>
    public const float VerticalSpeed = 1.5f;

    /// <summary>A press adds force only while the body rises slower than this.</summary>
    public const int MaxVerticalSpeed = 12;

    /// <summary>Upward force added each 60th of a second while pressed.</summary>
    public const int AccelerationForce = 40;

    /// <summary>Downward force added each 60th of a second while released and still rising.</summary>
    public const int DecelerationForce = 60;

    /// <summary>Forces are given per frame at 60 frames a second; other rates scale them by dt × this.</summary>
    public const float ForceFrameRate = 60f;

    public const float PlayerMass = 1f;
    public const float PlayerGravityScale = 0f;
    public const float PlayerRadius = 0.38f;
    public static readonly Vector2 PlayerStart = new(0, -15);

    // ---- View ----------------------------------------------------------------------------------------------
    public const float CameraHalfHeight = 10f;
    public const int CameraYOffset = 5;

    /// <summary>The display manager's map width: 100 makes the swing width equal to the visible width.</summary>
    public const float MapWidth = 100f;

    public const float MapHeight = 100f;

    /// <summary>Share of the swing width the ball covers on each side of x = 0.</summary>
    public const float SwingShare = 0.45f;

    // ---- Streaks ---------------------------------------------------------------------------------------------
    /// <summary>Points, countdown (seconds) and bar colour of each tier; the last tier's zero countdown ends the streak.</summary>
    public static readonly (int Points, float Duration, Color Color)[] StreakTiers =
    [
        (1, 5.0f, new Color(0.24f, 0.67f, 1f, 1f)),
        (2, 4.5f, new Color(0.12f, 0.84f, 0.73f, 1f)),
        (3, 3.0f, new Color(1f, 0.78f, 0.16f, 1f)),
        (4, 2.5f, new Color(1f, 0.44f, 0.16f, 1f)),
        (5, 0.0f, new Color(1f, 0.22f, 0.22f, 1f)),
    ];

    public const float EffectLifetime = 0.5f;
    public const float ResultDelaySeconds = 2.5f;
    public const float FadeInSeconds = 0.5f;

    // ---- Background themes (hue, saturation, value) ----------------------------------------------------------
    public static readonly ((float H, float S, float V) Top, (float H, float S, float V) Bottom)[] Themes =
    [
        ((0.61f, 0.75f, 0.8f), (0.55f, 0.5f, 1.0f)), // blue
        ((0.08f, 0.9f, 1.0f), (0.13f, 1.0f, 1.0f)), // orange
        ((0.33f, 0.7f, 0.6f), (0.33f, 0.4f, 0.8f)), // green
    ];

    public const float HueStep = 0.1f;

    /// <summary>Seconds over which the background eases from one theme to the next.</summary>
    public const float ThemeBlendSeconds = 0.35f;

    // ---- Obstacles and pools ---------------------------------------------------------------------------------
    public const string EasyKey = "easy";
    public const string NormalKey = "normal";
    public const int NormalFromScore = 20;
    public const int DistanceBetweenObstacles = 50;
    public const float MinDistanceAhead = 30;
    public const int InitialSize = 4;
    public const int ReserveMinPerQueue = 3;
    public const int TopUpBatchPerQueue = 4;

    /// <summary>A passed group is destroyed once the player is this far above it, checked every second.</summary>
    public const float CleanUpDistance = 60;

    public const float CleanUpInterval = 1f;

    // ---- Palette ---------------------------------------------------------------------------------------------
    public static readonly Color ObstacleColor = Color.Hex("#1c1d3a").WithAlpha(0.92f);
    public static readonly Color ObstacleEdge = Color.Hex("#2d2f5c");
    public static readonly Color StarColor = Color.Hex("#fff4c2");
    public static readonly Color StarGlow = Color.Hex("#ffd166").WithAlpha(0.35f);
    public static readonly Color BallColor = Color.White;
    public static readonly Color TrailStart = Color.White.WithAlpha(0.85f);
    public static readonly Color TrailEnd = Color.White.WithAlpha(0f);
}
