/*
 * Checks how keys, touches and clicks send the two cars between their lanes. A test injects input,
 * runs frames so that the scene reads it, then compares the car's X with its firstLane or
 * secondLane. Quiet() comes first where steering is expected, because it waits for the match start
 * and clears the road, so no obstacle can end the game midway. The same presses are also tried
 * before the start and after the game over, where the cars must stay put.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Dorvane.Tests;

public class InputTests
{
    static float X(Dorvane_Car car) => car.Transform.Position.X;

    [Theory]
    [InlineData(Key.A, true)]
    [InlineData(Key.Left, true)]
    [InlineData(Key.D, false)]
    [InlineData(Key.Right, false)]
    public void A_key_moves_its_car_to_the_other_lane_in_a_fifth_of_a_second(Key key, bool blue)
    {
        using var hub = new DorvaneHub().Quiet();
        var car = blue ? hub.Blue : hub.Red;
        var other = blue ? hub.Red : hub.Blue;
        Assert.Equal(car.firstLane, X(car));

        Input.InjectKeyPress(key);
        hub.Game.RunFrames(1);
        // The press is read in this frame and creates the tween, but the car's first step comes in
        // the next one. At 60 frames a second 0.2 s is twelve steps, so the move ends on the
        // thirteenth frame after the press.
        Assert.NotNull(car.laneTween);
        // It moves from the next frame on: eleven frames later it is still on its way, at twelve (0.2 s) it is there.
        hub.Game.RunFrames(11);
        Assert.NotNull(car.laneTween);
        Assert.NotEqual(car.secondLane, X(car));
        Assert.NotEqual(Quaternion.Identity, car.Transform.Rotation);
        hub.Game.RunFrames(1);
        Assert.Null(car.laneTween);
        Assert.Equal(car.secondLane, X(car));
        Assert.Equal(other.firstLane, X(other));
    }

    [Fact]
    public void Left_and_right_in_one_frame_move_only_the_blue_car_but_taps_on_both_halves_move_both()
    {
        using var hub = new DorvaneHub().Quiet();
        Input.InjectKeyPress(Key.A);
        Input.InjectKeyPress(Key.D);
        hub.Game.Run(0.5);
        Assert.Equal(hub.Blue.secondLane, X(hub.Blue));
        Assert.Equal(hub.Red.firstLane, X(hub.Red));

        // X 100 and X 440 lie on either side of the middle, 270 of 540. Blue stands in its second
        // lane after the key press, so its tap brings it back, while red leaves its first lane.
        Input.InjectTouch(1, TouchPhase.Began, new Vector2(100, 300));
        Input.InjectTouch(2, TouchPhase.Began, new Vector2(440, 300));
        hub.Game.RunFrames(1);
        Input.InjectTouch(1, TouchPhase.Ended, new Vector2(100, 300));
        Input.InjectTouch(2, TouchPhase.Ended, new Vector2(440, 300));
        hub.Game.Run(0.5);
        Assert.Equal(hub.Blue.firstLane, X(hub.Blue));
        Assert.Equal(hub.Red.secondLane, X(hub.Red));
    }

    [Fact]
    public void A_click_steers_the_car_of_its_half_and_the_settings_button_steers_nothing()
    {
        using var hub = new DorvaneHub().Quiet();
        hub.Game.ClickAt(new Vector2(400, 400)).Run(0.5);
        Assert.Equal(hub.Red.secondLane, X(hub.Red));
        Assert.Equal(hub.Blue.firstLane, X(hub.Blue));

        hub.Game.Click("SettingsButton").Run(0.5);
        Assert.Equal(hub.Red.secondLane, X(hub.Red));
        Assert.True(hub.Game.IsVisible("SettingsView"));
        // While the settings panel is open no tap steers.
        hub.Game.ClickAt(new Vector2(100, 200)).Run(0.5);
        // X 100 is in the blue half, so this tap would have moved blue to its second lane had the
        // panel been closed.
        Assert.Equal(hub.Blue.firstLane, X(hub.Blue));
    }

    [Fact]
    public void A_second_tap_within_the_cooldown_is_dropped_and_a_later_one_lands_the_car_then_sends_it_back()
    {
        using var hub = new DorvaneHub().Quiet();
        var car = hub.Blue;
        Input.InjectKeyPress(Key.A);
        hub.Game.RunFrames(1);
        var move = car.laneTween;
        Input.InjectKeyPress(Key.A);
        hub.Game.RunFrames(1);
        // A press that was accepted would have replaced the tween, so the same instance shows that
        // the second one was dropped.
        Assert.Same(move, car.laneTween);

        // 0.1 s into the move: the car lands in the lane it was heading for, then heads back.
        hub.Game.RunFrames(5);
        Input.InjectKeyPress(Key.A);
        var landed = float.NaN;
        // X is read inside the event, at the moment of landing; by a later frame the car is
        // already on its way back.
        void Watch(Dorvane_Car c) => landed = X(c);
        car.LaneChanged += Watch;
        hub.Game.RunFrames(1);
        Assert.Equal(car.secondLane, landed);
        Assert.Equal(car.firstLane, car.TargetLane);
        hub.Game.Run(0.3);
        Assert.Equal(car.firstLane, X(car));
        Assert.Equal(Quaternion.Identity, car.Transform.Rotation);
    }

    [Fact]
    public void No_tap_is_taken_before_the_match_starts_or_after_the_game_over()
    {
        using var hub = new DorvaneHub();
        hub.Game.Run(1);
        Input.InjectKeyPress(Key.A);
        hub.Game.Run(0.5);
        Assert.Equal(hub.Blue.firstLane, X(hub.Blue));

        // Quiet() waits for the match start, so from here on it is the game over alone that keeps
        // the key from steering.
        hub.Quiet();
        hub.Master.GameOver();
        Input.InjectKeyPress(Key.D);
        hub.Game.Run(0.5);
        Assert.Equal(hub.Red.firstLane, X(hub.Red));
    }
}
