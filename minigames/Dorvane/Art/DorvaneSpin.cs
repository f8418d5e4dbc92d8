using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Dorvane.Art;

/// <summary>Turns and bobs an obstacle's model so the road never looks still; the obstacle's own position is untouched.</summary>
public sealed class DorvaneSpin : Component
{
    public Transform? Model;
    public float DegreesPerSecond = 90;
    public float BobHeight;
    public float Wobble;
    float t;

    protected override void OnEnable() => t = GlobalRandom.Value * 10;

    protected override void OnUpdate()
    {
        if (Model is null || Dorvane_GameplayManager.Current is { isGameOver: true })
            return;
        t += Time.DeltaTime;
        var yaw = Wobble > 0 ? MathF.Sin(t * 3) * Wobble : t * DegreesPerSecond;
        Model.LocalRotation = Rotations.FromEuler(0, yaw, 0);
        Model.LocalPosition = new Vector3(0, MathF.Sin(t * 5) * BobHeight, 0);
    }
}
