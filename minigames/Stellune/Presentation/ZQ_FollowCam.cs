/*
 * Eases a layer towards a fraction of the x of the main camera's target, found through the camera
 * script looked up in OnCreate; without a living target it stays put.
 */
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.ZQ;

/// <summary>A background layer that follows the glider's x at a fraction, eased: far things barely move.</summary>
public sealed class ZQ_FollowCam : Component
{
    public float xOffset;
    public float parallaxFactor = 0.5f;
    public float smoothSpeed = 5;

    Transform? cameraTransform;
    ZQ_DynamicCameraOffset? cameraScript;

    protected override void OnCreate()
    {
        cameraTransform = Camera.Main?.Transform;
        cameraScript = cameraTransform?.Entity.GetComponent<ZQ_DynamicCameraOffset>();
    }

    protected override void OnLateUpdate()
    {
        if (cameraScript?.target is not { } target || !target.Entity.IsAlive())
            return;
        var p = Transform.Position;
        // Capped at 1 so that a long frame lands on the goal instead of overshooting.
        var k = Math.Clamp(Time.DeltaTime * smoothSpeed, 0, 1);
        p.X += (target.Position.X * parallaxFactor + xOffset - p.X) * k;
        Transform.Position = p;
    }
}
