/*
 * Checks how 2D rigid bodies move and collide, by comparing simulated motion with values worked
 * out from the laws of motion. A test builds balls and ground chains, mostly through Scene2D,
 * advances the engine with Run, RunUntil or Host.Step, then reads the body, its transform or a
 * ContactLog. Ball and Ground set friction to zero, which lets the expected speeds and positions
 * be plain formulas. xUnit makes a new instance for each test, so each gets its own engine and
 * scene.
 */
using System.Numerics;
using Tellimo.Engine.Physics2D;

namespace Tellimo.Engine.Tests.Physics2DTests;

public sealed class BodyTests : IDisposable
{
    readonly Scene2D scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_ball_falls_with_its_gravity_scale_and_lands_on_a_chain_with_one_begin()
    {
        Func<float, float> dune = x => -5 + 0.3f * MathF.Sin(x / 4);
        scene.Ground(Scene2D.Curve(-20, 20, 80, dune));
        var (ball, body, _) = scene.Ball(new Vector2(0, 5));
        body.GravityScale = 3;
        body.FreezeRotation = true;
        var log = ball.AddComponent<ContactLog>();

        scene.Run(0.4);
        // The engine's fixed time is used, not the 0.4 asked for, since physics advances in whole
        // steps. At t = 0.4 the formula gives 5 - 0.5 * 29.43 * 0.16 = 2.65; the margin leaves
        // room for stepwise integration.
        var t = scene.Host.Time.FixedTime;
        var expected = 5 - 0.5f * 9.81f * 3 * t * t;
        Assert.InRange(body.Position.Y, expected - 0.15f, expected + 0.15f);
        Assert.Empty(log.Calls);

        scene.Run(3);
        // The curve has 80 edges, and sliding from one to the next must not count as leaving and
        // touching again.
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
        Assert.True(log.Count("stay") > 50);
        Assert.True(log.EnterNormal.Y > 0.95f, $"normal {log.EnterNormal}");
        // After a fall of about 0.8 s the ball lands at some 23.5 u/s downwards; the positive Y
        // shows that this is the ground's velocity as seen from the ball.
        Assert.True(log.EnterRelativeVelocity.Y > 10, $"impact {log.EnterRelativeVelocity}");
        Assert.InRange(log.EnterPoints, 1, 2);
        // On the curve (it slides, having no friction), written back to the transform with Z untouched.
        var p = ball.Transform.Position;
        Assert.InRange(p.Y - dune(p.X), 0.45f, 0.55f);
        Assert.Equal(0, ball.Transform.Position.Z);
    }

