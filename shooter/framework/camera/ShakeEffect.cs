using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// Shakes its object with small eased random offsets to its local position or rotation. Shakes run side by side and
/// their offsets add up; with none running the object is held at the pose it was created with.
/// </summary>
public sealed partial class ShakeEffect : Component
{
    public ShakeSetup? _defaultSetup;

    readonly List<ShakeData> _activeShakes = new(32);
    Vector3 _defaultPosition;
    Quaternion _defaultRotation = Quaternion.Identity;

    public bool IsPlaying => _activeShakes.Count > 0;

    /// <summary>
    /// This frame's shake, local to the object: for an object that something else places every frame (a camera
    /// following a player), to be added on top of that placement.
    /// </summary>
    public Vector3 PositionOffset { get; private set; }

    public Quaternion RotationOffset { get; private set; } = Quaternion.Identity;

    internal IReadOnlyList<ShakeData> ActiveShakes => _activeShakes;

    protected override void OnCreate()
    {
        _defaultPosition = Transform.LocalPosition;
        _defaultRotation = Transform.LocalRotation;
    }

    public void Play(EShakeForce force = EShakeForce.None) => Play(_defaultSetup, force);

    public void Play(ShakeSetup? setup, EShakeForce force = EShakeForce.None)
    {
        if (setup is null || setup.Target == EShakeTarget.None || setup.Duration <= 0 || setup.Magnitude <= 0)
            return;
        if (_activeShakes.Count > 0 && force != EShakeForce.Add)
        {
            if (force == EShakeForce.None)
                return;
            foreach (var shake in _activeShakes)
                if (shake.Setup == setup)
                {
                    // Extended, not restarted: the fade-in it already went through is not repeated.
                    shake.Cooldown = MathF.Max(shake.Cooldown, setup.Duration - setup.FadeIn);
                    return;
                }
        }
        var data = Pool<ShakeData>.Shared.Get();
        data.Reset(setup);
        _activeShakes.Add(data);
    }

    /// <summary>An immediate stop removes the setup's first shake; a fading one shortens all of them to its fade-out.</summary>
    public void Stop(ShakeSetup setup, bool immediate = false)
    {
        for (var i = 0; i < _activeShakes.Count; i++)
        {
            var shake = _activeShakes[i];
            if (shake.Setup != setup)
                continue;
            if (immediate || setup.FadeOut <= 0)
            {
                _activeShakes.RemoveAt(i);
                Pool<ShakeData>.Shared.Return(shake);
                return;
            }
            shake.Cooldown = MathF.Min(shake.Cooldown, setup.FadeOut);
        }
    }

    public void Stop(bool immediate = false)
    {
        for (var i = _activeShakes.Count - 1; i >= 0; i--)
            if (i < _activeShakes.Count)
                Stop(_activeShakes[i].Setup, immediate);
    }

    protected override void OnUpdate()
    {
        if (_activeShakes.Count == 0)
        {
            PositionOffset = Vector3.Zero;
            RotationOffset = Quaternion.Identity;
            Transform.SetLocalPositionAndRotation(_defaultPosition, _defaultRotation);
            return;
        }
        var position = Vector3.Zero;
        var angles = Vector3.Zero;
        var dt = Time.DeltaTime;
        foreach (var shake in _activeShakes)
        {
            var offset = shake.GetOffset(dt);
            if (shake.Setup.Target == EShakeTarget.Position)
                position += offset;
            else
                angles += offset;
        }
        PositionOffset = position;
        RotationOffset = Rotations.FromEuler(angles);
        Transform.SetLocalPositionAndRotation(_defaultPosition + position, _defaultRotation * RotationOffset);
        for (var i = _activeShakes.Count - 1; i >= 0; i--)
            if (_activeShakes[i].IsFinished)
            {
                Pool<ShakeData>.Shared.Return(_activeShakes[i]);
                _activeShakes.RemoveAt(i);
            }
    }
}
