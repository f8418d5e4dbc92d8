/*
 * Drives a jetpack, spawned in an ArmsFixture session, through a stub body, and checks the input
 * record's layout on its own. The flight tests assign the pack's Body, call Activate while that
 * body is grounded, then clear IsGrounded to stand for lift-off. Fuel and camera shakes then
 * advance only as the fixture runs ticks, 60 to the second.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

public class JetpackAndInputTests
{
    /// <summary>
    /// Ignores move input and reports no velocity, so thrust moves nothing here: IsGrounded, set by
    /// the test, is what tells the pack it has taken off or landed.
    /// </summary>
    sealed class Body : IAgentBody
    {
        public bool IsGrounded { get; set; } = true;
        public Vector3 RealVelocity => Vector3.Zero;
        public bool IsAiming => false;

        public void SetMoveInput(Vector2 moveDirection, Vector2 lookDelta, float jumpImpulse) { }
    }

    static Jetpack Pack(ArmsFixture arms) => arms.Runner.Spawn(ArmsFixture.JetpackId).GetComponent<Jetpack>()!;

    /// <summary>
    /// The times give the burn rates: a tank of 100 lasting 14.3 s burns about 7 a second, and 6.7
    /// s about 15.
    /// </summary>
    [Theory]
    [InlineData(false, 14.3f)]
    [InlineData(true, 6.7f)]
    public void A_full_tank_lasts_about_14_s_idle_and_7_s_at_full_thrust(bool fullThrust, float seconds)
    {
        using var arms = new ArmsFixture();
        var pack = Pack(arms);
        var body = new Body();
        pack.Body = body;
        var disarmed = 0;
        pack.DisarmWeapon = () => disarmed++;
        Assert.True(pack.Activate());
        body.IsGrounded = false;
        pack.FullThrust = fullThrust;
        var start = arms.Runner.Tick;
        // The 2000-tick cap, about 33 s, ends the loop if fuel stops draining; the longest case
        // needs about 858 ticks.
        while (pack.Fuel > 0 && arms.Runner.Tick - start < 2000)
            arms.Ticks(1);
        Assert.Equal(seconds, (arms.Runner.Tick - start) / 60f, 1);
        // An empty tank stops the thrust but leaves the pack active; landing is what switches it
        // off, within one tick.
        Assert.True(pack.IsActive);
        Assert.False(pack.IsRunning);
        Assert.True(disarmed > 0);
        body.IsGrounded = true;
        arms.Ticks(1);
        Assert.False(pack.IsActive);
    }

    [Fact]
    public void Switched_on_while_standing_it_waits_for_the_first_lift_off_and_a_full_tank_takes_no_fuel()
    {
        using var arms = new ArmsFixture();
        var pack = Pack(arms);
        pack.Body = new Body();
        Assert.False(FuelPickup.Consume(pack, 200, out var result));
        Assert.Equal("Cannot add more fuel", result);
        pack.Activate();
        arms.Ticks(30);
        Assert.True(pack.IsActive);
        Assert.False(pack.HasStarted);
        // The same pickup refused above is accepted now because the active pack is below full, and
        // 200 is capped to the tank's 100.
        Assert.True(FuelPickup.Consume(pack, 200, out _));
        Assert.Equal(100, pack.Fuel);
    }

    [Fact]
    public void The_pilot_camera_buzzes_harder_at_full_thrust_and_stops_when_the_jetpack_goes_away_mid_flight()
    {
        using var arms = new ArmsFixture();
        var pack = arms.Runner.Spawn(ArmsFixture.JetpackId, inputAuthority: arms.Runner.LocalPlayer).GetComponent<Jetpack>()!;
        var body = new Body();
        pack.Body = body;
        var shake = new Engine.Entity("Camera").AddComponent<ShakeEffect>();
        pack.CameraShake = () => shake;
        // The hour-long duration keeps the shakes from ending by themselves, and with no fade-out
        // they can be gone within two ticks of the despawn.
        pack.CameraPositionShake = new()
        {
            Duration = 3600,
            Magnitude = 0.02f,
            FadeOut = 0,
        };
        pack.CameraRotationShake = new()
        {
            Duration = 3600,
            Magnitude = 0.5f,
            FadeOut = 0,
            Target = EShakeTarget.Rotation,
        };
        Assert.True(pack.Activate());
        Assert.Equal(2, shake.ActiveShakes.Count);
        body.IsGrounded = false;
        pack.FullThrust = true;
        arms.Ticks(5);
        // Full thrust doubles the magnitudes on the very objects assigned above, 0.02 to 0.04 and
        // 0.5 to 1; idling must restore the base value, not halve or double it again.
        Assert.Equal(0.04f, pack.CameraPositionShake.Magnitude, 5);
        Assert.Equal(1f, pack.CameraRotationShake.Magnitude, 5);
        pack.FullThrust = false;
        arms.Ticks(5);
        Assert.Equal(0.02f, pack.CameraPositionShake.Magnitude, 5);
        arms.Runner.Despawn(pack.Object!);
        arms.Ticks(2);
        Assert.False(shake.IsPlaying);
    }

    [Fact]
    public void An_input_record_is_ten_words_and_refuses_slots_past_the_eighth()
    {
        Assert.Equal(40, Unsafe.SizeOf<GameplayInput>());
        var input = new GameplayInput { Weapon = 1 };
        // Weapon counts from one and RequestedSlot from zero, so 1 to 8 map to 0 to 7 and anything
        // else gives null.
        Assert.Equal(0, input.RequestedSlot);
        input.Weapon = 8;
        Assert.Equal(7, input.RequestedSlot);
        foreach (var bad in new byte[] { 0, 9, 255 })
        {
            input.Weapon = bad;
            Assert.Null(input.RequestedSlot);
        }
        input.Attack = true;
        input.Sprint = true;
        // Attack is bit 3 and Sprint bit 11, so both together make 8 + 2048 = 2056; moving a flag
        // changes what peers read.
        Assert.Equal((1u << 3) | (1u << 11), input.Actions);
    }
}
