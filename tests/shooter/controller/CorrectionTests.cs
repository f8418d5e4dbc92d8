using System.Numerics;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>How a correction of the simulation is blended away on screen, and the dead band that holds the body still.</summary>
public class CorrectionTests
{
    static readonly Vector3 Open = new(0, 0, -20);

    [Theory]
    [InlineData(0.3f, new[] { 0.15f, 0.075f, 0.0375f })]
    [InlineData(1.2f, new[] { 0f, 0f, 0f })]
    public void A_corrected_mismatch_is_drawn_halved_each_frame_and_a_metre_or_more_snaps(float mismatch, float[] drawn)
    {
        using var s = new CourseSession(Open);
        s.Ticks(20);
        // A rollback corrects the last ticks sideways by the mismatch and stores them again, as their resimulation
        // does; the frame before was drawn where they used to be.
        var t = s.Runner.Tick;
        var shift = new Vector3(mismatch, 0, 0);
        var now = new KCCData();
        now.CopyFromOther(s.Fixed);
        for (var tick = t - 3; tick <= t; tick++)
        {
            s.Fixed.CopyFromOther(s.Kcc.GetHistoryData(tick)!);
            s.Fixed.TargetPosition += shift;
            s.Kcc.PublishFixedData(render: false, history: true);
        }
        s.Fixed.CopyFromOther(now);
        s.Fixed.BasePosition += shift;
        s.Fixed.DesiredPosition += shift;
        s.Fixed.TargetPosition += shift;

        foreach (var expected in drawn)
        {
            s.Ticks(1);
            var offset = s.Kcc.RenderData.TargetPosition.X - s.Fixed.TargetPosition.X;
            Assert.Equal(-expected, offset, 0.0005f);
        }
    }

    [Theory]
    [InlineData(0.01f, 0f, 0f)]
    [InlineData(0.1f, 0f, 0.075f)]
    [InlineData(0f, 0.005f, 0f)]
    [InlineData(3f, 0f, 3f)]
    public void The_dead_band_hides_tiny_moves_and_draws_only_what_exceeds_it(float sideways, float drop, float drawnSideways)
    {
        using var s = new CourseSession(Open);
        s.Ticks(20);
        var before = s.Kcc.Transform.Position;
        var moved = new KCCData();
        moved.CopyFromOther(s.Kcc.RenderData);
        moved.TargetPosition += new Vector3(sideways, -drop, 0);
        s.Kcc.SynchronizeTransform(moved, true, false, allowAntiJitter: true, moveRigidbody: false);
        var drawn = s.Kcc.Transform.Position - before;
        Assert.Equal(drawnSideways, drawn.X, 0.0005f);
        Assert.Equal(0f, drawn.Y, 0.0005f);
        Assert.Equal(moved.TargetPosition, s.Kcc.RenderData.TargetPosition + new Vector3(sideways, -drop, 0));
    }
}
