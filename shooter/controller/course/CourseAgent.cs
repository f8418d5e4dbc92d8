using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller.Course;

/// <summary>
/// A walker for the course: applies its player's input to the controller each tick (look, move, jump, aim) and
/// then steps the controller by hand, as the game's agents do; each frame it draws the controller and, for the
/// local player, places the third-person camera.
/// </summary>
public sealed class CourseAgent : NetworkBehaviour
{
    KCC _kcc = null!;
    PlatformProcessorBase? _platforms;

    /// <summary>Look change gathered by the local player but not yet sent in a tick, so the frame can show it at once.</summary>
    public Func<Vector2>? PendingLook;

    public Transform? CameraTransform;

    /// <summary>How often a jump took effect on this peer (counted where the tick is simulated for the first time).</summary>
    public int Jumps;

    public KCC Controller => _kcc;

    public override void Spawned()
    {
        _kcc = GetComponent<KCC>()!;
        _platforms = GetComponent<PlatformProcessorBase>();
        _kcc.SetManualUpdate(true);
        if (_platforms is not null)
            _kcc.InvokeOnSpawn(k => k.AddLocalProcessor(_platforms));
    }

    public override void FixedUpdateNetwork()
    {
        if (GetInput<CourseInput>(out var input))
        {
            _kcc.AddLookRotation(input.Look.X, input.Look.Y);
            var yaw = Rotations.Euler(0, _kcc.FixedData.LookYaw, 0);
            var move = new Vector3(input.Move.X, 0, input.Move.Y);
            _kcc.SetInputDirection(Vector3.Transform(move, yaw));
            if (input.Jump && _kcc.FixedData.IsGrounded)
                _kcc.Jump(AgentController.JumpImpulse);
            _kcc.SetAim(input.Aim);
        }
        _kcc.ManualFixedUpdate();
        if (_kcc.FixedData.HasJumped && Runner is { IsForward: true })
            Jumps++;
    }

    public override void Render()
    {
        if (HasInputAuthority && PendingLook is { } pending && _kcc.IsPredictingInRenderUpdate)
        {
            // The frame shows the look the player has given since the last tick, before any tick carries it.
            var look = pending();
            var fixedLook = _kcc.FixedData;
            _kcc.SetLookRotation(fixedLook.LookPitch + look.X, fixedLook.LookYaw + look.Y);
        }
        _kcc.ManualRenderUpdate();
        if (CameraTransform is not null && HasInputAuthority)
            PlaceCamera(CameraTransform);
    }

    void PlaceCamera(Transform camera)
    {
        var data = _kcc.RenderData;
        var aim = data.Aim;
        var pivot = Transform.Position + new Vector3(0, aim ? 1.55f : 1.45f, 0);
        var look = data.LookRotation;
        var back = Vector3.Transform(new Vector3(aim ? 0.8f : 0.45f, aim ? 0.3f : 0.25f, aim ? -1.9f : -3.6f), look);
        camera.Position = pivot + back;
        camera.Rotation = look;
        if (camera.Entity.GetComponent<Engine.Graphics.Camera>() is { } c)
            c.FieldOfView += ((aim ? 48 : 65) - c.FieldOfView) * MathF.Min(1, Engine.Time.UnscaledDeltaTime * 12);
    }
}
