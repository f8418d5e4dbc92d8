/*
 * Sends injected fingers and mouse input through the touch controls and reads the resulting Move,
 * Look and button outputs. TouchScene supplies the running game and the finger calls, and
 * positions are taken from the controls themselves so that presses land on them. Look adds up
 * until somebody clears it, so the constructor switches off the scene's own reader. A finger keeps
 * its id from Down to Up, and that id decides which control it drives.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.UI.Touch;

/// <summary>The touch controls turn injected fingers (and the mouse as a finger) into the agent's outputs.</summary>
public sealed class TouchControlsTests : IDisposable
{
    readonly TouchScene s = new();

    // The scene's readout plays the agent's input and empties the look each frame; these tests read it themselves.
    public TouchControlsTests() => s.Game.Host.Scenes.FindFirst<TouchReadout>()!.Enabled = false;

    public void Dispose() => s.Dispose();

    UIMobileInputView V => s.View;

    /// <summary>
    /// Move and Look are reported in centimetres at 96 pixels per inch, so the 120-pixel ring is
    /// 120 / 96 * 2.54 = 3.175.
    /// </summary>
    static float Cm(float px) => px / 96f * 2.54f;

    /// <summary>
    /// The knob may be 120 pixels from its origin. With a fixed origin at 200 it stops at 320; with
    /// a pulled one it follows the finger to 500 and drags the origin to 500 - 120 = 380. Move is
    /// the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 200f)]
    [InlineData(true, 380f)]
    public void A_300_pixel_drag_puts_the_knob_on_the_120_pixel_ring_or_pulls_the_origin_along(bool pullOrigin, float originX)
    {
        V._moveJoystickOrigin = pullOrigin;
        var origin = TouchScene.At(V._joystickOrigin!);
        Assert.Equal(new Vector2(200, 190), origin);
        s.Down(1, origin);
        s.MoveTo(1, origin + new Vector2(300, 0));

        Assert.Equal(originX, TouchScene.At(V._joystickOrigin!).X, 3);
        var knob = TouchScene.At(V._joystick!);
        Assert.Equal(pullOrigin ? 500 : 320, knob.X, 3);
        Assert.Equal(Cm(120), V.Move.X, 4);
        Assert.Equal(0, V.Move.Y, 4);
        Assert.False(V.Sprint);

        s.Up(1, origin + new Vector2(300, 0));
        Assert.Equal(Vector2.Zero, V.Move);
    }

    [Fact]
    public void Releasing_on_the_sprint_button_locks_sprint_until_aiming_or_a_new_move_finger()
    {
        var origin = TouchScene.At(V._joystickOrigin!);
        s.Down(1, origin);
        // The sprint button shows up 150 units above where the finger landed.
        var sprint = origin + new Vector2(0, 150);
        s.MoveTo(1, sprint);
        Assert.True(V._sprintButton!.Entity.ActiveSelf);
        Assert.True(V.Sprint);
        s.Up(1, sprint);

        // The frames after the release show that the lock lasts without a finger on the screen.
        s.Game.RunFrames(5);
        Assert.True(V.IsSprintLocked);
        // While locked, Move is a plain unit vector straight up, not the centimetres a dragging
        // finger would give.
        Assert.Equal(new Vector2(0, 1), V.Move);
        Assert.True(V.Sprint);
        Assert.Equal(origin + new Vector2(0, 120), TouchScene.At(V._joystick!));
        Assert.True(V._joystickSprintText!.ActiveSelf);

        // Aiming ends the lock and the sprint output with it.
        s.Down(2, TouchScene.At(V._aim!));
        s.Up(2, TouchScene.At(V._aim!));
        Assert.True(V.Aim);
        Assert.False(V.Sprint);
        Assert.False(V.IsSprintLocked);
        Assert.Equal(Vector2.Zero, V.Move);

        // Lock again with aim off, then a new finger in the left half takes over the joystick.
        s.Down(2, TouchScene.At(V._aim!));
        s.Up(2, TouchScene.At(V._aim!));
        s.Down(3, origin);
        s.MoveTo(3, sprint);
        s.Up(3, sprint);
        Assert.True(V.IsSprintLocked);
        // Landing is enough to end the lock; the finger does not have to move.
        s.Down(4, origin + new Vector2(-60, 0));
        Assert.False(V.IsSprintLocked);
        Assert.False(V.Sprint);
    }

    [Fact]
    public void Fire_holds_while_any_finger_is_on_either_fire_button_and_the_first_one_also_looks()
    {
        var fire = TouchScene.At(V._fire!);
        var fireLeft = TouchScene.At(V._fireLeft!);
        var knob = TouchScene.At(V._joystick!);
        s.Down(1, fire);
        // The left fire button lies in the move half, yet it fires and never grabs the joystick.
        s.Down(2, fireLeft);
        Assert.True(V.Fire);
        Assert.Equal(knob, TouchScene.At(V._joystick!));

        // The first fire finger owns the look: dragging it turns the camera, dragging the other does nothing.
        s.MoveTo(2, fireLeft + new Vector2(40, 0));
        Assert.Equal(Vector2.Zero, V.Look);
        s.MoveTo(1, fire + new Vector2(-48, 24));
        Assert.Equal(Cm(-48), V.Look.X, 4);
        Assert.Equal(Cm(24), V.Look.Y, 4);

        // Lifting the first finger clears the look, but fire stays on because the second finger
        // still holds its button.
        s.Up(1, fire);
        Assert.True(V.Fire);
        Assert.Equal(Vector2.Zero, V.Look);
        s.Up(2, fireLeft);
        Assert.False(V.Fire);
    }

    [Fact]
    public void Jump_and_reload_are_held_and_the_look_area_sums_until_the_reader_clears_it()
    {
        s.Down(1, TouchScene.At(V._jump!));
        s.Down(2, TouchScene.At(V._reload!));
        Assert.True(V.Jump && V.Reload);
        s.Up(1, TouchScene.At(V._jump!));
        s.Up(2, TouchScene.At(V._reload!));
        Assert.False(V.Jump || V.Reload);

        var look = new Vector2(900, 500);
        s.Down(3, look);
        s.MoveTo(3, look + new Vector2(10, 0));
        s.MoveTo(3, look + new Vector2(30, 0));
        // Look sums the steps between moves: 10 and then 20 pixels make 30, not 10 + 30.
        Assert.Equal(Cm(30), V.Look.X, 4);
    }

    [Fact]
    public void Button_fingers_lifted_while_the_controls_were_closed_do_not_keep_fire_on()
    {
        var fire = TouchScene.At(V._fire!);
        s.Down(1, fire);
        // The finger lifts while the controls are closed, so its release cannot be counted on to
        // reach the button. Closing or reopening has to forget it, or fire would still be on after
        // finger 2 lifts.
        s.Close(V);
        s.Up(1, fire);
        s.Open(V);
        s.Game.RunFrames(1);

        s.Down(2, fire);
        Assert.True(V.Fire);
        s.Up(2, fire);
        Assert.False(V.Fire);
    }

    [Theory]
    [InlineData(UIControlsCustomizationView.ControlLayoutType.Layout2)]
    [InlineData(UIControlsCustomizationView.ControlLayoutType.Layout3)]
    public void A_chosen_factory_layout_plays_with_its_own_arrangement_and_a_finger_on_its_fire_button_fires(
        UIControlsCustomizationView.ControlLayoutType type
    )
    {
        Preferences.SetString(ControlLayoutKeys.ActiveLayoutKey, type.ToString());
        // The stored layout is picked up when the controls open, so they are closed and reopened
        // after the preference is written.
        s.Close(V);
        s.Open(V);
        s.Game.RunFrames(2);
        var own = TouchLayouts.Defaults(type).ToMap()[TouchLayouts.Fire].anchoredPosition;
        // Comparing with the first layout guards the next check: if both had the same fire
        // position, an ignored choice would go unnoticed.
        Assert.NotEqual(
            TouchLayouts.Defaults(UIControlsCustomizationView.ControlLayoutType.Layout1).ToMap()[TouchLayouts.Fire].anchoredPosition,
            own
        );
        Assert.Equal(own, V._fire!.AnchoredPosition);
        s.Down(3, TouchScene.At(V._fire));
        Assert.True(V.Fire);
        s.Up(3, TouchScene.At(V._fire));
    }

    [Fact]
    public void After_a_layout_moves_the_joystick_a_finger_held_still_on_it_does_not_walk()
    {
        Preferences.SetString(ControlLayoutKeys.ActiveLayoutKey, "Layout1");
        var key = (string suffix) => ControlLayoutKeys.Key("Layout1", TouchLayouts.Joystick, suffix);
        Preferences.SetFloat(key(ControlLayoutKeys.PosX), 320);
        Preferences.SetFloat(key(ControlLayoutKeys.PosY), 260);
        s.Close(V);
        s.Open(V);
        s.Game.RunFrames(2);

        // The joystick has moved from (200, 190) to (320, 260). If the old centre were still used,
        // a finger resting on the new one would read as a push of (120, 70).
        var origin = TouchScene.At(V._joystickOrigin!);
        Assert.Equal(new Vector2(320, 260), origin);
        s.Down(1, origin);
        s.Game.RunFrames(3);
        Assert.Equal(Vector2.Zero, V.Move);
        s.MoveTo(1, origin + new Vector2(60, 0));
        Assert.Equal(Cm(60), V.Move.X, 4);
    }

    [Fact]
    public void The_mouse_acts_as_a_finger_and_without_simulated_touch_the_controls_stay_hidden()
    {
        Input.InjectMouseMove(TouchScene.At(V._fire!));
        Input.InjectMouseButton(MouseButton.Left, true);
        // Mouse input is injected without the scene's finger calls, so the test runs frames itself
        // to have it turned into a touch.
        s.Game.RunFrames(2);
        Assert.True(V.Fire);
        Input.InjectMouseButton(MouseButton.Left, false);
        s.Game.RunFrames(2);
        Assert.False(V.Fire);

        // The mouse's finger has a negative id; it still drives the joystick.
        Input.InjectMouseMove(new Vector2(200, 190));
        s.Game.RunFrames(1);
        Input.InjectMouseButton(MouseButton.Left, true);
        s.Game.RunFrames(1);
        for (var i = 1; i <= 10; i++)
        {
            // Ten steps of 30 pixels pull 300 to the right, and the ring limits this to 120 just
            // as it does for a finger.
            Input.InjectMouseMove(new Vector2(200 + 30 * i, 190));
            s.Game.RunFrames(1);
        }
        Assert.Equal(Cm(120), V.Move.X, 4);
        Input.InjectMouseButton(MouseButton.Left, false);
        s.Game.RunFrames(2);
        Assert.Equal(Vector2.Zero, V.Move);

        // Turning simulation off hides the controls; even an injected finger then moves nothing,
        // and the input system stops treating the mouse as touch.
        V.SimulateOverride = false;
        s.Game.RunFrames(1);
        Assert.False(V.IsShown);
        s.Down(1, new Vector2(200, 190));
        s.MoveTo(1, new Vector2(300, 190));
        Assert.Equal(Vector2.Zero, V.Move);
        Assert.False(Input.SimulateTouchWithMouse);
    }

    [Fact]
    public void A_change_of_observed_agent_ends_sprint_lock_and_a_watcher_of_another_player_sees_no_controls()
    {
        var origin = TouchScene.At(V._joystickOrigin!);
        s.Down(1, origin);
        s.MoveTo(1, origin + new Vector2(0, 150));
        s.Up(1, origin + new Vector2(0, 150));
        Assert.True(V.IsSprintLocked);

        var context = V.SceneUI!.Context;
        // Only the observed agent changes here, not the observed player, so the lock ends while
        // the controls may stay.
        context.ObservedAgent = new Entity("Other").AddComponent<Agent>();
        s.Game.RunFrames(1);
        Assert.False(V.IsSprintLocked);

        // Now the observed player is no longer the local one, so the controls hide and Move
        // returns to zero.
        context.ObservedPlayerRef = Tellimo.Netcode.PlayerRef.FromIndex(3);
        s.Game.RunFrames(1);
        Assert.False(V.IsShown);
        Assert.Equal(Vector2.Zero, V.Move);
    }

    /// <summary>
    /// The fill is the remaining time over the interval between shots, limited to 1. At 60 rounds
    /// per minute the interval is one second, so 0.5 gives 0.5 and 2 gives 1. A rate of 0 counts as
    /// 1, an interval of 60 seconds, which avoids dividing by zero and gives 0.5 / 60.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0.5f, 60, 0.5f)]
    [InlineData(true, false, 2f, 60, 1f)]
    [InlineData(true, true, 0.5f, 60, 0f)]
    [InlineData(false, false, 0.5f, 60, 0f)]
    [InlineData(true, false, 0.5f, 0, 0.5f / 60f)]
    public void The_cooldown_ring_fills_only_for_a_launcher_that_is_not_reloading(
        bool launcher,
        bool reloading,
        float remaining,
        int rpm,
        float fill
    ) => Assert.Equal(fill, new FireCooldown(launcher, reloading, remaining, rpm).Fill, 4);
}
