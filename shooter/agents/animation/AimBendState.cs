using System.Numerics;
using Tellimo.Modules.Animation;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// The additive aim: a blend tree of bends whose node positions are look angles in degrees (x yaw, y pitch), so the
/// chest, and the arms and gun with it, follow where the agent looks.
/// </summary>
public sealed class AimBendState : BlendTreeState
{
    /// <summary>Yaw and pitch relative to the body, written by whoever drives the agent.</summary>
    public Vector2 Look;

    protected override Vector2 GetBlendPosition(bool interpolated) => Look;
}
