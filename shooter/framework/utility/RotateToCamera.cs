using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Framework;

/// <summary>Keeps its object's forward axis on the main camera found when it started, upright.</summary>
public sealed class RotateToCamera : Component
{
    Transform? _cameraTransform;

    protected override void OnStart() => _cameraTransform = Camera.Main?.Transform;

    protected override void OnUpdate()
    {
        if (_cameraTransform is not { } camera || camera.Entity.IsDestroyed)
            return;
        var toCamera = camera.Position - Transform.Position;
        if (toCamera.LengthSquared() > 1e-12f)
            Transform.Rotation = Rotations.LookRotation(toCamera, System.Numerics.Vector3.UnitY);
    }
}
