using System.Numerics;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// A character's history of a pose its own code computes (the camera and the fire transform): one sample per tick
/// and one per render frame, so the server or a predicting client can rebuild what the player saw on screen at
/// the render alpha an input was taken at. It follows the controller's timing rules: fixed tick or render, how
/// its input authority renders, forced look prediction and the anti-jitter dead band.
/// </summary>
public sealed class TransformSampler
{
    public const int HISTORY_SIZE = KCCPoseHistory.HISTORY_SIZE;

    readonly KCCPoseHistory history = new();

    /// <summary>Missing samples are reported through the controller's log.</summary>
    public bool EnableLogs
    {
        get => history.EnableLogs;
        set => history.EnableLogs = value;
    }

    public void Sample(KCC kcc, Vector3 position, Quaternion rotation) => history.Sample(kcc, position, rotation);

    /// <summary>The pose at <paramref name="renderAlpha"/>; without the samples it needs, zero and identity, and false.</summary>
    public bool ResolveRenderPositionAndRotation(KCC kcc, float renderAlpha, out Vector3 renderPosition, out Quaternion renderRotation)
    {
        renderPosition = Vector3.Zero;
        renderRotation = Quaternion.Identity;
        if (history.TryResolve(kcc, renderAlpha, ref renderPosition, ref renderRotation))
            return true;
        renderPosition = Vector3.Zero;
        renderRotation = Quaternion.Identity;
        return false;
    }

    public KCCPoseHistory.TransformSample? GetFixedSample(int tick) => history.GetFixedSample(tick);

    public void Clear() => history.Clear();
}
