using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics2D;
using Tellimo.ZQ;

namespace Tellimo.Stellune.Tests;

/// <summary>
/// A player that reads the dunes on screen: it pushes along the ground, and in the air it plots where a glide and
/// where a dive would come down, diving only when that lands it on a falling face (or slowly enough).
/// </summary>
sealed class ScriptedPilot(StelluneHub hub)
{
    const float Gravity = 9.81f * 3;
    float DiveAcceleration => hub.Manager.zqStats.dFroce / hub.Manager.zqStats.mass;
    static readonly LayerMask Ground = LayerMask.Of(StelluneTemplates.GroundLayer);

    public int Unknown, NoSafe;

    public bool Decide()
    {
        var m = hub.Movement;
        var body = m.Body!;
        var p = hub.GliderPosition;
        var v = body.LinearVelocity;
        if (m.IsGrounded())
            return true;
        var glide = Landing(p, v, 0);
        if (Safe(glide))
            return false;
        var dive = Landing(p, v, DiveAcceleration);
        if (Safe(dive)) return true;
        if (glide is null || dive is null) Unknown++; else NoSafe++;
        return false;
    }

    static bool Safe((Vector2 normal, float speed)? landing) =>
        landing is { } l && (ZQ_PlayerMovement.LandingAngle(l.normal) <= 0 || l.speed <= 48);

    (Vector2 normal, float speed)? Landing(Vector2 p, Vector2 v, float dive)
    {
        var world = hub.Glider!.World!.Physics2D;
        const float dt = 0.02f;
        for (var i = 0; i < 250; i++)
        {
            v.Y -= (Gravity + dive) * dt;
            var next = p + v * dt;
            if (world.Raycast(p, Vector2.Normalize(next - p), Vector2.Distance(p, next) + 0.5f, Ground) is { } hit)
                return (hit.Normal, v.Length());
            p = next;
        }
        return null;
    }
}
