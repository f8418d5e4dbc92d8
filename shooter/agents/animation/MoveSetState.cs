using System.Numerics;
using Tellimo.Modules.Animation;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// One move set: a blend tree whose node positions are ground velocities in metres a second (x right, y ahead).
/// The agent feeds it its velocity in its own frame, so the blended clips cover exactly the ground it does.
/// </summary>
public sealed class MoveSetState : BlendTreeState
{
    /// <summary>Velocity in the agent's frame, written each tick by whoever drives the body.</summary>
    public Vector2 LocalVelocity;

    /// <summary>The fastest the set can go in a direction: the length of the node positions there.</summary>
    public float MaxSpeedTowards(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-10f)
            return 0;
        direction = Vector2.Normalize(direction);
        var best = 0f;
        foreach (var node in Nodes)
        {
            var length = node.Position.Length();
            if (length > 1e-5f && Vector2.Dot(node.Position / length, direction) > 0.999f)
                best = MathF.Max(best, length);
        }
        return best;
    }

    protected override Vector2 GetBlendPosition(bool interpolated) => LocalVelocity;
}
