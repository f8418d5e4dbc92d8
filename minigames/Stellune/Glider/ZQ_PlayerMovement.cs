using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics2D;

namespace Tellimo.ZQ;

/// <summary>
/// The glider's one-button physics. Held on the ground it is pushed along the slope under it; held in the air it
/// dives; released it glides. It turns its body and thruster, detects the apex of each high flight and the landing
/// that ends it, and hands both to the scoring; it also plays the fall, slide and idle sounds.
/// </summary>
public sealed partial class ZQ_PlayerMovement : Component, ICollision2DListener
{
    /// <summary>The landing table and check height (left unset here so that copies share the template's).</summary>
    public ZQ_PlayerSettings? zqPlayerSettings;

    /// <summary>The visible body, turned by the rules below; its nose lies along local -y.</summary>
    public Transform? shipBodyTran;

    public Transform? thruster;

    /// <summary>The ground's layers.</summary>
    public LayerMask checklayer = LayerMask.Everything;

    public float groundCheckRadiusExtra = 0.05f;
    public float groundTouchFactor = 1.5f;
    public float thrusterRotationSpeed = 100;
    public float shipRotationShoot = 0.08f;
    public float leftMomentumDampingPerSecond = 4;
    public float fallThreshold = -0.5f;
    public float slopeMinAngle = 10;
    public float slopeMaxAngle = 80;
    public float idleVelocityThreshold = 0.1f;

    ZQ_PlayerSettings Settings => zqPlayerSettings ??= new();

    Rigidbody2D? body;
    CircleCollider2D? circle;
    Vector3 lastPosition;
    bool isInputHeld;
    Vector2 lastFrameVelocity;
    bool willLand;
    bool highestHeightReached;
    LandingStats? lastLandingStats;
    Vector3 restRotation;
    Vector3 diveRotation;

    /// <summary>The body's Euler angles as blended; kept here so the blend never wraps.</summary>
    Vector3 bodyEuler;
    ProbeHit rayCastHit;
    bool initialPushApplied;
    bool isIdleSoundPlaying;
    bool isFallSoundPlayed;
    bool isSlopeSoundPlaying;
    ZQ_PlayerScoreManager? scoreManager;

    public Rigidbody2D? Body => body;
    public bool IsInputHeld => isInputHeld;
    public bool WillLand => willLand;
    public LandingStats? LastLanding => lastLandingStats;
    public Vector2 LastFrameVelocity => lastFrameVelocity;
    public bool InitialPushApplied => initialPushApplied;
    public float BodyAngle => bodyEuler.Z;

    protected override void OnCreate()
    {
        body = GetComponent<Rigidbody2D>();
        circle = GetComponent<CircleCollider2D>();
        scoreManager = GetComponent<ZQ_PlayerScoreManager>();
        restRotation = shipBodyTran?.LocalEulerAngles ?? Vector3.Zero;
        bodyEuler = restRotation;
        diveRotation = new Vector3(0, 0, restRotation.Z);
    }

    protected override void OnStart()
    {
        lastLandingStats = Settings.Row(LandingType.FAIL);
        lastPosition = Transform.Position;
        if (body is not null && ZQ_GameManager.Instance is { } game)
            body.GravityScale = game.zqStats.gravity;
        ApplyInitialPush().Forget("Stellune initial push");
    }

    /// <summary>Half a second after the start, a first nudge along the ground under the glider.</summary>
    public async Task ApplyInitialPush()
    {
        await EngineTasks.Delay(0.5f, realtime: true);
        if (IsDestroyed || body is null || ZQ_GameManager.Instance is not { } game)
            return;
        var hit = ReturnClosePoint();
        rayCastHit = hit;
        if (!hit.Found)
            return;
        body.LinearVelocity += SlopeTangent(hit.Normal) * (game.zqStats.aFroce * 1.5f * Time.FixedDeltaTime);
        SetBodyEuler(new Vector3(0, 0, MathF.Atan2(hit.Normal.Y, hit.Normal.X) * (180 / MathF.PI)));
        initialPushApplied = true;
    }

    protected override void OnUpdate()
    {
        RotateThruster(Transform.Position);
        if (body is not null && ZQ_GameManager.Instance is { } game)
        {
            body.GravityScale = IsGrounded() ? 1 : game.zqStats.gravity;
            body.Mass = game.zqStats.mass;
        }
        isInputHeld = GliderInput.Held();
    }

