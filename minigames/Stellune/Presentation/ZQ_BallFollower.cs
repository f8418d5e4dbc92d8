using Tellimo.Engine;

namespace Tellimo.ZQ;

/// <summary>Keeps to the glider's x (own y and z kept).</summary>
public sealed class ZQ_BallFollower : Component
{
    public Transform? player;

    protected override void OnUpdate()
    {
        if (player is null || !player.Entity.IsAlive())
            return;
        var p = Transform.Position;
        Transform.Position = p with { X = player.Position.X };
    }
}
