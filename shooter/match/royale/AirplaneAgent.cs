using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Match;

/// <summary>What a passenger asks of the match rules: to leave the airplane along a direction.</summary>
public interface IAirplaneJumps
{
    bool RequestAirplaneJump(PlayerRef player, Vector3 direction);
}

/// <summary>
/// A player's stand-in while in the airplane: it sits on the seat, turns with the player's look, carries the camera
/// of whoever watches it, asks the rules for a jump when jump goes down, and keeps its player's area of interest
/// ahead of the airplane. Its look rotation is local to the seat, so it turns with the airplane.
/// </summary>
[ExecutionPriority(10)]
public sealed partial class AirplaneAgent : NetworkBehaviour
{
    /// <summary>Mouse counts to look input, before the user's sensitivity.</summary>
    public const float MouseLookScale = 0.075f;

    /// <summary>Touch travel in centimetres to look input.</summary>
    public const float TouchLookScale = 32;

    public const float MaxLookPitch = 85;

    /// <summary>Pose of the camera while the local view follows this passenger.</summary>
    public Transform? CameraTransform;

    /// <summary>Interest kept ahead of the passenger: (metres ahead, radius).</summary>
    static readonly (float Ahead, float Radius)[] InterestSpheres = [(25, 50), (100, 75), (175, 100)];

    [Networked]
    public partial Airplane? Airplane { get; set; }

    [Networked]
    partial Quaternion LookRotation { get; set; }

    [Networked]
    partial GameplayInput LastKnownInput { get; set; }

    bool _jump;
    bool _isParented;
    Vector2 _lookRotationDelta;
    readonly SmoothVector2 _smoothLookRotationDelta = new(256);
    UIMobileInputView? _mobileInputView;
    NetworkRunner? _listenedRunner;
    SceneContext? _context;

    public bool IsParented => _isParented;

    /// <summary>The look rotation, relative to the seat.</summary>
    public Quaternion LocalLookRotation => LookRotation;

    SceneContext? Context => _context ??= Runner?.Scene.FindFirst<Scene>(includeInactive: true)?.Context;

    public override void Spawned()
    {
        _smoothLookRotationDelta.ClearValues();
        _context = null;
        _mobileInputView = null;
        _jump = false;
        _lookRotationDelta = Vector2.Zero;
        var runner = Runner!;
        runner.Input -= OnInput;
        runner.Input += OnInput;
        _listenedRunner = runner;
        LookRotation = Transform.LocalRotation;
        if (HasInputAuthority && Context is { } context)
            context.WaitingAgentTransform = Transform;
        _isParented = false;
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        if (_listenedRunner is { } listened)
            listened.Input -= OnInput;
        _listenedRunner = null;
        if (Context is { } context && context.WaitingAgentTransform == Transform)
            context.WaitingAgentTransform = null;
        // A pooled passenger must not stay on the seat of an airplane it no longer belongs to.
        if (_isParented)
            Transform.SetParent(null, false);
        _isParented = false;
        _context = null;
    }

    bool TakesInput(out SceneContext context)
    {
        context = Context!;
        if (!HasInputAuthority || context is not { HasInput: true })
            return false;
        if (Input.CursorVisible && !SimulatesTouch(context))
            return false;
        // The drop viewer flies the airplane with no rules at all; in a match, input waits for the match to run.
        return context.GameplayMode is null or { State: GameplayMode.EState.Active };
    }

    static bool SimulatesTouch(SceneContext context) =>
        context.Settings?.SimulateMobileInput ?? Global.Settings?.SimulateMobileInput ?? false;

    static bool IsTouchPlatform => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    protected override void OnUpdate()
    {
        if (Object is not { IsValid: true } || !TakesInput(out var context))
            return;
        Vector2 look;
        if (!IsTouchPlatform && !SimulatesTouch(context))
        {
            look = Input.MouseDelta * MouseLookScale;
            _jump |= Input.GetKeyDown(Key.Space);
        }
        else if (_mobileInputView is null)
        {
            // What the touch view gathered before the passenger existed belongs to nobody.
            _mobileInputView = context.UI?.Get<UIMobileInputView>();
            if (_mobileInputView is { } fresh)
                fresh.Look = Vector2.Zero;
            look = Vector2.Zero;
        }
        else
        {
            look = _mobileInputView.Look * TouchLookScale;
            _mobileInputView.Look = Vector2.Zero;
            _jump |= _mobileInputView.Jump;
        }
        var sensitivity = context.RuntimeSettings?.Sensitivity ?? Global.RuntimeSettings?.Sensitivity ?? 1;
        _lookRotationDelta += InputUtility.GetSmoothLookRotationDelta(
            _smoothLookRotationDelta,
            new Vector2(-look.Y, look.X),
            sensitivity,
            0.025f
        );
    }

    void OnInput(NetworkRunner runner, NetworkInput input)
    {
        if (
            Object is not { IsValid: true }
            || input.Player != Object.InputAuthority
            || !HasInputAuthority
            || Context is not { HasInput: true }
        )
            return;
        var record = new GameplayInput { LookRotationDelta = _lookRotationDelta };
        record.Jump = _jump;
        input.Set(record);
        _jump = false;
        _lookRotationDelta = Vector2.Zero;
    }

    void AttachToSeat()
    {
        if (_isParented || Airplane is not { } airplane)
            return;
        // The seat's pose is taken over: the passenger's own local pose is what it keeps.
        Transform.SetParent(airplane.AgentPosition, worldPositionStays: false);
        _isParented = true;
    }

    public override void FixedUpdateNetwork()
    {
        AttachToSeat();
        if (IsProxy)
            return;
        var runner = Runner!;
        var player = Object!.InputAuthority;
        if (GetInput(out GameplayInput input))
        {
            LookRotation = Turn(LookRotation, input.LookRotationDelta);
            Transform.LocalRotation = LookRotation;
            var previous = LastKnownInput;
            if (input.WasPressed(EGameplayInputAction.Jump, previous) && Context?.GameplayMode is IAirplaneJumps rules)
            {
                var direction = Vector3.Transform(Vector3.UnitZ, Transform.Rotation);
                if (rules.RequestAirplaneJump(player, direction))
                    return;
            }
            LastKnownInput = input;
        }
        if (HasStateAuthority && runner.GetAreaOfInterestCells(player) is { } cells)
        {
            // Ahead in the world, where the passenger looks: the seat's turn is part of it.
            var forward = Transform.Forward;
            var from = Transform.Position;
            cells.Clear();
            foreach (var (ahead, radius) in InterestSpheres)
                InterestGrid.AddSphere(cells, from + forward * ahead, radius);
        }
    }

    public override void Render()
    {
        if (Context is not { } context || context.ObservedPlayerRef != Object!.InputAuthority)
            return;
        AttachToSeat();
        Transform.LocalRotation = Turn(LookRotation, _lookRotationDelta);
        if (CameraTransform is { } pose && context.Camera?.Camera is { } camera)
            camera.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    /// <summary>The rotation turned by (pitch, yaw) degrees, pitch held within ±85°.</summary>
    public static Quaternion Turn(Quaternion rotation, Vector2 delta)
    {
        if (delta.LengthSquared() < 1e-10f)
            return rotation;
        var angles = KCCUtility.GetClampedEulerLookRotation(rotation);
        var pitch = Math.Clamp(angles.X + delta.X, -MaxLookPitch, MaxLookPitch);
        var yaw = angles.Y + delta.Y;
        return Rotations.Euler(pitch, yaw, 0);
    }
}
