using System.Numerics;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// The narrow seam between the agent's gameplay and its character controller: everything weapons, the jetpack
/// and the animation read of the moving body, and the one call that hands it a tick's movement. The controller's
/// adapter implements it; until then a still body (the armory's stands, tests) does.
/// </summary>
public interface IAgentBody
{
    /// <summary>Standing on ground after the previous tick's move.</summary>
    bool IsGrounded { get; }

    /// <summary>The body's own velocity, world axes.</summary>
    Vector3 RealVelocity { get; }

    /// <summary>Whether the agent aims this tick (narrows the spread, scales recoil).</summary>
    bool IsAiming { get; }

    /// <summary>Hands the controller this tick's wish: move direction in the agent's frame, look change in degrees, a jump impulse.</summary>
    void SetMoveInput(Vector2 moveDirection, Vector2 lookDelta, float jumpImpulse);
}
