using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// Records the pose of an object that moves with a controller once per tick and once per frame, and gives its
/// render pose between ticks from those samples and the controller's history, teleports and dead band.
/// </summary>
public sealed class KCCTransformSampler : Component
{
    public const int HISTORY_SIZE = 60;

    public sealed class TransformSample
    {
        public int Tick;
        public float Alpha;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;

        internal void Set(int tick, float alpha, Transform target)
        {
            Tick = tick;
            Alpha = alpha;
            Position = target.Position;
            Rotation = target.Rotation;
        }
    }

    public Transform? _target;
    public bool _enableLogs;
    TransformSample?[]? _samples;
    readonly TransformSample _lastFixedSample = new();
    readonly TransformSample _lastRenderSample = new();
    int _lastPredictedFixedTick;
    int _lastPredictedRenderFrame;

    Transform Target => _target ?? Transform;

    public void Sample(KCC kcc)
    {
        _samples ??= new TransformSample?[HISTORY_SIZE];
        var tick = kcc.Runner?.Tick ?? 0;
        if (kcc.IsInFixedUpdate)
            SampleFixedUpdate(tick);
        else
            SampleRenderUpdate(tick, kcc.Runner?.LocalAlpha ?? 0);
    }

    void SampleFixedUpdate(int tick)
    {
        var slot = _samples![tick % HISTORY_SIZE] ??= new TransformSample();
        slot.Set(tick, 1, Target);
        _lastFixedSample.Tick = slot.Tick;
        _lastFixedSample.Alpha = slot.Alpha;
        _lastFixedSample.Position = slot.Position;
        _lastFixedSample.Rotation = slot.Rotation;
        _lastPredictedFixedTick = tick;
    }

    void SampleRenderUpdate(int tick, float renderAlpha)
    {
        _lastRenderSample.Set(tick, renderAlpha, Target);
        _lastPredictedRenderFrame = (int)Engine.Time.Frame;
    }

    TransformSample? GetFixedSample(int tick)
    {
        if (tick < 0 || _samples is null)
            return null;
        var s = _samples[tick % HISTORY_SIZE];
        return s is not null && s.Tick == tick ? s : null;
    }

