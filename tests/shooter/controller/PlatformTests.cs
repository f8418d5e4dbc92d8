using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller.Course;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>The turning lift and the networked gate of the course.</summary>
public class PlatformTests
{
    static readonly Vector3 OnLift = CourseTemplates.LiftBottom + new Vector3(0, 0.15f, 0);

    static float Time(NetworkRunner r) => r.SimulationTime;

    [Fact]
    public void The_lift_carries_its_rider_five_metres_and_its_slot_fades_in_and_out()
    {
        using var s = new CourseSession(OnLift, lift: true);
        var platforms = s.Walker.Entity.GetComponent<PlatformProcessor>()!;
        s.Host.RunUntil(() => platforms.GetPlatform(0, true).State == PlatformProcessor.EPlatformState.Active, 2);
        var entered = s.Runner.Tick;
        s.Host.RunUntil(() => platforms.GetPlatform(0, true).Alpha >= 1, 5);
        // 0.75 s of ticks: the slot is raised by a tick's share in the tick it is found, so it is full 44 ticks later.
        Assert.InRange(s.Runner.Tick - entered, 44, 45);

        s.Host.RunUntil(() => Time(s.Runner) >= 2, 5);
        var bottom = s.Fixed.TargetPosition.Y;
        s.Host.RunUntil(() => Time(s.Runner) >= 7, 10);
        Assert.Equal(5f, s.Fixed.TargetPosition.Y - bottom, 0.02f);
        Assert.True(s.Fixed.IsGrounded);

        // Ride down again, then step off sideways: the slot fades for half a second, then frees.
        s.Host.RunUntil(() => Time(s.Runner) >= 14.2f, 12);
        s.Script = _ => CourseSession.Forward(1, 0);
        s.Host.RunUntil(() => platforms.GetPlatform(0, true).State == PlatformProcessor.EPlatformState.Inactive, 3);
        var left = s.Runner.Tick;
        s.Host.RunUntil(() => platforms.GetPlatform(0, true).State == PlatformProcessor.EPlatformState.None, 3);
        Assert.InRange(s.Runner.Tick - left, 28, 31);
    }

    [Fact]
    public void A_turning_platform_carries_its_rider_round_at_the_same_distance_and_turns_its_look()
    {
        using var s = new CourseSession(OnLift + new Vector3(1, 0, 0), lift: true);
        var lift = s.Runner.Objects.Select(o => o.Entity.GetComponent<RisingPlatform>()).First(p => p is not null)!;
        lift.TurnSpeed = 90;
        var platforms = s.Walker.Entity.GetComponent<PlatformProcessor>()!;
        s.Host.RunUntil(() => platforms.GetPlatform(0, true).State == PlatformProcessor.EPlatformState.Active, 2);
        s.Ticks(2);
        static float Radius(Vector3 p) => new Vector2(p.X - OnLift.X, p.Z - OnLift.Z).Length();
        var yaw = s.Fixed.LookYaw;
        // A second of the lift's wait at the bottom: a quarter turn, with the rider a metre off the axis.
        s.Ticks(60);
        Assert.Equal(90f, KCCUtility.WrapYaw(s.Fixed.LookYaw - yaw), 1f);
        Assert.Equal(1f, Radius(s.Fixed.TargetPosition), 0.01f);
    }

    [Fact]
    public void Server_owner_and_proxy_all_see_the_rider_go_up_five_metres()
    {
        using var net = new NetSession(seed: 11, LinkConditions.Lossy(100, 0.05));
        CourseTemplates.SpawnWorld(net.Server);
        var walker = net.SpawnWalker(OnLift, net.Clients[0].LocalPlayer);
        net.Host.RunUntil(() => net.Has(net.Clients[0], walker) && net.Has(net.Clients[1], walker), 10);
        var server = walker.Entity.GetComponent<KCC>()!;
        var owner = net.On<KCC>(net.Clients[0], walker);
        var proxy = net.On<KCC>(net.Clients[1], walker);

        net.Host.RunUntil(() => Time(net.Server) >= 7.5f, 15);
        var top = CourseTemplates.LiftBottom.Y + 0.15f + 5;
        Assert.Equal(top, server.FixedData.TargetPosition.Y, 0.02f);
        Assert.Equal(top, owner.FixedData.TargetPosition.Y, 0.02f);
        Assert.Equal(top, proxy.RenderData.TargetPosition.Y, 0.02f);
        Assert.True(
            Vector2.Distance(new(proxy.RenderData.TargetPosition.X, proxy.RenderData.TargetPosition.Z), new(OnLift.X, OnLift.Z)) < 0.05f
        );
    }

    [Fact]
    public void A_server_draws_a_rider_between_ticks_where_the_rising_lift_has_carried_it()
    {
        using var net = new NetSession(seed: 12, LinkConditions.Perfect, clients: 1);
        CourseTemplates.SpawnWorld(net.Server);
        var walker = net.SpawnWalker(OnLift, net.Clients[0].LocalPlayer);
        var server = walker.Entity.GetComponent<KCC>()!;
        // Mid-rise, at a metre a second: drawn between the last two ticks alone, the rider would sit a tick's rise
        // (17 mm) below where the lift now holds it.
        net.Host.RunUntil(() => Time(net.Server) >= 4.5f, 10);
        for (var frame = 0; frame < 10; frame++)
        {
            net.Host.Step();
            Assert.Equal(server.FixedData.TargetPosition.Y, server.RenderData.TargetPosition.Y, 0.004f);
        }
    }

    [Fact]
    public void Walking_through_the_gate_gives_the_server_one_enter_and_one_exit()
    {
        using var s = new CourseSession(CourseTemplates.GateCentre with { Y = 0, Z = CourseLayout.GateZ - 4 }, lift: true);
        var gate = s.Runner.Objects.Select(o => o.Entity.GetComponent<CourseTrigger>()).First(g => g is not null)!;
        s.Script = _ => CourseSession.Forward();
        s.Ticks(90);
        Assert.True(s.Fixed.TargetPosition.Z > CourseLayout.GateZ + 2);
        Assert.Equal(1, gate.Enters);
        Assert.Equal(1, gate.Exits);
        Assert.False(gate.IsOccupied);
    }
}
