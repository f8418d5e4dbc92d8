using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// The jetpack every agent carries: on or off, full thrust or idle, whether the flight has left the ground, and the
/// fuel it burns. Switched on while standing, it stays on until the agent first leaves the ground, and goes off at
/// the next ground contact after that; empty, it stays on but gives no thrust.
/// </summary>
[ExecutionPriority(6000)]
public sealed partial class Jetpack : NetworkBehaviour
{
    public float InitialFuel = 100;
    public float MaxFuel = 100;
    public float IdleThrustConsumption = 7;
    public float FullThrustConsumption = 15;

    /// <summary>The body it flies; none means it never leaves the ground.</summary>
    public IAgentBody? Body;

    /// <summary>Whether the wearer lives; a dead wearer's jetpack switches off.</summary>
    public Func<bool>? IsAlive;

    /// <summary>Told every tick of flight: the gun goes to the holster while flying.</summary>
    public Action? DisarmWeapon;

    /// <summary>
    /// Set by a wearer that ticks the jetpack itself, between reading its input and the controller's move, so that
    /// the ground a tick sees is the one the last move left. A jetpack on its own ticks in its own turn.
    /// </summary>
    public bool TickedByWearer;

    /// <summary>Told when the networked on bit changes on this peer (model, sound, camera shake).</summary>
    public event Action<bool>? ActiveChanged;

    [Networked]
    partial int State { get; set; }

    [Networked]
    public partial float Fuel { get; private set; }

    const int ActiveBit = 1;
    const int FullThrustBit = 2;
    const int StartedBit = 4;
    const int HeldThrustIgnoredBit = 8;

    int localState;

    public bool IsActive => (State & ActiveBit) != 0;
    public bool HasStarted => (State & StartedBit) != 0;
    public bool IsRunning => IsActive && Fuel > 0;

    public bool FullThrust
    {
        get => (State & FullThrustBit) != 0;
        set => State = value ? State | FullThrustBit : State & ~FullThrustBit;
    }

    public override void Spawned()
    {
        localState = 0;
        if (!_defaultPitchTaken && EngineSound is { } engine)
        {
            DefaultPitch = _pitch = engine.Pitch;
            _defaultPitchTaken = true;
        }
        ResetTilt();
        if (HasStateAuthority)
        {
            State = 0;
            Fuel = 0;
            AddFuel(InitialFuel);
        }
        UpdateLocalState();
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        if (hasState)
            Deactivate();
        // Gone while flying, it takes its buzz off the camera it leaves behind.
        if ((localState & ActiveBit) != 0)
            ShakeCamera(false);
        localState = 0;
    }

    public bool Activate()
    {
        if (IsActive || Fuel <= 0)
            return false;
        State |= ActiveBit;
        UpdateLocalState();
        return true;
    }

    public void Deactivate()
    {
        if (!IsActive)
            return;
        State &= ~(ActiveBit | FullThrustBit | StartedBit | HeldThrustIgnoredBit);
        UpdateLocalState();
    }

    /// <summary>
    /// A thrust key already down when the jetpack came on is no thrust until it has been let go once: the press that
    /// leaves the airplane's seat is the thrust key too, and a player keeps it down until the fall shows on screen, a
    /// whole round trip on a client. Held, it climbs on full thrust and empties the tank far above the ground.
    /// </summary>
    public void IgnoreHeldThrust()
    {
        if (IsActive)
            State |= HeldThrustIgnoredBit;
    }

    /// <summary>The wearer's thrust key for this tick: full thrust while on and held, once any held-over press is let go.</summary>
    public void SetThrustInput(bool held)
    {
        if (!held)
            State &= ~HeldThrustIgnoredBit;
        FullThrust = IsActive && held && (State & HeldThrustIgnoredBit) == 0;
    }

    /// <summary>Refills the tank: false, changing nothing, when it is already full.</summary>
    public bool AddFuel(float amount)
    {
        if (Fuel >= MaxFuel)
            return false;
        Fuel = Math.Min(Fuel + amount, MaxFuel);
        return true;
    }

    public override void FixedUpdateNetwork()
    {
        if (!TickedByWearer)
            Tick();
        // A server that draws no frames leans the body in its ticks, so the hitboxes it records still lean.
        if (Runner is { RendersFrames: false } runner)
            RenderTilt(runner.DeltaTime);
    }

