/*
 * Supplies the moving and sounding pieces of the valley scene, none of which depends on another.
 * OrbitCamera turns pointer and key input into yaw, pitch and distance, then places the camera
 * from those three. CirclingOrb computes its position from the clock alone, FrameRateLabel writes
 * to the Label beside it, and ShowcaseMusic renders its clip on first use and keeps it.
 */
using System.Globalization;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.Engine.Maths;
using Tellimo.Engine.UI;

namespace Tellimo.App.Showcase;

/// <summary>Orbits the camera around a point: drag with the left button (off the interface), scroll to zoom, arrows to turn.</summary>
public sealed class OrbitCamera : Component
{
    public Vector3 Target = new(0, 1, 4);
    public float Distance = 12;
    float yaw;
    float pitch = 18;

    protected override void OnStart()
    {
        // Takes distance and yaw from where the camera was placed, but pitch stays at its preset
        // 18 degrees. The offset points from target to camera, so its signs are flipped to get the
        // viewing direction: an offset of (0, 0, -12) gives yaw 0 and distance 12.
        var offset = Transform.Position - Target;
        Distance = Math.Clamp(offset.Length(), 4, 40);
        yaw = MathF.Atan2(-offset.X, -offset.Z) * Rotations.Rad2Deg;
    }

    protected override void OnLateUpdate()
    {
        // Unscaled, so the arrow keys turn the camera at the same rate when game time is slowed or
        // paused.
        var dt = Time.UnscaledDeltaTime;
        var overUi = UiSystem.Current?.IsPointerOverUi() == true;
        // The frame of the press itself is skipped, so pointer movement from before the press does
        // not jerk the view.
        if (Input.GetMouseButton(MouseButton.Left) && !overUi && !Input.GetMouseButtonDown(MouseButton.Left))
        {
            yaw += Input.MouseDelta.X * 0.25f;
            // The limits keep the camera above the target and short of looking straight down.
            pitch = Math.Clamp(pitch - Input.MouseDelta.Y * 0.25f, 5, 80);
        }
        if (Input.GetKey(Key.Left) || Input.GetKey(Key.A))
            yaw -= 60 * dt;
        if (Input.GetKey(Key.Right) || Input.GetKey(Key.D))
            yaw += 60 * dt;
        if (!overUi)
            Distance = Math.Clamp(Distance - Input.MouseScroll.Y * 1.2f, 4, 40);
        var rotation = Rotations.FromEuler(pitch, yaw, 0);
        // Stepping back from the target along the view direction keeps it centred at every angle.
        Transform.SetPositionAndRotation(Target - Vector3.Transform(Vector3.UnitZ, rotation) * Distance, rotation);
    }
}

/// <summary>Circles a point, bobbing, so its trail draws a ribbon.</summary>
public sealed class CirclingOrb : Component
{
    public Vector3 Center;
    public float Radius = 3.2f;
    public float Speed = 1.3f;

    protected override void OnUpdate()
    {
        var t = Time.Now * Speed;
        // The bob runs at 2.3 times the circling rate, so successive rounds differ in height.
        Transform.Position = Center + new Vector3(MathF.Cos(t) * Radius, 0.5f + MathF.Sin(t * 2.3f) * 0.4f, MathF.Sin(t) * Radius);
    }
}

/// <summary>Shows the frame rate, refreshed four times a second.</summary>
public sealed class FrameRateLabel : Component
{
    Label? label;
    float next;

    protected override void OnStart() => label = GetComponent<Label>();

    protected override void OnUpdate()
    {
        if (label is null || Time.UnscaledTime < next)
            return;
        next = Time.UnscaledTime + 0.25f;
        // Measures the latest frame alone, not an average over the quarter second; a zero delta
        // shows 0 instead of dividing by it.
        var fps = Time.UnscaledDeltaTime > 0 ? 1f / Time.UnscaledDeltaTime : 0;
        label.Text = string.Create(CultureInfo.InvariantCulture, $"{fps:0} frames a second");
    }
}

/// <summary>A calm loop for the valley, synthesised once.</summary>
public static class ShowcaseMusic
{
    static AudioClip? clip;

    /// <summary>
    /// Each pattern has 16 steps, with chord and bass changing together every four. Keep the
    /// lengths equal, or the tracks drift apart.
    /// </summary>
    public static AudioClip Clip =>
        clip ??= new Song(92, 4)
            .Track(Instrument.Pad, "C4+E4+G4 - - - A3+C4+E4 - - - F3+A3+C4 - - - G3+B3+D4 - - -", stepsPerBeat: 1, volume: 0.35f)
            .Track(Instrument.Pluck, "E5 G5 C5 G5 E5 A5 C5 A5 F5 A5 C5 A5 D5 G5 B4 G5", stepsPerBeat: 1, volume: 0.25f, pan: 0.2f)
            .Track(Instrument.Bass, "C2 . . . A1 . . . F1 . . . G1 . . .", stepsPerBeat: 1, volume: 0.5f)
            .Render("Valley");
}
