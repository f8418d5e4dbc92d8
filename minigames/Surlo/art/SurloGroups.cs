/*
 * Lays out eight stretches of obstacles and stars as templates, in two lists that are each built
 * whole on first read. Each variant passes Group a callback that places its shapes in the root's
 * local space, with x across the lane and y along it. Positions, sizes and motions are tuned
 * together: stars mark the gaps the shapes leave, so moving or widening a shape means checking the
 * stars and openings around it.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>
/// The obstacle groups, one template per variant. Each spans local y 0 to 45 and x ±5, with stars about every 10
/// units between rows of dark shapes. "easy" groups leave half the width open and move slowly; "normal" ones spin,
/// pulse, swing and bob.
/// </summary>
public static class SurloGroups
{
    const float Pi = MathF.PI;

    static Vector2 P(float x, float y) => new(x, y);

    static Vector2 S(float w, float h) => new(w, h);

    /// <summary>The four easy variants and the four normal ones, built once per process.</summary>
    public static IReadOnlyList<Template> Easy => easy ??= [Ledges(), Posts(), Sweepers(), Turnstiles()];

    public static IReadOnlyList<Template> Normal => normal ??= [Mills(), Pulses(), Gates(), Bobbers()];

    /// <summary>
    /// Null until first read. Reading one list builds its four variants and leaves the other list
    /// unbuilt.
    /// </summary>
    static List<Template>? easy,
        normal;

    /// <summary>
    /// The shared frame of the variants: an inactive root that carries Surlo_ObstacleParent before
    /// fill adds the first shape.
    /// </summary>
    static Template Group(string name, Action<Entity> fill) =>
        Template.Build(
            name,
            root =>
            {
                // Queued groups wait inactive: nothing of theirs runs until the manager places them.
                root.SetActive(false);
                root.AddComponent<Surlo_ObstacleParent>();
                fill(root);
            }
        );

    // ---- easy ------------------------------------------------------------------------------------------------

    static Template Ledges() =>
        Group(
            "Ledges",
            g =>
            {
                // A ledge 5.6 wide centred at -2.9 covers x from -5.7 to -0.1, closing the left
                // half past the edge. The next is its mirror image, so the open side switches with
                // each row, and the stars lead from one opening to the next.
                SurloArt.Obstacle(g, "Ledge", false, P(-2.9f, 10), S(5.6f, 0.9f));
                SurloArt.Obstacle(g, "Ledge", false, P(2.9f, 20), S(5.6f, 0.9f));
                SurloArt.Obstacle(g, "Ledge", false, P(-2.9f, 30), S(5.6f, 0.9f));
                SurloArt.Obstacle(g, "Ledge", false, P(2.9f, 40), S(5.6f, 0.9f));
                SurloArt.Star(g, P(2.6f, 5));
                SurloArt.Star(g, P(0, 15));
                SurloArt.Star(g, P(-2.6f, 25));
                SurloArt.Star(g, P(0, 35));
                SurloArt.Star(g, P(-2.6f, 45));
            }
        );

    static Template Posts() =>
        Group(
            "Posts",
            g =>
            {
                // The way through alternates. The rows at 11 and 32 leave a middle gap, 3.4 and
                // 4.8 wide, while the single posts at 22 and 41 leave room on both sides, 3.6 and
                // 3.8 wide.
                SurloArt.Obstacle(g, "Post", true, P(-2.8f, 11), S(2.2f, 2.2f));
                SurloArt.Obstacle(g, "Post", true, P(2.8f, 11), S(2.2f, 2.2f));
                SurloArt.Obstacle(g, "Post", true, P(0, 22), S(2.8f, 2.8f));
                SurloArt.Obstacle(g, "Post", true, P(-3.4f, 32), S(2f, 2f));
                SurloArt.Obstacle(g, "Post", true, P(3.4f, 32), S(2f, 2f));
                SurloArt.Obstacle(g, "Post", true, P(0, 41), S(2.4f, 2.4f));
                SurloArt.Star(g, P(0, 5));
                SurloArt.Star(g, P(0, 15.5f));
                SurloArt.Star(g, P(-3.4f, 24));
                SurloArt.Star(g, P(0, 33));
                SurloArt.Star(g, P(3.2f, 45));
            }
        );

    static Template Sweepers() =>
        Group(
            "Sweepers",
            g =>
            {
                // Half the width (1.7) plus a swing of 2.4 reaches x = 4.1, inside the edge at 5.
                // Different phases start the three bars at different points of their swing, and
                // the middle one's higher speed keeps shifting it against the others.
                SurloArt.Obstacle(g, "Sweeper", false, P(0, 12), S(3.4f, 0.8f), motion: new(Side: 2.4f, SideSpeed: 0.9f));
                SurloArt.Obstacle(g, "Sweeper", false, P(0, 26), S(3.4f, 0.8f), motion: new(Side: 2.4f, SideSpeed: 1.1f, SidePhase: Pi));
                SurloArt.Obstacle(
                    g,
                    "Sweeper",
                    false,
                    P(0, 40),
                    S(3.4f, 0.8f),
                    motion: new(Side: 2.4f, SideSpeed: 0.9f, SidePhase: Pi / 2)
                );
                SurloArt.Star(g, P(0, 5));
                SurloArt.Star(g, P(-3.4f, 19));
                SurloArt.Star(g, P(3.4f, 33));
                SurloArt.Star(g, P(0, 45));
            }
        );

    static Template Turnstiles() =>
        Group(
            "Turnstiles",
            g =>
            {
                // A spinning bar 5 long sweeps a circle of radius about 2.5, so the strips beyond
                // that on both sides stay open at any angle. The stars at x = -3.8 and 3.8, level
                // with the two bars, lie in those strips.
                SurloArt.Obstacle(g, "Turnstile", false, P(0, 14), S(5f, 0.7f), motion: new(Spin: 50));
                // Turned 45 degrees, a 1.5 square reaches about 1.06 from its centre, so these two
                // narrow the lane to x within about ±3.6.
                SurloArt.Obstacle(g, "Diamond", false, P(-4.7f, 24), S(1.5f, 1.5f), 45);
                SurloArt.Obstacle(g, "Diamond", false, P(4.7f, 24), S(1.5f, 1.5f), 45);
                SurloArt.Obstacle(g, "Turnstile", false, P(0, 34), S(5f, 0.7f), motion: new(Spin: -60));
                SurloArt.Star(g, P(0, 5));
                SurloArt.Star(g, P(-3.8f, 14));
                SurloArt.Star(g, P(0, 24));
                SurloArt.Star(g, P(3.8f, 34));
                SurloArt.Star(g, P(0, 44));
            }
        );

    // ---- normal ----------------------------------------------------------------------------------------------

    static Template Mills() =>
        Group(
            "Mills",
            g =>
            {
                // Each bar reaches about 2.1 from its centre, which leaves a strip about 1 wide
                // around x = 0 that neither enters. Opposite spins keep the pair mirrored.
                SurloArt.Obstacle(g, "Mill", false, P(-2.6f, 12), S(4.2f, 0.6f), motion: new(Spin: 110));
                SurloArt.Obstacle(g, "Mill", false, P(2.6f, 12), S(4.2f, 0.6f), motion: new(Spin: -110));
                // Reaches x = ±3.5, so the star at 4.7 on the same row is outside its sweep.
                SurloArt.Obstacle(g, "Windmill", false, P(0, 29), S(7f, 0.6f), motion: new(Spin: 80));
                SurloArt.Obstacle(g, "Diamond", false, P(-4.4f, 40), S(1.4f, 1.4f), 45, new(Spin: 90));
                SurloArt.Obstacle(g, "Diamond", false, P(4.4f, 40), S(1.4f, 1.4f), 45, new(Spin: -90));
                SurloArt.Star(g, P(0, 5));
                SurloArt.Star(g, P(0, 20));
                SurloArt.Star(g, P(4.7f, 29));
                SurloArt.Star(g, P(0, 40));
            }
        );

    static Template Pulses() =>
        Group(
            "Pulses",
            g =>
            {
                SurloArt.Obstacle(g, "Pulse", true, P(-2.6f, 10), S(2.2f, 2.2f), motion: new(Pulse: 0.9f, PulseSpeed: 2.6f));
                SurloArt.Obstacle(g, "Pulse", true, P(2.6f, 20), S(2.2f, 2.2f), motion: new(Pulse: 0.9f, PulseSpeed: 2.6f));
                SurloArt.Obstacle(g, "Pulse", true, P(-2.6f, 30), S(2.2f, 2.2f), motion: new(Pulse: 0.9f, PulseSpeed: 3.1f));
                SurloArt.Obstacle(g, "Pulse", true, P(2.6f, 40), S(2.2f, 2.2f), motion: new(Pulse: 0.9f, PulseSpeed: 3.1f));
                // The dots narrow the side left open by the pulse in the first and last rows. In
                // the first row the gap runs from -1.5 to 3.1 with the pulse at its base size.
                SurloArt.Obstacle(g, "Dot", true, P(3.6f, 10), S(1f, 1f));
                SurloArt.Obstacle(g, "Dot", true, P(-3.6f, 40), S(1f, 1f));
                SurloArt.Star(g, P(2.2f, 5));
                SurloArt.Star(g, P(-2.6f, 15));
                SurloArt.Star(g, P(0.4f, 25));
                SurloArt.Star(g, P(-1f, 35));
                SurloArt.Star(g, P(0, 45));
            }
        );

    static Template Gates() =>
        Group(
            "Gates",
            g =>
            {
                for (var row = 0; row < 3; row++)
                {
                    var y = 12 + row * 15;
                    // Both halves of a row share one motion, so the 3.6 wide gap between them
                    // slides sideways without changing width. The phase differs by row (0, 2, 4),
                    // which keeps the three gaps from lining up. The rows are at y = 12, 27 and
                    // 42.
                    var motion = new Motion(Side: 2.2f, SideSpeed: 1.3f, SidePhase: row * 2f);
                    SurloArt.Obstacle(g, "Gate", false, P(-4.3f, y), S(5f, 0.8f), motion: motion);
                    SurloArt.Obstacle(g, "Gate", false, P(4.3f, y), S(5f, 0.8f), motion: motion);
                }
                SurloArt.Star(g, P(0, 5));
                SurloArt.Star(g, P(-2.5f, 19.5f));
                SurloArt.Star(g, P(2.5f, 34.5f));
                SurloArt.Star(g, P(0, 46));
            }
        );

    static Template Bobbers() =>
        Group(
            "Bobbers",
            g =>
            {
                // Phases of 0, 2.1 and 4.2 are about a third of a turn apart, so the three do not
                // rise and fall together. The lanes between them stay 1.8 wide, since the motion
                // is along y alone.
                SurloArt.Obstacle(g, "Bobber", false, P(-3.4f, 15), S(1.6f, 1.6f), motion: new(Bob: 3, BobSpeed: 1.6f));
                SurloArt.Obstacle(g, "Bobber", false, P(0, 15), S(1.6f, 1.6f), motion: new(Bob: 3, BobSpeed: 1.6f, BobPhase: 2.1f));
                SurloArt.Obstacle(g, "Bobber", false, P(3.4f, 15), S(1.6f, 1.6f), motion: new(Bob: 3, BobSpeed: 1.6f, BobPhase: 4.2f));
                // This pair spins in opposite directions and bobs half a turn apart. A 1.8 square
                // reaches about 1.27 from its centre as it turns, so a strip about 1.85 wide stays
                // open around the star at x = 0.
                SurloArt.Obstacle(g, "Spinner", false, P(-2.2f, 34), S(1.8f, 1.8f), motion: new(Spin: 120, Bob: 2.5f, BobSpeed: 1.2f));
                SurloArt.Obstacle(
                    g,
                    "Spinner",
                    false,
                    P(2.2f, 34),
                    S(1.8f, 1.8f),
                    motion: new(Spin: -120, Bob: 2.5f, BobSpeed: 1.2f, BobPhase: Pi)
                );
                SurloArt.Star(g, P(0, 5));
                // These two stars sit at the middle of the lanes between the bobbers, which run
                // from 0.8 to 2.6 on each side.
                SurloArt.Star(g, P(-1.7f, 25));
                SurloArt.Star(g, P(1.7f, 25));
                SurloArt.Star(g, P(0, 34));
                SurloArt.Star(g, P(0, 45));
            }
        );
}
