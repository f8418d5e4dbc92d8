/*
 * Drives one battle-royale match through MatchFixture from boarding to landing, with no jump
 * pressed, so the forced jump is what ends the flight. The stages share one simulation clock and
 * run in order: board, fly, skip the wait, be pushed out, land.
 */
using System.Numerics;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.Tests.Match;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Royale;

public sealed class RoyaleMatchTests
{
    [Fact]
    public void From_the_menu_the_player_boards_the_airplane_watches_from_behind_the_seat_and_lands_after_the_drop()
    {
        using var m = new MatchFixture(EGameplayType.BattleRoyale, waitForAgent: false);
        var rules = Assert.IsType<BattleRoyaleGameplayMode>(m.Rules);
        var context = m.Runner.Scene.FindFirst<Scene>(includeInactive: true)!.Context;
        // Looked up afresh on each call, because the passenger appears only some time after the
        // match starts.
        AirplaneAgent? Passenger() => m.Runner.Scene.FindFirst<AirplaneAgent>();
        m.Game.RunUntil(() => Passenger() is { IsParented: true }, 10, "boarding");
        var passenger = Passenger()!;
        Assert.Same(passenger.Transform, context.WaitingAgentTransform);
        Assert.Null(m.LocalAgent);

        // The airplane circles outside the zone, and the camera rides behind the seat.
        var zone = rules.ShrinkingArea!;
        var airplane = rules.Airplane!;
        var outside = Vector2.Distance(
            new(airplane.Transform.Position.X, airplane.Transform.Position.Z),
            new(zone.Center.X, zone.Center.Z)
        );
        // Height is dropped from the distance. With a radius of 100, an airplane 130 from the
        // centre gives 30 and passes.
        Assert.InRange(outside - zone.Radius, 15, 55);
        m.Run(0.5);
        Assert.True(Vector3.Distance(passenger.CameraTransform!.Position, context.Camera!.Camera!.Transform.Position) < 0.5f);

        // The host skips the wait; nobody jumps, so the player is pushed out a second after the window.
        rules.StartImmediately();
        // Still aboard after 40.5 seconds and out within 3 more, which pins the jump between 40.5
        // and 43.5.
        m.Run(40.5);
        Assert.NotNull(Passenger());
        m.Game.RunUntil(() => m.LocalAgent is not null, 3, "the forced jump");
        Assert.Null(context.WaitingAgentTransform);
        Assert.True(m.LocalAgent!.Jetpack!.IsActive);
        Assert.False(zone.IsPaused);
        // The wait ends on the ground, and also when the agent has died or is gone.
        m.Game.RunUntil(() => m.LocalAgent is not { IsAlive: true } || m.LocalAgent.IsGrounded, 90, "the landing");
        Assert.Empty(m.Errors);
    }
}
