using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Burrowin;

/// <summary>
/// The chase view: it stays behind the craft, drifts a little toward it so turns read, leans with its bank and
/// shakes on a crash. It is never the craft's child, since the craft is destroyed when it crashes.
/// </summary>
public sealed class Burrowin_CameraRig : Component
{
    public Burrowin_PlayerController? craft;
    public Vector3 basePosition = BurrowinTuning.CameraPosition;
    public float follow = BurrowinTuning.CameraFollow;
    public float lean = 0.35f;
    public float lookAhead = 30;

    Vector3 drift;
    Vector3 driftVelocity;
    float roll;
    float trauma;
    float shakeTime;

    public void Shake(float amount) => trauma = MathF.Min(1, trauma + amount);

    protected override void OnLateUpdate()
    {
        var dt = Time.DeltaTime;
        var target = Vector3.Zero;
        var targetRoll = 0f;
        if (craft.IsAlive())
        {
            var xy = craft!.CurrentXY;
            target = new Vector3(xy.X * follow, xy.Y * follow, 0);
            targetRoll = craft.Bank * lean;
        }
        drift = MathX.SmoothDamp(drift, target, ref driftVelocity, 0.25f, dt);
        roll += (targetRoll - roll) * Math.Clamp(1 - MathF.Exp(-6 * dt), 0, 1);

        var position = basePosition + drift;
        var look = new Vector3(drift.X * 0.5f, drift.Y * 0.5f, lookAhead);
        var rotation = Rotations.LookRotation(look - position, Vector3.UnitY);
        rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * (MathF.PI / 180));

        if (trauma > 0)
        {
            shakeTime += Time.UnscaledDeltaTime * 30;
            var s = trauma * trauma;
            position += new Vector3(Wobble(shakeTime, 0.3f) * 0.8f, Wobble(0.7f, shakeTime) * 0.8f, 0) * s;
            rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Wobble(shakeTime, 5.1f) * 0.12f * s);
            trauma = MathF.Max(0, trauma - Time.UnscaledDeltaTime * 1.2f);
        }
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    static float Wobble(float x, float y) => (Noise.Perlin(x, y) - 0.5f) * 2;
}
