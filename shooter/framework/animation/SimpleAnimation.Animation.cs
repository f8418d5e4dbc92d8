using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Framework;

public sealed partial class SimpleAnimation
{
    /// <summary>What a channel does at the end of a pass.</summary>
    public enum EPlayBehavior
    {
        None = 0,
        Once = 1,
        Restart = 2,
        PingPong = 3,

        /// <summary>Each pass starts where the last one ended and goes as far again.</summary>
        Continue = 4,
    }

    public enum EDirection
    {
        /// <summary>From the object's value to the channel's value.</summary>
        FromTransformValues = 0,

        /// <summary>From the channel's value back to the object's value.</summary>
        ToTransformValues = 1,
    }

    /// <summary>One eased channel: an offset (or absolute value), a pass length, a pause between passes and an end rule.</summary>
    [Serializable]
    public sealed class Animation
    {
        public Vector3 Value;
        public Ease Ease = Ease.Linear;

        /// <summary>Length of one pass; 0 or less switches the channel off.</summary>
        public float Duration;

        /// <summary>Wait before the first pass and between passes.</summary>
        public float Delay;
        public EPlayBehavior Behavior = EPlayBehavior.Once;
        public bool ValueIsAbsolute;
        public EDirection Direction = EDirection.FromTransformValues;

        bool _hasStarted;
        bool _isFinished;
        Vector3 _restartValue;
        float _currentTime;
        Vector3 _start;
        Vector3 _target;

        public bool HasStarted => _hasStarted;

        public bool CanUpdate => _hasStarted && !_isFinished;

        public Vector3 RestartValue => _restartValue;

        internal void Start(Vector3 current)
        {
            if (Behavior == EPlayBehavior.None || Value.LengthSquared() < 1e-10f || Duration <= 0)
                return;
            _restartValue = current;
            if (Direction == EDirection.FromTransformValues)
            {
                _start = current;
                _target = ValueIsAbsolute ? Value : current + Value;
            }
            else
            {
                _start = ValueIsAbsolute ? Value : current - Value;
                _target = current;
            }
            _hasStarted = true;
            _isFinished = false;
            _currentTime = -Delay;
        }

        internal void Stop()
        {
            _hasStarted = false;
            _isFinished = false;
        }

        internal Vector3 Evaluate(float deltaTime, bool reversed)
        {
            _currentTime += deltaTime;
            if (_currentTime >= Duration)
            {
                switch (Behavior)
                {
                    case EPlayBehavior.Once:
                        _isFinished = true;
                        return reversed ? _start : _target;
                    case EPlayBehavior.PingPong:
                        (_start, _target) = (_target, _start);
                        break;
                    case EPlayBehavior.Continue:
                        (_start, _target) = (_target, _target + (_target - _start));
                        break;
                }
                _currentTime -= Duration + Delay;
            }
            var t = _currentTime / Duration;
            if (reversed)
                t = 1 - t;
            return _start + (_target - _start) * Math.Clamp(Easing.Evaluate(Ease, t), 0, 1);
        }
    }
}
