using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Tweens;

namespace Tellimo.Dorvane;

/// <summary>
/// One car: it switches between its own two lanes with a short eased slide and a tilt. A request during a slide
/// first lands the car in the lane it was heading for, then slides it back.
/// </summary>
public sealed class Dorvane_Car : Component
{
    public float firstLane = -2;
    public float secondLane = 2;
    public float smoothMove = 0.2f;
    public float rotationSmoothSpeed = 0.2f;
    public float rotationDegree = 25;
    public bool startInLeftLane = true;
    public bool invertRotation;
    public float laneChangeCooldown = 0.05f;
    public Tween? laneTween;
    public Tween? rotationTween;
    public float lastLaneChangeTime;
    public Dorvane_CarEffects? carEffects;
    public float initialLane;

    /// <summary>The lane the running (or last) move heads for.</summary>
    public float TargetLane { get; private set; }

    /// <summary>Raised at every real lane move (effects listen).</summary>
    public event Action<Dorvane_Car>? LaneChanged;

    protected override void OnCreate()
    {
        carEffects = GetComponent<Dorvane_CarEffects>();
        initialLane = startInLeftLane ? firstLane : secondLane;
        TargetLane = initialLane;
        SnapToLane(initialLane);
    }

    protected override void OnDestroy() => CleanupTweens();

    public void SnapToLane(float x)
    {
        if (!Entity.ActiveInHierarchy)
            return;
        var p = Transform.Position;
        Transform.Position = p with { X = x };
    }

    /// <summary>The only operation the input calls.</summary>
    public void ChangeLane()
    {
        if (!Entity.ActiveInHierarchy)
            return;
        var now = Time.Now;
        if (now - lastLaneChangeTime < laneChangeCooldown)
            return;
        lastLaneChangeTime = now;

        // Finishing a running move here snaps the car into the lane it was heading for.
        CleanupTweens();

        var x = Transform.Position.X;
        float target;
        Action? startTilt;
        if (MathF.Abs(x - firstLane) < 0.1f)
        {
            target = secondLane;
            startTilt = RotateCarRight;
        }
        else if (MathF.Abs(x - secondLane) < 0.1f)
        {
            target = firstLane;
            startTilt = RotateCarLeft;
        }
        else
        {
            target = initialLane;
            startTilt = null;
        }
        TargetLane = target;

        Tweener<float>? move = null;
        move = Tween
            .To(() => Transform.Position.X, v => Transform.Position = Transform.Position with { X = v }, target, smoothMove)
            .SetEase(Ease.InOutQuad)
            .SetTarget(this)
            .OnStart(() => startTilt?.Invoke())
            .OnComplete(() =>
            {
                ResetRotation();
                SnapToLane(target);
                if (laneTween == move)
                    laneTween = null;
            })
            .OnKill(() =>
            {
                // Completion has already landed the car; a kill before the end lands it now.
                if (move!.IsComplete)
                    return;
                ResetRotation();
                SnapToLane(target);
            });
        laneTween = move;
        if (startTilt is not null)
            LaneChanged?.Invoke(this);
    }

    /// <summary>Ends the running move (landing the car in its target lane) and the tilt, and stands the car upright.</summary>
    public void CleanupTweens()
    {
        var lane = laneTween;
        laneTween = null;
        lane?.Kill();
        var tilt = rotationTween;
        rotationTween = null;
        tilt?.Kill();
        if (Entity is { ActiveInHierarchy: true })
            Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>The tilt of a move from the first lane to the second.</summary>
    public void RotateCarRight() => Tilt(startInLeftLane ? -rotationDegree : rotationDegree, sound: true);

    /// <summary>The tilt of a move from the second lane to the first.</summary>
    public void RotateCarLeft() => Tilt(startInLeftLane ? rotationDegree : -rotationDegree, sound: true);

    public void ResetRotation() => Tilt(0, sound: false, mirror: false);

    void Tilt(float degrees, bool sound, bool mirror = true)
    {
        if (!Entity.ActiveInHierarchy)
            return;
        rotationTween?.Kill();
        if (sound)
            Dorvane_GameplayManager.Current?.AudioManager?.PlaySFX_CarMove();
        if (mirror && invertRotation)
            degrees = -degrees;
        Tweener<Quaternion>? tilt = null;
        tilt = Transform
            .TweenRotation(Rotations.FromEuler(0, 0, degrees), rotationSmoothSpeed * 0.5f)
            .SetEase(Ease.OutQuad)
            .OnComplete(() =>
            {
                if (rotationTween == tilt)
                    rotationTween = null;
            });
        rotationTween = tilt;
    }
}
