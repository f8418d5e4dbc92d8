using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Dorvane;

/// <summary>Moves the roadside pole groups toward the cars and sends each one back to the far end once it is behind.</summary>
public sealed class Dorvane_PolesMovement : Component
{
    public float maxZ = 750;
    public float resetZ = 900;
    public Transform?[] poleParents = [];

    public void Move(float speed)
    {
        var step = speed * Time.DeltaTime;
        foreach (var parent in poleParents)
        {
            if (parent is null)
                continue;
            var p = parent.Position;
            p.Z -= step;
            parent.Position = p.Z < -maxZ ? new Vector3(p.X, 0, resetZ) : p;
        }
    }
}
