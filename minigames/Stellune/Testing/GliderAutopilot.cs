using System.Numerics;
using Tellimo.Engine;
using Tellimo.ZQ;

namespace Tellimo.Stellune;

/// <summary>
/// A player that reads the dunes: it pushes along the ground, and in the air plots where a glide and where a dive
/// would come down, diving only when that lands on a falling face or slowly enough. The scripted pilot of the tests,
/// the benchmark and the screenshot.
/// </summary>
public sealed class GliderAutopilot(ZQ_GameManager game)
{
    static readonly LayerMask Ground = LayerMask.Of(StelluneTemplates.GroundLayer);

    /// <summary>Whether to hold the button this frame.</summary>
    public bool Decide()
    {
        if (game.currentPlayer is not { } glider || glider.GetComponent<ZQ_PlayerMovement>() is not { Body: { } body } movement)
            return false;
        if (movement.IsGrounded())
            return true;
        var p = new Vector2(glider.Transform.Position.X, glider.Transform.Position.Y);
        var v = body.LinearVelocity;
        var stats = game.zqStats;
        var gravity = -(glider.World?.Physics2D.Gravity.Y ?? -9.81f) * stats.gravity;
        var limit = glider.GetComponent<ZQ_PlayerScoreManager>()?.failLandingVelocity ?? 50;
        if (Safe(Landing(glider, p, v, gravity), limit))
            return false;
        return Safe(Landing(glider, p, v, gravity + stats.dFroce / stats.mass), limit);
    }

    static bool Safe((Vector2 normal, float speed)? landing, float limit) =>
        landing is { } l && (ZQ_PlayerMovement.LandingAngle(l.normal) <= 0 || l.speed <= limit - 2);

    static (Vector2 normal, float speed)? Landing(Entity glider, Vector2 p, Vector2 v, float fall)
    {
        var world = glider.World!.Physics2D;
        const float dt = 0.02f;
        for (var i = 0; i < 250; i++)
        {
            v.Y -= fall * dt;
            var next = p + v * dt;
            if (world.Raycast(p, Vector2.Normalize(next - p), Vector2.Distance(p, next) + 0.5f, Ground) is { } hit)
                return (hit.Normal, v.Length());
            p = next;
        }
        return null;
    }
}
