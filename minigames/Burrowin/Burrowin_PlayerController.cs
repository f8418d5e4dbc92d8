using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Tweens;

namespace Tellimo.Burrowin;

/// <summary>
/// Steers the craft inside the tunnel's cross-section from the stick, banks it into turns and pitches it with the
/// climb. The craft stays at its depth: only the world moves. Touching anything whose root is an obstacle ends the run.
/// </summary>
public sealed class Burrowin_PlayerController : Component, ITriggerListener, ICollisionListener
{
    /// <summary>The stick. Without one the arrow keys and WASD are read as the two axes.</summary>
    public Burrowin_Joystick? joystick;

    public float deadzone = 0.12f;
    public float radialNormalization = 0.9f;
    public bool invertX,
        invertY;
    public float moveSpeed = 10;
    public float moveSmoothTime = 0.14f;
    public float centerSmoothTime = 0.18f;
    public float tunnelRadius = 5;
    public float maxMoveSpeed = 50;
    public bool absoluteStickMapping = true;
    public float horizontalScale = 1;
    public float verticalScale = 0.85f;
    public float maxBankAngle = 18;
    public float bankLerpSpeed = 12;
    public float pitchFromY = 10;
    public float pitchMax = 12;
    public float pitchSmoothTime = 0.09f;

    Vector2 _currentXY;
    Vector3 _xyVel;
    float _pitchCurrent,
        _pitchTarget,
        _pitchVel;
    float _bankCurrent;
    Vector3 _originLocalPos;
    Quaternion _baseRotation;

    public Vector2 CurrentXY => _currentXY;

    public float Bank => _bankCurrent;

    public float Pitch => _pitchCurrent;

    protected override void OnCreate()
    {
        _originLocalPos = Transform.LocalPosition;
        _baseRotation = Transform.LocalRotation;
        _currentXY = Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        if (Burrowin_GameManager.Holds)
            return;
        var dt = Time.DeltaTime;
        var raw = joystick is not null ? joystick.Value : Burrowin_Joystick.KeyStick();
        if (invertX)
            raw.X = -raw.X;
        if (invertY)
            raw.Y = -raw.Y;
        var a = Shape(raw);

        Vector2 target;
        var resting = a.LengthSquared() <= 1e-6f;
        if (absoluteStickMapping)
            target = a * tunnelRadius;
        else
            target = resting ? Vector2.Zero : _currentXY + a * moveSpeed * dt;
        if (target.Length() > tunnelRadius)
            target = Vector2.Normalize(target) * tunnelRadius;

        var smooth = !absoluteStickMapping && resting ? centerSmoothTime : moveSmoothTime;
        var next = MathX.SmoothDamp(new Vector3(_currentXY, 0), new Vector3(target, 0), ref _xyVel, smooth, dt, maxMoveSpeed);
        _currentXY = new Vector2(next.X, next.Y);
        Transform.LocalPosition = new Vector3(_originLocalPos.X + _currentXY.X, _originLocalPos.Y + _currentXY.Y, _originLocalPos.Z);

        _bankCurrent += (-(a.X * maxBankAngle) - _bankCurrent) * Math.Clamp(1 - MathF.Exp(-bankLerpSpeed * dt), 0, 1);
        if (pitchFromY > 0)
        {
            _pitchTarget = Math.Clamp(-(a.Y * pitchFromY), -pitchMax, pitchMax);
            _pitchCurrent = MathX.SmoothDamp(_pitchCurrent, _pitchTarget, ref _pitchVel, pitchSmoothTime, dt);
        }
        else
            _pitchCurrent = 0;

        var roll =
            MathF.Abs(maxBankAngle) > 0.01f
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _bankCurrent * (MathF.PI / 180))
                : Quaternion.Identity;
        var pitch =
            pitchFromY > 0.01f ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, _pitchCurrent * (MathF.PI / 180)) : Quaternion.Identity;
        Transform.LocalRotation = _baseRotation * roll * pitch;
    }

    /// <summary>
    /// The stick after the dead zone, the radial normalisation and the axis balance: (0.5, 0) gives (0.4886, 0), so
    /// the craft settles at x 2.443 in a tunnel of radius 5.
    /// </summary>
    public Vector2 Shape(Vector2 s)
    {
        var m = s.Length();
        if (m <= deadzone || m <= 0.00001f)
            s = Vector2.Zero;
        else
            s = s / m * Math.Clamp((m - deadzone) / (1 - deadzone), 0, 1);
        if (s.LengthSquared() >= 1e-10f)
        {
            var u = Vector2.Normalize(s);
            s = u + (s - u) * Math.Clamp(radialNormalization, 0, 1);
        }
        return new Vector2(s.X * horizontalScale, s.Y * verticalScale);
    }

    public void OnTriggerEnter(Collider other)
    {
        Log.Info("[Burrowin_PlayerController] Touched " + other.Entity.Name);
        HitBy(other);
    }

    public void OnCollisionEnter(Collision collision) => HitBy(collision.Collider);

    /// <summary>How long the obstacle that ended the run takes to break away.</summary>
    public const float CrashShrinkSeconds = 0.4f;

    static void HitBy(Collider other)
    {
        // Obstacles are built of several parts: the type sits on the top of the hierarchy.
        if (other.Transform.Root.Entity.GetComponent<Burrowin_Obstacle>() is null)
            return;
        var obstacle = other.Transform.Root;
        Log.Info("[Burrowin_PlayerController] Hit obstacle " + obstacle.Entity.Name);
        if (Burrowin_GameManager.instance is not { isGameOver: false } gm)
            return;
        gm.Gameover();
        // The obstacle breaks away with the craft, rather than hanging across the view until the result opens.
        Tween.Kill(obstacle);
        obstacle.TweenScale(0, CrashShrinkSeconds).SetEase(Ease.InBack).SetTarget(obstacle);
    }
}