    /// <summary>Turns the thruster towards the direction of travel since the last frame.</summary>
    public void RotateThruster(Vector3 currentPosition)
    {
        var previous = lastPosition;
        lastPosition = currentPosition;
        if (thruster is null || body is null)
            return;
        var delta = currentPosition - previous;
        if (body.LinearVelocity.LengthSquared() < 0.001f || new Vector2(delta.X, delta.Y).LengthSquared() <= 0.001f)
            return;
        var z = thruster.EulerAngles.Z;
        var heading = MathF.Atan2(delta.Y, delta.X) * (180 / MathF.PI);
        var k = Math.Clamp(thrusterRotationSpeed * Time.DeltaTime, 0, 1);
        thruster.EulerAngles = new Vector3(0, 0, z + ShortestDelta(z, heading) * k);
    }

    protected override void OnFixedUpdate()
    {
        if (body is null || ZQ_GameManager.Instance is not { } game || game.gameOver || !game.acceptInputs)
            return;
        var stats = game.zqStats;
        var dt = Time.FixedDeltaTime;
        lastFrameVelocity = body.LinearVelocity;
        var y = Transform.Position.Y;
        CheckForLanding();
        CheckHeightType(y);
        if (isInputHeld)
            Move();
        else
            TurnBody(restRotation);

        var v = body.LinearVelocity;
        if (v.X < 0 && leftMomentumDampingPerSecond > 0)
            v.X *= MathF.Exp(-leftMomentumDampingPerSecond * dt);
        v.X = Math.Clamp(v.X, -10 * stats.clampXVelocity, stats.clampXVelocity);
        v.Y = Math.Clamp(v.Y, -10 * stats.clampYVelocity, stats.clampYVelocity);
        body.LinearVelocity = v;
        PlayStateSounds(v);
    }

    /// <summary>The held-input physics of one step.</summary>
    public void Move()
    {
        if (body is null || ZQ_GameManager.Instance is not { } game)
            return;
        var dt = Time.FixedDeltaTime;
        rayCastHit = ReturnClosePoint();
        if (rayCastHit.Found)
        {
            // A direct velocity write: the push does not depend on the mass.
            body.LinearVelocity += SlopeTangent(rayCastHit.Normal) * (game.zqStats.aFroce * dt);
            TurnBody(new Vector3(0, 0, MathF.Atan2(rayCastHit.Normal.Y, rayCastHit.Normal.X) * (180 / MathF.PI)));
        }
        else
        {
            body.AddForce(new Vector2(0, -game.zqStats.dFroce * dt), ForceMode2D.Impulse);
            TurnBody(diveRotation);
        }
    }

    /// <summary>Arms a judged landing once the glider is more than the check height away from y 0.</summary>
    public void CheckForLanding()
    {
        if (MathF.Abs(Transform.Position.Y) > Settings.landingCheckHeight)
            willLand = true;
    }

    /// <summary>Scores the apex of a high flight once, on the first step it falls above the check height.</summary>
    public void CheckHeightType(float height)
    {
        if (IsGrounded() || highestHeightReached || height < Settings.landingCheckHeight || lastFrameVelocity.Y >= 0)
            return;
        highestHeightReached = true;
        var chain = lastLandingStats?.multiplier ?? 0;
        var score = scoreManager?.CalculateHeightScore(height, (LandingType)chain) ?? 0;
        Log.Info("Calculating Height Score at height: " + height + " Score: " + score);
        scoreManager?.AddHeightScore(Math.Abs(score));
    }

    /// <summary>A crash stops the glider and restarts the chain at the NORMAL row.</summary>
    public void StopPlayerOnFail()
    {
        if (lastLandingStats?.type != LandingType.FAIL)
            return;
        if (body is not null)
            body.LinearVelocity = Vector2.Zero;
        lastLandingStats = Settings.Row(LandingType.NORMAL);
    }

    /// <summary>Turns the body a fraction of the way to <paramref name="target"/>, per component, without wrapping.</summary>
    void TurnBody(Vector3 target) => SetBodyEuler(bodyEuler + (target - bodyEuler) * Math.Clamp(shipRotationShoot, 0, 1));

    void SetBodyEuler(Vector3 euler)
    {
        bodyEuler = euler;
        if (shipBodyTran is not null)
            shipBodyTran.LocalEulerAngles = euler;
    }

    /// <summary>The slope direction towards +x on any ground that does not overhang.</summary>
    public static Vector2 SlopeTangent(Vector2 normal)
    {
        var length = normal.Length();
        return length > 1e-5f ? new Vector2(normal.Y, -normal.X) / length : Vector2.Zero;
    }

    /// <summary>Signed shortest turn from <paramref name="from"/> to <paramref name="to"/>, in (-180, 180].</summary>
    static float ShortestDelta(float from, float to)
    {
        var d = (to - from) % 360;
        if (d > 180)
            d -= 360;
        else if (d <= -180)
            d += 360;
        return d;
    }
}
