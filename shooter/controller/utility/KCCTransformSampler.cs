using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// Records the pose of an object that moves with a controller once per tick and once per frame, and gives its
/// render pose between ticks; without the samples it needs, the object's own pose.
/// </summary>
public sealed class KCCTransformSampler : Component
{
    public const int HISTORY_SIZE = KCCPoseHistory.HISTORY_SIZE;

    public Transform? _target;
    public bool _enableLogs;
    readonly KCCPoseHistory history = new();

    Transform Target => _target ?? Transform;

    public void Sample(KCC kcc) => history.Sample(kcc, Target.Position, Target.Rotation);

    public bool ResolveRenderPositionAndRotation(KCC kcc, float renderAlpha, out Vector3 renderPosition, out Quaternion renderRotation)
    {
        renderPosition = Target.Position;
        renderRotation = Target.Rotation;
        history.EnableLogs = _enableLogs;
        return history.TryResolve(kcc, renderAlpha, ref renderPosition, ref renderRotation);
    }
}
