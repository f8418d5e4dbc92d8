using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Surlo;

/// <summary>Keeps the camera centred on x = 0 and a little above the player, following only its height.</summary>
public sealed class Surlo_FollowPlayer : Component
{
    public Entity? player;
    public int yOffset = SurloTuning.CameraYOffset;
    public Vector3 velocity;

    /// <summary>Zero: the camera lands on its target every frame.</summary>
    public float smoothTime;

    protected override void OnLateUpdate()
    {
        if (!player.IsAlive())
            return;
        var point = player!.Transform.TransformPoint(new Vector3(0, yOffset, -10));
        var target = new Vector3(0, point.Y, point.Z);
        Transform.Position =
            smoothTime <= 0 ? target : MathX.SmoothDamp(Transform.Position, target, ref velocity, smoothTime, Time.DeltaTime);
    }
}
