using System.Numerics;
using Tellimo.Engine.Physics2D;

namespace Tellimo.Surlo.Tests;

/// <summary>
/// A scripted player: every frame it looks ahead along the ball's swing, holding the button and letting it go,
/// and keeps the choice whose path stays clear of the obstacles longest. It acts only through the mouse button.
/// </summary>
internal sealed class SurloPilot(SurloGame g)
{
    const float Horizon = 1.2f,
        Step = 1 / 20f;

    readonly List<Collider2D> obstacles = [];
    readonly List<Collider2D> stars = [];
    readonly List<Surlo_Entity> entities = [];
    bool holding;

    public void Fly(double seconds)
    {
        var frames = (int)(seconds * 60);
        for (var i = 0; i < frames && !g.Manager.isGameOver; i++)
        {
            var hold = i % 3 == 0 ? Decide() : holding;
            if (hold != holding)
                Input.InjectMouseButton(MouseButton.Left, holding = hold);
            g.Game.RunFrames(1);
        }
        Input.InjectMouseButton(MouseButton.Left, holding = false);
    }

    bool Decide()
    {
        obstacles.Clear();
        stars.Clear();
        g.Game.Host.Scenes.ActiveWorld!.FindAll(entities);
        foreach (var e in entities)
            if (e.IsActiveAndEnabled && e.GetComponent<Collider2D>() is { } c && MathF.Abs(c.Transform.Position.Y - g.Ball.Y - 8) < 14)
                (e.entityType == EntityType.Obstacle ? obstacles : stars).Add(c);
        // Plans: press now for a while and then let go, or wait a while and then press; the best plan's first move wins.
        var best = float.MinValue;
        var bestHold = false;
        foreach (var firstHold in new[] { true, false })
            for (var switchAt = 0f; switchAt <= Horizon; switchAt += 0.2f)
            {
                var value = Score(firstHold, switchAt);
                if (value > best)
                    (best, bestHold) = (value, firstHold);
            }
        return bestHold;
    }

    /// <summary>Clear time along the plan's path, plus a bonus for stars on the way and a little for height.</summary>
    float Score(bool firstHold, float switchAt)
    {
        var p = g.Player;
        var vy = p.rb!.LinearVelocity.Y;
        var y = p.Transform.Position.Y;
        var startY = y;
        var angle = p.movementAngle;
        var bonus = 0f;
        for (var t = 0f; t < Horizon; t += Step)
        {
            var hold = t < switchAt ? firstHold : !firstHold;
            vy = hold ? MathF.Min(vy + 48 * Step, 12) : MathF.Max(vy - 72 * Step, 0);
            y += (SurloTuning.VerticalSpeed + vy) * Step;
            angle += SurloTuning.HorizontalSpeed * Step;
            var centre = new Vector2(MathF.Cos(angle) * p.mapWidth * SurloTuning.SwingShare, y);
            if (Hits(obstacles, centre))
                return t - 10;
            if (Hits(stars, centre))
                bonus = 0.5f;
        }
        return bonus + (y - startY) * 0.01f;
    }

    static bool Hits(List<Collider2D> colliders, Vector2 centre)
    {
        const float r = SurloTuning.PlayerRadius + 0.15f;
        foreach (var c in colliders)
        {
            if (c.OverlapPoint(centre))
                return true;
            for (var k = 0; k < 8; k++)
            {
                var (s, co) = MathF.SinCos(k * MathF.PI / 4);
                if (c.OverlapPoint(centre + new Vector2(co, s) * r))
                    return true;
            }
        }
        return false;
    }
}
