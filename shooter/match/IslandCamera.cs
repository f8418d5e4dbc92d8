using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Match;

/// <summary>
/// A camera for looking the island over: orbit around a point (drag with the left button, scroll to zoom),
/// fly freely (right button held: mouse looks, WASD moves, Q/E down and up, Shift faster), and two presets:
/// 1 the airplane's height, 2 a player's eye on the ground.
/// </summary>
public sealed class IslandCamera : Component
{
    public Vector3 Target;
    public float Distance = 420;
    public float Yaw = 35;
    public float Pitch = 32;
    public Vector3 GroundEye;
    public float GroundYaw;

    /// <summary>Tops of the lifts, visited in turn with 3.</summary>
    public List<(Vector3 Top, float Yaw, float Height)> Lifts = [];
    int lift = -1;
    bool flying;

    /// <summary>High over the island, as a passenger in the airplane sees it.</summary>
    public void AirplaneView(Vector3 center, float islandWidth)
    {
        Target = center;
        Distance = islandWidth * 0.62f;
        Pitch = 34;
        Yaw = 32;
        flying = false;
        Apply();
    }

    /// <summary>Standing in the street at eye height, looking along it.</summary>
    public void GroundView(Vector3 eye, float yaw, float pitch = 4)
    {
        flying = true;
        Yaw = yaw;
        Pitch = pitch;
        Transform.SetPositionAndRotation(eye, Rotations.Euler(Pitch, Yaw, 0));
    }

    /// <summary>At the foot of the next lift's cliff, looking up its shaft.</summary>
    public void NextLift()
    {
        if (Lifts.Count == 0)
            return;
        lift = (lift + 1) % Lifts.Count;
        var (top, yaw, height) = Lifts[lift];
        var turn = Rotations.Euler(0, yaw, 0);
        var eye = top + Vector3.Transform(new Vector3(7, 1.7f - height, 18), turn);
        var target = top + Vector3.Transform(new Vector3(0, -height * 0.45f, 2), turn);
        var look = target - eye;
        GroundView(
            eye,
            MathF.Atan2(look.X, look.Z) * Rotations.Rad2Deg,
            MathF.Atan2(-look.Y, new Vector2(look.X, look.Z).Length()) * Rotations.Rad2Deg
        );
    }

    protected override void OnLateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        if (Input.GetKeyDown(Key.Digit1))
            AirplaneView(Target, Distance / 0.62f);
        if (Input.GetKeyDown(Key.Digit2))
            GroundView(GroundEye, GroundYaw);
        if (Input.GetKeyDown(Key.Digit3))
            NextLift();
        if (Input.GetMouseButton(MouseButton.Right))
        {
            flying = true;
            Yaw += Input.MouseDelta.X * 0.2f;
            Pitch = Math.Clamp(Pitch + Input.MouseDelta.Y * 0.2f, -85, 85);
        }
        if (flying)
        {
            var rotation = Rotations.Euler(Pitch, Yaw, 0);
            var speed = (Input.GetKey(Key.LeftShift) ? 60 : 15) * dt;
            var move = Vector3.Zero;
            if (Input.GetKey(Key.W))
                move += Vector3.UnitZ;
            if (Input.GetKey(Key.S))
                move -= Vector3.UnitZ;
            if (Input.GetKey(Key.D))
                move += Vector3.UnitX;
            if (Input.GetKey(Key.A))
                move -= Vector3.UnitX;
            var position = Transform.Position + Vector3.Transform(move, rotation) * speed;
            if (Input.GetKey(Key.E))
                position.Y += speed;
            if (Input.GetKey(Key.Q))
                position.Y -= speed;
            Transform.SetPositionAndRotation(position, rotation);
            return;
        }
        if (Input.GetMouseButton(MouseButton.Left) && !Input.GetMouseButtonDown(MouseButton.Left))
        {
            Yaw += Input.MouseDelta.X * 0.25f;
            Pitch = Math.Clamp(Pitch - Input.MouseDelta.Y * 0.25f, 5, 85);
        }
        Distance = Math.Clamp(Distance - Input.MouseScroll.Y * Distance * 0.08f, 20, 1200);
        Apply();
    }

    void Apply()
    {
        var rotation = Rotations.Euler(Pitch, Yaw, 0);
        Transform.SetPositionAndRotation(Target - Vector3.Transform(Vector3.UnitZ, rotation) * Distance, rotation);
    }
}
