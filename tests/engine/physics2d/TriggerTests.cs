using System.Numerics;
using Tellimo.Engine.Physics2D;

namespace Tellimo.Engine.Tests.Physics2DTests;

public sealed class TriggerTests : IDisposable
{
    readonly Scene2D scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>Moves its entity by transform, a step along X each frame, as a script would.</summary>
    sealed class Mover : Component
    {
        public float PerFrame;

        protected override void OnUpdate() => Transform.Position += new Vector3(PerFrame, 0, 0);
    }

    (Entity box, ContactLog log) TriggerBox()
    {
        var box = new Entity("Trigger");
        // A unit box stretched to 4 x 0.5, with a zero Z scale, then stood upright: 0.5 wide and 4 tall.
        box.Transform.LocalScale = new Vector3(4, 0.5f, 0);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        box.AddComponent<BoxCollider2D>().IsTrigger = true;
        return (box, box.AddComponent<ContactLog>());
    }

    [Fact]
    public void A_rotated_scaled_trigger_reports_enter_and_exit_for_a_kinematic_circle_moved_each_frame()
    {
        var (box, boxLog) = TriggerBox();
        var (ball, _, _) = scene.Ball(new Vector2(-3, 1.5f), radius: 0.25f, RigidbodyType2D.Kinematic);
        var ballLog = ball.AddComponent<ContactLog>();
        ball.AddComponent<Mover>().PerFrame = 0.05f;
        float? enteredAt = null,
            leftAt = null;
        scene.Host.RunUntil(() =>
        {
            var x = ball.Transform.Position.X;
            if (enteredAt is null && ballLog.Count("trigger-enter") > 0)
                enteredAt = x;
            if (leftAt is null && ballLog.Count("trigger-exit") > 0)
                leftAt = x;
            return x > 3;
        });
        foreach (var log in new[] { boxLog, ballLog })
        {
            Assert.Equal(1, log.Count("trigger-enter"));
            Assert.Equal(1, log.Count("trigger-exit"));
            Assert.True(log.Count("trigger-stay") > 5);
            Assert.Equal(0, log.Count("enter"));
        }
        // Edges at x = -0.5 and 0.5 (box half width plus radius), within a frame's move and a step's lag.
        Assert.InRange(enteredAt!.Value, -0.5f, -0.3f);
        Assert.InRange(leftAt!.Value, 0.5f, 0.7f);

        // Turning and scaling the trigger by its transform moves it off and back onto a ball at rest.
        ball.GetComponent<Mover>()!.PerFrame = 0;
        ball.Transform.Position = new Vector3(0, 1.5f, 0);
        scene.Run(0.1);
        Assert.Equal(2, ballLog.Count("trigger-enter"));
        box.Transform.Rotation = Quaternion.Identity;
        scene.Run(0.1);
        Assert.Equal(2, ballLog.Count("trigger-exit"));
        box.Transform.LocalScale = new Vector3(4, 4, 0);
        scene.Run(0.1);
        Assert.Equal(3, ballLog.Count("trigger-enter"));

        // A collider that goes away while inside still ends the overlap.
        ball.Destroy();
        scene.Run(0.1);
        Assert.Equal(3, boxLog.Count("trigger-exit"));
    }

    [Fact]
    public void A_trigger_crossed_within_one_step_still_reports_enter_and_exit()
    {
        var (_, boxLog) = TriggerBox();
        var (ball, _, _) = scene.Ball(new Vector2(-3, 0), radius: 0.25f, RigidbodyType2D.Kinematic);
        scene.Run(0.1);
        ball.Transform.Position = new Vector3(3, 0, 0);
        scene.Run(0.1);
        Assert.Equal(["trigger-enter", "trigger-exit"], boxLog.Calls);
    }

    [Fact]
    public void Switching_the_trigger_flag_at_run_time_turns_a_contact_into_an_overlap()
    {
        var ground = scene.Ground([new Vector2(-5, 0), new Vector2(5, 0)]);
        var (ball, body, circle) = scene.Ball(new Vector2(0, 0.5f));
        var log = ball.AddComponent<ContactLog>();
        scene.Run(0.5);
        Assert.Equal(1, log.Count("enter"));

        circle.IsTrigger = true;
        scene.Run(0.3);
        Assert.Equal(1, log.Count("exit"));
        Assert.Equal(1, log.Count("trigger-enter"));
        Assert.True(body.Position.Y < 0.2f, "a trigger is not held up");
        _ = ground;
    }
}
