using System.Numerics;

namespace Tellimo.Shooter.Controller.Tests;

public class RunTests
{
    [Fact]
    public void Full_input_from_rest_reaches_full_speed_on_the_second_tick()
    {
        using var s = new CourseSession(new Vector3(0, 0, -20));
        s.Ticks(3);
        var start = s.Fixed.TargetPosition;
        s.Script = _ => CourseSession.Forward();
        var run = s.Record(60);
        Assert.Equal(6.667f, run[0].velocity.Z, 2);
        Assert.Equal(8f, run[1].velocity.Z, 2);
        Assert.Equal(7.98f, run[59].position.Z - start.Z, 2);
        Assert.All(run, r => Assert.True(r.grounded));
    }
}
