/*
 * Computes the offset of a single shake, frame by frame, as a chain of eased moves. ShakeEffect
 * takes an instance from a pool, calls Reset before the first GetOffset, calls GetOffset once per
 * update and hands the instance back when it is finished or stopped. Two countdowns drive it:
 * Cooldown for the whole shake, which ShakeEffect may also change while it runs, and
 * _changeCooldown for the current move.
 */
using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Framework;

public sealed partial class ShakeEffect
{
    /// <summary>
    /// One running shake: moves from offset to offset, each swinging roughly back across the rest position, with an
    /// amplitude that rises over the fade-in and falls over the fade-out, and a last move that lands on rest exactly
    /// as the shake ends.
    /// </summary>
    public sealed class ShakeData
    {
        public ShakeSetup Setup = null!;

        /// <summary>Time left; the shake ends at 0.</summary>
        public float Cooldown;

        float _elapsedTime;
        float _normalChangeDuration;
        float _changeDuration;
        Vector3 _startPosition;
        Vector3 _targetPosition;
        float _changeCooldown;
        Vector3 _lastOffset;

        public bool IsFinished => Cooldown <= 0;

        public void Reset(ShakeSetup setup)
        {
            Setup = setup;
            Cooldown = setup.Duration;
            _elapsedTime = 0;
            _normalChangeDuration = _changeDuration = 1 / setup.Frequency;
            _changeCooldown = 0;
            _startPosition = _targetPosition = _lastOffset = Vector3.Zero;
        }

        public Vector3 GetOffset(float deltaTime)
        {
            var setup = Setup;
            var oldCooldown = Cooldown;
            var oldElapsed = _elapsedTime;
            Cooldown -= deltaTime;
            _changeCooldown -= deltaTime;
            _elapsedTime += deltaTime;
            var half = _normalChangeDuration * 0.5f;
            // True on the frame where the time left crosses half a swing, enough for the way back
            // from edge to rest: at Frequency 10, half is 0.05, so a step from 0.06 to 0.04
            // triggers it.
            var returning = Cooldown <= half && oldCooldown > half;
            if (_changeCooldown <= 0 || returning)
            {
                // Sampled only when a move begins, so fades advance per move, not per frame.
                var amplitude = AmplitudeFactor(setup) * setup.Magnitude;
                _normalChangeDuration = 1 / setup.Frequency;
                if (returning)
                {
                    // The running swing may be cut midway; starting from its target instead would
                    // make the object jump.
                    _startPosition = _lastOffset;
                    _targetPosition = Vector3.Zero;
                    // Adding deltaTime back counts this frame as part of the move: 0.06 long with
                    // 0.04 left gives t = 0.33.
                    _changeDuration = Cooldown + deltaTime;
                    _changeCooldown = Cooldown;
                }
                else
                {
                    Vector3 direction;
                    // Tests the old value because _elapsedTime has already advanced.
                    if (oldElapsed == 0)
                    {
                        _startPosition = Vector3.Zero;
                        direction = GlobalRandom.OnUnitSphere * setup.Axis;
                        // Rest to edge is half a full swing, so it gets half the time.
                        _changeDuration = _normalChangeDuration * 0.5f;
                    }
                    else
                    {
                        _startPosition = _targetPosition;
                        var turn = Rotations.FromEuler(SwingDegrees(), SwingDegrees(), SwingDegrees());
                        direction = Vector3.Transform(-_targetPosition, turn) * setup.Axis;
                        _changeDuration = _normalChangeDuration;
                    }
                    var length = direction.Length();
                    // Only the proportions of Axis matter, as length comes from amplitude. On the
                    // last frame after the closing move the old target is zero, and the guard
                    // keeps the offset at rest instead of dividing by zero.
                    direction = length > 1e-5f ? direction / length : Vector3.Zero;
                    _targetPosition = direction * amplitude;
                    // Adding keeps the overshoot of the move that just ended.
                    _changeCooldown += _changeDuration;
                }
            }
            var t = 1 - _changeCooldown / _changeDuration;
            var e = Math.Clamp(Easing.Evaluate(setup.Ease, t), 0, 1);
            _lastOffset = _startPosition + (_targetPosition - _startPosition) * e;
            return _lastOffset;
        }

        float AmplitudeFactor(ShakeSetup setup)
        {
            // Fade-in wins where the two fades overlap.
            if (setup.FadeIn > 0 && _elapsedTime < setup.FadeIn)
                return _elapsedTime / setup.FadeIn;
            if (setup.FadeOut > 0 && Cooldown < setup.FadeOut)
                return Cooldown / setup.FadeOut;
            return 1;
        }

        static float SwingDegrees() => GlobalRandom.Range(-60, 60);
    }
}
