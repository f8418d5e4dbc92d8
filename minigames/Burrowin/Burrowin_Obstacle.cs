using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Burrowin;

/// <summary>Marks the top of an obstacle's hierarchy: its difficulty (the bonus it pays) and its spin about the tunnel's axis.</summary>
public sealed class Burrowin_Obstacle : Component
{
    public int difficulty = 1;
    public bool rotating;

    /// <summary>Degrees per second about the world z axis through the obstacle's own position.</summary>
    public float rotDegree;

    protected override void OnUpdate()
    {
        if (!rotating || Burrowin_GameManager.Holds)
            return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotDegree * Time.DeltaTime * (MathF.PI / 180));
        Transform.Rotation = turn * Transform.Rotation;
    }
}
