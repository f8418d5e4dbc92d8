using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// A pose that moves with a controller, recorded once per tick and once per frame, and rebuilt between ticks at any
/// render alpha from those samples and the controller's history, teleports and dead band. The controller's sampler
/// component and the game's own samplers keep one each.
/// </summary>
public sealed class KCCPoseHistory
{
    public const int HISTORY_SIZE = 60;

    public sealed class TransformSample
    {
        public int Tick;
        public float Alpha;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;

        internal void Set(int tick, float alpha, Vector3 position, Quaternion rotation)
        {
            Tick = tick;
            Alpha = alpha;
            Position = position;
            Rotation = rotation;
        }
    }

    public bool EnableLogs;
    TransformSample?[]? _samples;
    readonly TransformSample _lastFixedSample = new();
    readonly TransformSample _lastRenderSample = new();
    int _lastPredictedFixedTick;
    int _lastPredictedRenderFrame;

    /// <summary>Whether any sample was ever taken.</summary>
    public bool HasSamples => _samples is not null;

    /// <summary>Inside the controller's tick the sample files under the current tick; otherwise it is the frame's.</summary>
    public void Sample(KCC kcc, Vector3 position, Quaternion rotation)
    {
        _samples ??= new TransformSample?[HISTORY_SIZE];
        var tick = kcc.Runner?.Tick ?? 0;
        if (kcc.IsInFixedUpdate)
            SampleFixedUpdate(tick, position, rotation);
        else
            SampleRenderUpdate(tick, kcc.Runner?.LocalAlpha ?? 0, position, rotation);
    }

    void SampleFixedUpdate(int tick, Vector3 position, Quaternion rotation)
    {
        var slot = _samples![tick % HISTORY_SIZE] ??= new TransformSample();
        slot.Set(tick, 1, position, rotation);
        _lastFixedSample.Tick = slot.Tick;
        _lastFixedSample.Alpha = slot.Alpha;
        _lastFixedSample.Position = slot.Position;
        _lastFixedSample.Rotation = slot.Rotation;
        _lastPredictedFixedTick = tick;
    }

    void SampleRenderUpdate(int tick, float renderAlpha, Vector3 position, Quaternion rotation)
    {
        _lastRenderSample.Set(tick, renderAlpha, position, rotation);
        _lastPredictedRenderFrame = (int)Engine.Time.Frame;
    }

    /// <summary>The ring's sample of that tick; none for a negative tick or a slot that has moved on.</summary>
    public TransformSample? GetFixedSample(int tick)
    {
        if (tick < 0 || _samples is null)
            return null;
        var s = _samples[tick % HISTORY_SIZE];
        return s is not null && s.Tick == tick ? s : null;
    }

    /// <summary>
    /// Empties the ring; the last fixed and render samples stay. The samples themselves are kept for the next life,
    /// under a tick none asks for, so a respawn builds no new ones.
    /// </summary>
    public void Clear()
    {
        if (_samples is null)
            return;
        foreach (var s in _samples)
            s?.Set(-1, 0, default, Quaternion.Identity);
    }

    /// <summary>
    /// The pose at <paramref name="renderAlpha"/>; false when a needed sample is missing, and then the outputs are
    /// untouched, so each caller chooses its own failure pose.
    /// </summary>
    public bool TryResolve(KCC kcc, float renderAlpha, ref Vector3 renderPosition, ref Quaternion renderRotation)
    {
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
                    error = Missing(
                        inTick: true,
                        "The KCC has Force Predicted Look Rotation enabled",
                        _lastPredictedFixedTick,
                        kcc.LastPredictedFixedTick,
                        t
                    );
                    break;
                case EKCCAuthorityBehavior.PredictFixed_PredictRender:
                    (early, late, e, l) = (kcc.GetHistoryData(t - 1), kcc.GetHistoryData(t), GetFixedSample(t - 1), GetFixedSample(t));
                    error = Missing(
                        inTick: true,
                        "The KCC is set to predict in render",
                        _lastPredictedFixedTick,
                        kcc.LastPredictedFixedTick,
                        t
                    );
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
                    error = Missing(
                        inTick: false,
                        "The KCC has Force Predicted Look Rotation enabled",
                        _lastPredictedRenderFrame,
                        kcc.LastPredictedRenderFrame,
                        f
                    );
                    break;
                case EKCCAuthorityBehavior.PredictFixed_PredictRender:
                    (early, late, e, l) = (kcc.FixedData, kcc.RenderData, _lastFixedSample, _lastRenderSample);
                    alpha = Rescale(alpha);
                    antiJitter = !kcc.IsPredictingInRenderUpdate && !s.ForcePredictedLookRotation;
                    error = Missing(
                        inTick: false,
                        "The KCC is set to predict in render",
                        _lastPredictedRenderFrame,
                        kcc.LastPredictedRenderFrame,
                        f
                    );
                    break;
                default:
                    throw new NotImplementedException(s.InputAuthorityBehavior.ToString());
            }
        }

        if (error is not null)
        {
            if (EnableLogs)
                kcc.LogError(error);
            return false;
        }
        if (e is null || l is null)
        {
            if (EnableLogs)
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

    /// <summary>
    /// Why the render pose can't be worked out for the current tick or frame, or null when it can: this history must
    /// have sampled it, and the controller must have run its update for it.
    /// </summary>
    static string? Missing(bool inTick, string reason, double sampled, double ran, double now)
    {
        // Asked every shot, so the text is only built when there is something to say.
        if (sampled >= now && ran >= now)
            return null;
        var when = inTick ? "tick" : "frame";
        var missing = $"Missing data for calculation of render position and rotation for current {when}. {reason}";
        if (sampled < now)
            return $"{missing}, therefore Sample() must be called before this method!";
        if (ran < now)
            return $"{missing} and must run {(inTick ? "fixed" : "render")} update for current {when} before calling this method!";
        return null;
    }
}
