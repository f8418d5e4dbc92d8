using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// Moves, turns and scales its object with up to three eased channels, one each for local position, rotation (Euler
/// degrees) and scale. It plays by itself when enabled, or on request, forwards or reversed.
/// </summary>
public sealed partial class SimpleAnimation : Component
{
    public float StartDelay;
    public Animation Translation = new();
    public Animation Rotation = new();
    public Animation Scale = new();
    public bool PlayAutomatically = true;

    /// <summary>Stopping puts the started channels back to the values they started from.</summary>
    public bool ResetOnStop = true;

    bool _hasStarted;
    float _delay;
    bool _playReversed;

    /// <summary>A channel that played once to its end still counts until stopped.</summary>
    public bool IsPlaying => Translation.HasStarted || Rotation.HasStarted || Scale.HasStarted;

    public void Play(float delay = 0, bool forceRestart = false)
    {
        if (IsPlaying && !forceRestart)
            return;
        Stop();
        _playReversed = false;
        StartChannels(delay);
    }

    /// <summary>Plays backwards: a channel that moves away from the object's pose jumps out and comes back to it.</summary>
    public void PlayReversed(float delay = 0)
    {
        Stop();
        _playReversed = true;
        StartChannels(delay);
    }

    public void Stop()
    {
        if (ResetOnStop)
        {
            if (Translation.HasStarted)
                Transform.LocalPosition = Translation.RestartValue;
            if (Rotation.HasStarted)
                Transform.LocalRotation = Rotations.FromEuler(Rotation.RestartValue);
            if (Scale.HasStarted)
                Transform.LocalScale = Scale.RestartValue;
            _playReversed = false;
        }
        Translation.Stop();
        Rotation.Stop();
        Scale.Stop();
    }

    void StartChannels(float delay)
    {
        Translation.Start(Transform.LocalPosition);
        Rotation.Start(Transform.LocalEulerAngles);
        Scale.Start(Transform.LocalScale);
        _delay = delay;
    }

    protected override void OnEnable()
    {
        if (PlayAutomatically)
            _delay = StartDelay;
    }

    protected override void OnDisable()
    {
        Stop();
        _hasStarted = false;
        _delay = 0;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        _delay -= dt;
        if (_delay > 0)
            return;
        if (!_hasStarted && PlayAutomatically)
        {
            _hasStarted = true;
            Play(0, false);
        }
        if (Translation.CanUpdate)
            Transform.LocalPosition = Translation.Evaluate(dt, _playReversed);
        if (Rotation.CanUpdate)
            Transform.LocalRotation = Rotations.FromEuler(Rotation.Evaluate(dt, _playReversed));
        if (Scale.CanUpdate)
            Transform.LocalScale = Scale.Evaluate(dt, _playReversed);
    }
}
