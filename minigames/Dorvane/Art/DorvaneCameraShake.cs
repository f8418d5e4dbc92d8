/*
 * Jolts the camera around its starting local position after a hit on a Damage obstacle. OnHit only
 * sets the countdown; OnLateUpdate moves the camera and puts it exactly back home when time runs
 * out.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Dorvane.Art;

/// <summary>Shakes the camera for a moment when a car crashes, settling back to where the scene placed it.</summary>
public sealed class DorvaneCameraShake : Component
{
    public float Seconds = 0.45f;
    public float Strength = 0.9f;
    Vector3 home;
    float left;

    protected override void OnStart() => home = Transform.LocalPosition;

    protected override void OnEnable() => Dorvane_Obstacle.Hit += OnHit;

    protected override void OnDisable() => Dorvane_Obstacle.Hit -= OnHit;

    void OnHit(Dorvane_Obstacle obstacle, Dorvane_Car car)
    {
        if (obstacle.obstacleType == ObstacleType.Damage)
            left = Seconds;
    }

    protected override void OnLateUpdate()
    {
        if (left <= 0)
            return;
        left -= Time.UnscaledDeltaTime;
        // Falls from 1 to 0: with 0.225 of 0.45 seconds left, k is 0.5 and the strength 0.45.
        var k = MathF.Max(left, 0) / Seconds;
        Transform.LocalPosition = left > 0 ? home + GlobalRandom.InsideUnitSphere * (Strength * k) : home;
    }
}