    /// <summary>
    /// The tick: off when the wearer dies; on and grounded before the first lift-off it waits, so a jetpack switched
    /// on while standing stays on the ground; once airborne, the next ground contact switches it off. Every tick of
    /// flight holsters the gun and burns fuel.
    /// </summary>
    public void Tick()
    {
        if (!IsActive)
            return;
        if (IsAlive?.Invoke() == false)
        {
            Deactivate();
            return;
        }
        var grounded = Body?.IsGrounded ?? true;
        if (!HasStarted)
        {
            if (!grounded)
                State |= StartedBit;
        }
        else if (grounded)
        {
            Deactivate();
            return;
        }
        UpdateLocalState();
        DisarmWeapon?.Invoke();
        Fuel = Math.Max(0, Fuel - (FullThrust ? FullThrustConsumption : IdleThrustConsumption) * Runner!.DeltaTime);
    }

    /// <summary>The engine's hum, looped; its volume and pitch follow the thrust.</summary>
    public AudioSource? EngineSound;

    /// <summary>The flames under the nozzles: a flicker while idling, a roar at full thrust, nothing without fuel.</summary>
    public ParticleSystem[] Exhausts = [];
    public float IdleThrustVolume = 0.6f;
    public float FullThrustVolume = 1;
    public float FullThrustPitch = 1.5f;
    public float EngineSoundChangeSpeed = 8;

    /// <summary>The engine sound's own pitch, taken when the jetpack spawns: idle goes back to it.</summary>
    public float DefaultPitch { get; private set; } = 1;
    public float IdleExhaustRate = 30;
    public float FullExhaustRate = 110;

    /// <summary>The rotor arms beside the pack, pitched forward or back with the move input; the left copies the right.</summary>
    public Transform? RightMount;
    public Transform? LeftMount;

    /// <summary>The rotors, spun about their own up axis faster with thrust.</summary>
    public Transform? RightPropeller;
    public Transform? LeftPropeller;
    public float MountForwardAngle = 30;
    public float MountBackwardAngle = -15;
    public float MountChangeSpeed = 8;
    public float IdlePropellerSpeed = 720;
    public float FullPropellerSpeed = 3500;
    public float PropellerSpeedChange = 8;

    /// <summary>The wearer's forward wish this frame, -1 to 1; none on peers that don't drive it.</summary>
    public Func<float>? ForwardInput;

    /// <summary>The shake the pilot's camera gets while flying, stronger at full thrust.</summary>
    public ShakeSetup? CameraPositionShake;
    public ShakeSetup? CameraRotationShake;
    public float FullThrustShakeMultiplier = 2;

    /// <summary>The local player's camera shake, when this jetpack is the local player's.</summary>
    public Func<ShakeEffect?>? CameraShake;

    /// <summary>The node the whole body hangs from, leaned with the flight; none keeps the body upright.</summary>
    public Transform? VisualsRoot;

    /// <summary>The point the body leans about: this far above the jetpack's own position, in world axes.</summary>
    public Vector3 CenterOfGravityOffset = new(0, 1.5f, 0);

    /// <summary>How fast the lean follows the flight velocity, per second.</summary>
    public float TiltChangeSpeed = 8;

    float _volume;
    float _pitch = 1;
    bool _defaultPitchTaken;
    Vector2 _tiltAngles;
    float _mountAngle;
    float _propellerSpeed;
    float _positionShakeMagnitude = -1;
    float _rotationShakeMagnitude = -1;

    public override void Render()
    {
        UpdateLocalState();
        var deltaTime = Time.DeltaTime;
        // The lean moves the hitboxes with the body, so every peer does it, a dedicated server too.
        RenderTilt(deltaTime);
        // Sound, flames and spinning rotors are for eyes and ears: a dedicated server has neither.
        if (Runner!.Mode == GameMode.Server)
            return;
        RenderEngine(deltaTime);
        RenderRotors(deltaTime);
        if (_positionShakeMagnitude >= 0 && CameraPositionShake is { } position)
            position.Magnitude = _positionShakeMagnitude * (FullThrust ? FullThrustShakeMultiplier : 1);
        if (_rotationShakeMagnitude >= 0 && CameraRotationShake is { } rotation)
            rotation.Magnitude = _rotationShakeMagnitude * (FullThrust ? FullThrustShakeMultiplier : 1);
    }

    /// <summary>The mount pitch for a forward wish: back at -1, forward at 1, linear between.</summary>
    public float MountAngleFor(float forward) =>
        MountBackwardAngle + (MountForwardAngle - MountBackwardAngle) * Math.Clamp((forward + 1) / 2, 0, 1);

    void RenderRotors(float deltaTime)
    {
        var target = MountAngleFor(HasInputAuthority && ForwardInput is { } forward ? forward() : 0);
        _mountAngle += (target - _mountAngle) * Math.Clamp(deltaTime * MountChangeSpeed, 0, 1);
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _mountAngle * MathF.PI / 180);
        if (RightMount is { } right)
            right.LocalRotation = pitch;
        if (LeftMount is { } left)
            left.LocalRotation = pitch;