    [Theory]
    [InlineData(45f)]
    [InlineData(200f)]
    [InlineData(450f)]
    public void A_fast_circle_keeps_its_speed_and_does_not_pass_through_a_thin_edge(float speed)
    {
        var (_, body, _) = scene.Ball(new Vector2(0, 0), radius: 0.25f);
        body.GravityScale = 0;
        body.IsBullet = true;
        body.LinearVelocity = new Vector2(speed, 0);
        scene.Run(0.1);
        // Beyond the solver's own cap of 2 units per step (100 u/s at 0.02 s).
        Assert.Equal(speed, body.LinearVelocity.X, 0.01f);
        Assert.Equal(speed * scene.Host.Time.FixedTime, body.Position.X, speed * 0.001f);

        // The wall stands a quarter second of travel ahead and the run lasts half a second, so an
        // unstopped circle would end well behind it. At 450 u/s one step covers 9 units, so
        // comparing positions before and after a step would miss the edge.
        var wallX = body.Position.X + speed * 0.25f;
        scene.Ground([new Vector2(wallX, -3), new Vector2(wallX, 3)], name: "Wall");
        scene.Run(0.5);
        Assert.True(body.Position.X < wallX, $"at {body.Position.X}, wall at {wallX}");
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, 20f)]
    [InlineData(0f, 45f)]
    [InlineData(0.3f, 45f)]
    public void A_ball_rolling_over_the_seam_of_two_chunks_keeps_its_speed(float slope, float speed)
    {
        // One straight run of ground baked into two chunks of many short edges, meeting at x = 0.
        Func<float, float> ground = x => -slope * x;
        var a = scene.Ground(Scene2D.Curve(-30, 0, 75, ground), name: "Chunk A");
        var b = scene.Ground(Scene2D.Curve(0, 30, 75, ground), name: "Chunk B");
        // Joined as one surface through the points beyond each end.
        Assert.Equal(new Vector2(0.4f, ground(0.4f)), a.links.nextGhost!.Value);
        Assert.Equal(-0.4f, b.links.prevGhost!.Value.X, 1e-4f);
        var normal = Vector2.Normalize(new Vector2(slope, 1));
        var along = new Vector2(normal.Y, -normal.X);
        var start = new Vector2(-20, ground(-20)) + normal * 0.5f;
        var (_, body, _) = scene.Ball(start);
        body.FreezeRotation = true;
        body.GravityScale = 3; // pressed into the ground, as a landed glider is
        body.LinearVelocity = along * speed;
        // Both are updated inside the RunUntil condition, so a brief loss or hop at the seam is
        // caught even if the ball recovers later.
        var worst = float.MaxValue;
        var worstHop = 0f;
        scene.Host.RunUntil(
            () =>
            {
                var v = body.LinearVelocity;
                var drop = start.Y - body.Position.Y;
                // Without friction, energy gives v² = v0² + 2 * g * drop. On the flat that is the
                // starting speed; on the 0.3 slope, 40 units along X drop 12, so 45 u/s should
                // grow to about 52.3.
                var expected = MathF.Sqrt(speed * speed + 2 * 3 * 9.81f * drop);
                worst = MathF.Min(worst, v.Length() / expected);
                worstHop = MathF.Max(worstHop, Vector2.Dot(v, normal));
                return body.Position.X > 20;
            },
            maxSeconds: 60
        );
        Assert.True(body.Position.X > 20, $"stuck at {body.Position}");
        Assert.True(worst > 0.995f, $"lost speed: {worst:P2} of the expected was left");
        Assert.True(worstHop < 0.5f, $"kicked off the ground at {worstHop} u/s");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(10f)]
    public void An_impulse_changes_velocity_by_impulse_over_mass_and_forces_add_up_per_frame(float mass)
    {
        var (_, body, _) = scene.Ball(Vector2.Zero);
        body.GravityScale = 0;
        body.Mass = mass;
        scene.Run(0.1);

        body.AddForce(new Vector2(10, 0), ForceMode2D.Impulse);
        // No step has run since the call: an impulse acts on the velocity at once, while the plain
        // forces below wait for a step.
        Assert.Equal(10 / mass, body.LinearVelocity.X, 1e-4f);

        // Two frames with no step between them: both forces go into the one step that follows.
        body.LinearVelocity = Vector2.Zero;
        scene.Host.Step(0.0);
        body.AddForce(new Vector2(0, 3));
        scene.Host.Step(0.0);
        body.AddForce(new Vector2(0, 5));
        scene.Host.Step(0.02);
        Assert.Equal(8 / mass * 0.02f, body.LinearVelocity.Y, 1e-4f);
        scene.Host.Step(0.02);
        Assert.Equal(8 / mass * 0.02f, body.LinearVelocity.Y, 1e-4f);
    }

    [Fact]
    public void A_pooled_kinematic_body_enabled_elsewhere_forgets_the_move_it_was_asked_before_it_left()
    {
        var (ball, body, _) = scene.Ball(Vector2.Zero, radius: 0.25f, RigidbodyType2D.Kinematic);
        scene.Run(0.1);
        // Nothing runs between this request and the switch-off, so the move is still pending when
        // the body leaves.
        body.MovePosition(new Vector2(1, 0));
        ball.SetActive(false);
        ball.Transform.Position = new Vector3(20, 5, 0);
        ball.SetActive(true);
        scene.Run(0.1);
        Assert.Equal(new Vector2(20, 5), body.Position);
    }

    [Fact]
    public void A_transform_written_each_frame_moves_the_body_and_keeps_its_velocity_even_with_zero_z_scale()
    {
        var (ball, body, circle) = scene.Ball(new Vector2(0, -15));
        // A zero Z scale gives the transform a matrix that cannot be inverted, which could turn a
        // written-back pose into NaN. The 2 doubles the radius of 0.5 to the 1 checked below.
        ball.Transform.LocalScale = new Vector3(2, 2, 0);
        body.GravityScale = 0;
        body.LinearVelocity = new Vector2(0, 3);
        var angle = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            var p = ball.Transform.Position;
            // Y is read back and added to, so the body's own movement is kept: over 60 frames the
            // writes add 1.5 and the velocity 3, ending near -10.5.
            ball.Transform.Position = new Vector3(MathF.Cos(angle) * 4, p.Y + 1.5f / 60, 0);
            angle += 2f / 60;
            scene.Host.Step();
        }
        Assert.Equal(3, body.LinearVelocity.Y, 1e-3f);
        Assert.InRange(body.Position.Y, -15 + 1.5f + 3 - 0.1f, -15 + 1.5f + 3 + 0.1f);
        Assert.Equal(MathF.Cos(angle - 2f / 60) * 4, ball.Transform.Position.X, 0.02f);
        Assert.Equal(1f, circle.WorldRadius, 1e-5f);
        Assert.False(float.IsNaN(ball.Transform.LocalToWorld.M41));
    }

    [Fact]
    public void A_collider_added_before_its_body_joins_it_and_layers_the_matrix_ignores_pass_through()
    {
        scene.Ground([new Vector2(-10, 0), new Vector2(10, 0)], layer: 9);
        var e = new Entity("Late body") { Layer = 8 };
        e.Transform.Position = new Vector3(0, 2, 0);
        e.AddComponent<CircleCollider2D>();
        var body = e.AddComponent<Rigidbody2D>();
        Assert.Same(body, e.GetComponent<CircleCollider2D>()!.AttachedRigidbody);
        scene.Run(1);
        Assert.Equal(0.5f, body.Position.Y, 0.05f);

        // The pair is turned off while the ball rests on the ground, so the existing contact must
        // be dropped too; a second of free fall then covers about 4.9 units.
        Physics2DSettings.IgnoreLayerCollision(8, 9);
        scene.Run(1);
        Assert.True(body.Position.Y < -1, $"still at {body.Position.Y}");
    }
}
