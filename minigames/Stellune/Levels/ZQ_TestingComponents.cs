using System.Globalization;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics2D;

namespace Tellimo.ZQ;

/// <summary>A glider variant for trying out landings: it only measures the landing angle under it.</summary>
public sealed class ZQ_LocalPlayerMovement : Component
{
    public ZQ_PlayerSettings? zqPlayerSettings;
    public Transform? shipBodyTran;
    public LayerMask layer = LayerMask.Everything;
    public float groundCheckRadiusExtra = 0.05f;
    public float groundTouchFactor = 1.5f;
    public ProbeHit rayCastHit;
    public float landingAngle;

    Rigidbody2D? body;
    CircleCollider2D? circle;

    protected override void OnCreate()
    {
        body = GetComponent<Rigidbody2D>();
        circle = GetComponent<CircleCollider2D>();
    }

    protected override void OnFixedUpdate()
    {
        rayCastHit = Probe();
        landingAngle = ZQ_PlayerMovement.LandingAngle(rayCastHit.Normal);
    }

    /// <summary>
    /// A ray down, then a V of five from -x through straight down to +x; a result whose point lies strictly closer
    /// replaces the best, hit or not (a miss reports the origin of the world as its point).
    /// </summary>
    public ProbeHit Probe()
    {
        var world = Entity.World?.Physics2D;
        if (world is null)
            return default;
        var p3 = Transform.Position;
        var p = new Vector2(p3.X, p3.Y);
        var length = (circle?.WorldRadius ?? 0.5f) * groundTouchFactor;
        ProbeHit Cast(Vector2 direction) =>
            world.Raycast(p, Vector2.Normalize(direction), length, layer) is { } hit ? new(hit.Point, hit.Normal, hit.Collider) : default;
        var best = Cast(-Vector2.UnitY);
        for (var i = 0; i <= 4; i++)
        {
            var t = i / 4f;
            var direction = t <= 0.5f ? new Vector2(2 * t - 1, -2 * t) : new Vector2(2 * t - 1, 2 * t - 2);
            var result = Cast(direction);
            if (Vector2.DistanceSquared(p, result.Point) < Vector2.DistanceSquared(p, best.Point))
                best = result;
        }
        return best;
    }
}

/// <summary>A stopwatch for timing runs by hand.</summary>
public sealed class ZQ_TestingTimer : Component
{
    public bool autoStart = true;
    public float currentTime;
    public bool isRunning;

    protected override void OnStart()
    {
        if (autoStart)
            StartTimer();
    }

    protected override void OnUpdate()
    {
        if (!isRunning)
            return;
        currentTime += Time.DeltaTime;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Timer] Elapsed Time: {0:F2}", currentTime));
    }

    public void StartTimer()
    {
        currentTime = 0;
        isRunning = true;
        Log.Info("[Timer] Started.");
    }

    public void StopTimer()
    {
        isRunning = false;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Timer] Stopped at {0:F2} seconds.", currentTime));
    }

    public void ResetTimer()
    {
        currentTime = 0;
        Log.Info("[Timer] Reset.");
    }

    public float GetElapsedTime() => currentTime;

    public bool IsRunning() => isRunning;
}

/// <summary>A camera stand-in for trying scenes out; it only checks that its object has a camera.</summary>
public sealed class ZQ_TestingCameraMovement : Component
{
    Camera? cam;

    public Camera? Camera => cam;

    protected override void OnCreate()
    {
        cam = GetComponent<Camera>();
        if (cam is null)
            Log.Error($"{nameof(ZQ_TestingCameraMovement)} on '{Entity.Name}' has no camera.");
    }
}