        var speed =
            Fuel <= 0 ? 0
            : FullThrust ? FullPropellerSpeed
            : IdlePropellerSpeed;
        _propellerSpeed += (speed - _propellerSpeed) * Math.Clamp(deltaTime * PropellerSpeedChange, 0, 1);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _propellerSpeed * deltaTime * MathF.PI / 180);
        if (RightPropeller is { } a)
            a.LocalRotation *= turn;
        if (LeftPropeller is { } b)
            b.LocalRotation *= turn;
    }

    /// <summary>
    /// Leans the body with the flight velocity in the jetpack's own frame: into a sideways drift by a degree per metre
    /// a second, and forward or back by two, about a pivot at the chest. Out of thrust or landed, it eases upright.
    /// Every peer does it, the server too, so the hitboxes it records lean as the body is drawn.
    /// </summary>
    void RenderTilt(float deltaTime)
    {
        if (VisualsRoot is not { } visuals)
            return;
        // Upright on the ground stays upright: the sums below would give the same pose again.
        if (
            !IsRunning
            && _tiltAngles == Vector2.Zero
            && visuals.LocalRotation == Quaternion.Identity
            && visuals.LocalPosition == Vector3.Zero
        )
            return;
        var velocity =
            IsRunning && Body is { } body ? Vector3.Transform(body.RealVelocity, Quaternion.Inverse(Transform.Rotation)) : Vector3.Zero;
        var step = Math.Clamp(deltaTime * TiltChangeSpeed, 0, 1);
        _tiltAngles.X += (-velocity.X - _tiltAngles.X) * step;
        _tiltAngles.Y += (2 * velocity.Z - _tiltAngles.Y) * step;
        visuals.LocalRotation = TiltRotation(_tiltAngles);
        // About the pivot: the pivot stays where it is and the rest of the body swings round it.
        var pivot = Vector3.Transform(CenterOfGravityOffset, Quaternion.Inverse(Transform.Rotation));
        visuals.LocalPosition = pivot - Vector3.Transform(pivot, visuals.LocalRotation);
    }

    /// <summary>The lean in the jetpack's frame: a roll of x degrees about its forward axis, then a pitch of y about its right.</summary>
    public static Quaternion TiltRotation(Vector2 degrees) =>
        Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.X * MathF.PI / 180),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.Y * MathF.PI / 180)
        );

    /// <summary>Upright at once: a reused body starts a life without the lean of its last flight.</summary>
    void ResetTilt()
    {
        _tiltAngles = Vector2.Zero;
        if (VisualsRoot is { } visuals)
        {
            visuals.LocalPosition = Vector3.Zero;
            visuals.LocalRotation = Quaternion.Identity;
        }
    }

    void ShakeCamera(bool active)
    {
        if (!HasInputAuthority || CameraShake?.Invoke() is not { } shake)
            return;
        if (_positionShakeMagnitude < 0 && CameraPositionShake is { } p)
            _positionShakeMagnitude = p.Magnitude;
        if (_rotationShakeMagnitude < 0 && CameraRotationShake is { } r)
            _rotationShakeMagnitude = r.Magnitude;
        foreach (var setup in (ReadOnlySpan<ShakeSetup?>)[CameraPositionShake, CameraRotationShake])
        {
            if (setup is null)
                continue;
            if (active)
                shake.Play(setup, EShakeForce.Add);
            else
                shake.Stop(setup);
        }
    }

    void RenderEngine(float deltaTime)
    {
        var running = IsRunning;
        var full = running && FullThrust;
        var step = Math.Clamp(deltaTime * EngineSoundChangeSpeed, 0, 1);
        _volume += ((running ? (full ? FullThrustVolume : IdleThrustVolume) : 0) - _volume) * step;
        _pitch += ((full ? FullThrustPitch : DefaultPitch) - _pitch) * step;
        if (EngineSound is { } engine)
        {
            if (_volume > 0.01f && !engine.IsPlaying)
            {
                engine.Loop = true;
                engine.Play();
            }
            else if (_volume <= 0.01f && engine.IsPlaying)
                engine.Stop();
            engine.Volume = _volume;
            engine.Pitch = _pitch;
        }
        foreach (var flame in Exhausts)
        {
            flame.EmissionRate = full ? FullExhaustRate : IdleExhaustRate;
            if (running && !flame.IsPlaying)
                flame.Play();
            else if (!running && flame.IsPlaying)
                flame.Stop();
        }
    }

    void UpdateLocalState()
    {
        var state = State;
        var changed = ((state ^ localState) & ActiveBit) != 0;
        localState = state;
        if (!changed)
            return;
        var active = (state & ActiveBit) != 0;
        ShakeCamera(active);
        ActiveChanged?.Invoke(active);
    }
}