    public bool ResolveRenderPositionAndRotation(KCC kcc, float renderAlpha, out Vector3 renderPosition, out Quaternion renderRotation)
    {
        renderPosition = Target.Position;
        renderRotation = Target.Rotation;
        if (_samples is null)
            return false;
        var alpha = Math.Clamp(renderAlpha, 0f, 1f);
        var t = kcc.Runner?.Tick ?? 0;
        var f = (int)Engine.Time.Frame;
        var s = kcc.Settings;
        KCCData? early,
            late;
        TransformSample? e,
            l;
        var subtract = false;
        bool antiJitter;
        string? error = null;

        if (kcc.IsInFixedUpdate)
        {
            switch (s.InputAuthorityBehavior)
            {
                case EKCCAuthorityBehavior.PredictFixed_InterpolateRender when !s.ForcePredictedLookRotation:
                    (early, late, e, l) = (
                        kcc.GetHistoryData(t - 2),
                        kcc.GetHistoryData(t - 1),
                        GetFixedSample(t - 2),
                        GetFixedSample(t - 1)
                    );
                    break;
                case EKCCAuthorityBehavior.PredictFixed_InterpolateRender:
                    (early, late, e, l) = (kcc.GetHistoryData(t - 2), kcc.GetHistoryData(t - 1), GetFixedSample(t - 1), GetFixedSample(t));
                    subtract = true;
                    error =
                        _lastPredictedFixedTick < t
                            ? Text("tick", "The KCC has Force Predicted Look Rotation enabled", "therefore Sample() must be called")
                        : kcc.LastPredictedFixedTick < t
                            ? Text(
                                "tick",
                                "The KCC has Force Predicted Look Rotation enabled",
                                "and must run fixed update for current tick"
                            )
                        : null;
                    break;
                case EKCCAuthorityBehavior.PredictFixed_PredictRender:
                    (early, late, e, l) = (kcc.GetHistoryData(t - 1), kcc.GetHistoryData(t), GetFixedSample(t - 1), GetFixedSample(t));
                    error =
                        _lastPredictedFixedTick < t
                            ? Text("tick", "The KCC is set to predict in render", "therefore Sample() must be called")
                        : kcc.LastPredictedFixedTick < t
                            ? Text("tick", "The KCC is set to predict in render", "and must run fixed update for current tick")
                        : null;
                    break;
                default:
                    throw new NotImplementedException(s.InputAuthorityBehavior.ToString());
            }
            antiJitter = true;
        }
        else
        {
            switch (s.InputAuthorityBehavior)
            {
                case EKCCAuthorityBehavior.PredictFixed_InterpolateRender when !s.ForcePredictedLookRotation:
                    (early, late, e, l) = (kcc.GetHistoryData(t - 1), kcc.GetHistoryData(t), GetFixedSample(t - 1), GetFixedSample(t));
                    antiJitter = !kcc.IsPredictingInRenderUpdate;
                    break;
                case EKCCAuthorityBehavior.PredictFixed_InterpolateRender:
                    (early, late, e, l) = (kcc.GetHistoryData(t - 1), kcc.GetHistoryData(t), _lastFixedSample, _lastRenderSample);
                    alpha = Rescale(alpha);
                    antiJitter = false;
                    error =
                        _lastPredictedRenderFrame < f
                            ? Text("frame", "The KCC has Force Predicted Look Rotation enabled", "therefore Sample() must be called")
                        : kcc.LastPredictedRenderFrame < f
                            ? Text(
                                "frame",
                                "The KCC has Force Predicted Look Rotation enabled",
                                "and must run render update for current frame"
                            )
                        : null;
                    break;
                case EKCCAuthorityBehavior.PredictFixed_PredictRender:
                    (early, late, e, l) = (kcc.FixedData, kcc.RenderData, _lastFixedSample, _lastRenderSample);
                    alpha = Rescale(alpha);
                    antiJitter = !kcc.IsPredictingInRenderUpdate && !s.ForcePredictedLookRotation;
                    error =
                        _lastPredictedRenderFrame < f
                            ? Text("frame", "The KCC is set to predict in render", "therefore Sample() must be called")
                        : kcc.LastPredictedRenderFrame < f
                            ? Text("frame", "The KCC is set to predict in render", "and must run render update for current frame")
                        : null;
                    break;
                default:
                    throw new NotImplementedException(s.InputAuthorityBehavior.ToString());
            }
        }

        if (error is not null)
        {
            if (_enableLogs)
                kcc.LogError(error);
            return false;
        }
        if (e is null || l is null)
        {
            if (_enableLogs)
                kcc.LogWarning("Missing data for calculation of render position and rotation.");
            return false;
        }
        if (late is { HasTeleported: true })
        {
            renderPosition = l.Position;
            renderRotation = l.Rotation;
            return true;
        }
        var delta = early is not null && late is not null ? late.TargetPosition - early.TargetPosition : Vector3.Zero;
        var position = e.Position + (l.Position - e.Position) * alpha;
        var band = s.AntiJitterDistance;
        if (
            antiJitter
            && kcc.ActiveFeatures.Has(EKCCFeature.AntiJitter)
            && band != Vector2.Zero
            && (MathF.Abs(delta.X) >= 0.0001f || MathF.Abs(delta.Y) >= 0.0001f || MathF.Abs(delta.Z) >= 0.0001f)
        )
        {
            var bandH = MathF.Min(new Vector2(delta.X, delta.Z).Length(), band.X);
            var bandV = MathF.Min(MathF.Abs(delta.Y), band.Y);
            var o = position.Y - e.Position.Y;
            var y =
                MathF.Abs(o) > 0.000001f && MathF.Abs(o) > bandV ? e.Position.Y + o * (MathF.Abs(o) - bandV) / MathF.Abs(o) : e.Position.Y;
            var dx = position.X - e.Position.X;
            var dz = position.Z - e.Position.Z;
            var h = MathF.Sqrt(dx * dx + dz * dz);
            float x = e.Position.X,
                z = e.Position.Z;
            if (h > 0.000001f && h > bandH)
            {
                x += dx * (h - bandH) / h;
                z += dz * (h - bandH) / h;
            }
            position = new Vector3(x, y, z);
        }
        if (subtract)
            position -= delta;
        renderPosition = position;
        renderRotation = Rotations.Slerp(e.Rotation, l.Rotation, alpha);
        return true;
    }

    float Rescale(float alpha)
    {
        var r = _lastRenderSample.Alpha;
        if (alpha > r)
            return 1;
        return r > 0.000001f ? Math.Clamp(alpha / r, 0, 1) : alpha;
    }

    static string Text(string when, string reason, string requirement) =>
        requirement.StartsWith("therefore", StringComparison.Ordinal)
            ? $"Missing data for calculation of render position and rotation for current {when}. {reason}, {requirement} before this method!"
            : $"Missing data for calculation of render position and rotation for current {when}. {reason} {requirement} before calling this method!";
}
