/*
 * Runs the layout editor, the selection screen and the popup chooser in a TouchScene and checks
 * what they store, show and move. The choosers decide which layout is active or selected, the
 * editor changes and saves the controls of one layout, and the in-game controls then take up the
 * saved values. Preferences are the link between them, so many tests compare stored keys with
 * positions on screen. A layout has to be handed to the editor with OnLayoutSelected before it is
 * opened directly.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Shooter.UI;
using static Tellimo.Shooter.UI.ControlLayoutKeys;

namespace Tellimo.Shooter.Tests.UI.Touch;

/// <summary>The layout editor and the two choosers, on the touch controls scene.</summary>
public sealed class LayoutScreensTests : IDisposable
{
    readonly TouchScene s = new();

    public void Dispose() => s.Dispose();

    UIControlsCustomizationView Editor => s.Get<UIControlsCustomizationView>();

    UIControlsLayoutSelectionView Selection => s.Get<UIControlsLayoutSelectionView>();

    UILayoutSelectView Popup => s.Get<UILayoutSelectView>();

    /// <summary>
    /// Finds the editor's own copy of a control, which is a different rectangle from the one the
    /// player uses in a match.
    /// </summary>
    RectTransform EditorControl(string id) => Editor.controls.First(c => c.Id == id).Rect!;

    void Click(Tellimo.Engine.UI.Button button)
    {
        // The handler is invoked directly, without a pointer, so the button's position and
        // interactable state play no part; one frame lets the screens react.
        button.OnClick.Invoke();
        s.Game.RunFrames(1);
    }

    [Fact]
    public void A_fire_button_dragged_and_saved_in_the_editor_is_in_place_next_match()
    {
        s.Game.Click("ControlsButton").RunFrames(2);
        Assert.True(Selection.IsOpen);
        // No layout was chosen beforehand: opening the screen is enough to make the first one both
        // active and selected.
        Assert.Equal("Layout1", Preferences.GetString(ActiveLayoutKey));
        Assert.Equal("Layout1", Preferences.GetString(SelectedLayoutKey));
        Assert.True(Selection._tiles[0].IsActive && Selection._tiles[0].IsSelected);

        Click(Selection._tiles[0].customizeButton!);
        Assert.True(Editor.IsOpen);
        var fire = EditorControl(TouchLayouts.Fire);
        var start = TouchScene.At(fire);
        // A finger drags the editor's fire button 200 px left and 100 px up.
        s.Down(7, start);
        // Ten steps of (-20, 10) add up to (-200, 100), so the control must follow every move and
        // not just the last one.
        for (var i = 1; i <= 10; i++)
            s.MoveTo(7, start + new Vector2(-20 * i, 10 * i));
        s.Up(7, start + new Vector2(-200, 100));
        Assert.Equal(start + new Vector2(-200, 100), TouchScene.At(fire));
        Assert.Same(fire, Editor.SelectedControl?.Rect);

        Click(Editor.saveButton!);
        Assert.False(Editor.IsOpen);
        // Even after the drag the button is nearest to the bottom-right corner, so it is saved
        // with anchors (1, 0).
        Assert.Equal(1, Preferences.GetFloat(Key("Layout1", TouchLayouts.Fire, AnchorMinX)));
        Assert.Equal(0, Preferences.GetFloat(Key("Layout1", TouchLayouts.Fire, AnchorMinY)));
        s.Close(Selection);
        s.Game.RunFrames(2);

        Assert.True(s.View.IsShown);
        // The match's own fire button is compared with the place where the editor's copy was
        // dropped, which proves the saved anchors and offset work together.
        Assert.Equal(start + new Vector2(-200, 100), TouchScene.At(s.View._fire!));
    }

    [Fact]
    public void Dragging_stops_at_the_parent_edge_and_snapping_keeps_the_control_in_place()
    {
        Editor.OnLayoutSelected(Selection._tiles[0].Layout);
        s.Open(Editor);
        var jump = EditorControl(TouchLayouts.Jump);
        // The drag is far larger than the screen, so both axes hit their limits: 1280 - 52 = 1228
        // across and 52 up.
        Editor.OnControlDragged(jump, new Vector2(5000, -5000));
        // 104 units wide: its edges sit on the screen's right and bottom edges.
        Assert.Equal(new Vector2(1280 - 52, 52), TouchScene.At(jump));

        // A centre exactly on the middle line snaps to the left corners.
        var aim = EditorControl(TouchLayouts.Aim);
        // The delta is the screen centre minus the current position, which puts the control
        // exactly on both middle lines.
        Editor.OnControlDragged(aim, new Vector2(640, 360) - TouchScene.At(aim));
        UIControlsCustomizationView.SnapToNearestCorner(aim);
        Assert.Equal(Vector2.Zero, aim.AnchorMin);
        Assert.Equal(Vector2.Zero, aim.AnchorMax);
        // Snapping swaps the anchors to the bottom-left corner and must adjust the offset to
        // match, or the control would jump.
        Assert.Equal(new Vector2(640, 360), TouchScene.At(aim));
    }

    [Fact]
    public void Opacity_stops_at_its_minimum_where_the_blocked_mark_shows_and_size_is_clamped()
    {
        Editor.OnLayoutSelected(Selection._tiles[0].Layout);
        s.Open(Editor);
        var reload = EditorControl(TouchLayouts.Reload);
        // Pressing the control selects it; the opacity and size handlers act on the selected
        // control.
        Editor.OnControlPointerDown(reload);
        var blocked = reload.Children.First(c => c.Entity.Name == "blocked").Entity;

        Editor.OnOpacityChanged(0.05f);
        // The limited value is written back to the slider too, so the handle cannot rest below
        // what the control shows.
        Assert.Equal(0.2f, Editor.opacitySlider!.Value, 5);
        Assert.Equal(0.2f, reload.Entity.GetComponent<Tellimo.Engine.UI.Image>()!.Color.A, 5);
        Assert.True(blocked.ActiveSelf);
        Editor.OnOpacityChanged(0.6f);
        Assert.False(blocked.ActiveSelf);

        Editor.OnSizeChanged(4);
        Assert.Equal(new Vector3(1.5f), reload.LocalScale);
    }

    [Fact]
    public void Reset_brings_back_factory_anchors_and_reset_then_cancel_restores_the_saved_arrangement()
    {
        Editor.OnLayoutSelected(Selection._tiles[0].Layout);
        s.Open(Editor);
        var fire = EditorControl(TouchLayouts.Fire);
        var factory = TouchScene.At(fire);
        // The drag carries the button from the bottom-right corner into the top-left quarter, so
        // saving changes both of its anchors.
        Editor.OnControlDragged(fire, new Vector2(-700, 300));
        var moved = TouchScene.At(fire);
        Click(Editor.saveButton!);
        // Saved to the top-left corner now; a reset measuring the default offset from there would leave the screen.
        Assert.Equal(new Vector2(0, 1), fire.AnchorMin);

        // Saving closed the editor, so it is opened again before the reset.
        s.Open(Editor);
        Click(Editor.resetButton!);
        Assert.Equal(factory, TouchScene.At(fire));
        Assert.Equal(new Vector2(1, 0), fire.AnchorMin);
        // Reset touches only the unsaved arrangement; cancelling returns to the stored one, which
        // is the moved position and not the factory one.
        Click(Editor.cancelButton!);
        Assert.Equal(moved, TouchScene.At(fire));
    }

    [Fact]
    public void A_stored_size_beyond_the_range_shows_and_saves_clamped()
    {
        // The editor limits the scale to 1.5 when it loads the layout, so saving without any edit
        // already replaces the stored 3.
        Preferences.SetFloat(Key("Layout2", TouchLayouts.Aim, Size), 3);
        Editor.OnLayoutSelected(Selection._tiles[1].Layout);
        Assert.Equal(new Vector3(1.5f), EditorControl(TouchLayouts.Aim).LocalScale);
        Editor.SaveCustomizations();
        Assert.Equal(1.5f, Preferences.GetFloat(Key("Layout2", TouchLayouts.Aim, Size)));
    }

    [Fact]
    public void Using_a_layout_marks_it_active_and_the_applied_notice_fades_in_game_time()
    {
        s.Open(Selection);
        var tile = Selection._tiles[0];
        Click(tile.applyButton!);
        var notice = tile.appliedNotificationBanner!;
        Assert.True(notice.Entity.ActiveSelf);
        Assert.Equal(1, notice.Alpha);

        // With the time scale at zero, three seconds of running must leave the notice untouched.
        // Once time resumes it is partly faded after one second and gone after two.
        Time.TimeScale = 0;
        s.Game.Run(3);
        Assert.Equal(1, notice.Alpha);
        Time.TimeScale = 1;
        s.Game.Run(1.0);
        Assert.InRange(notice.Alpha, 0.01f, 0.99f);
        s.Game.Run(1.0);
        Assert.False(notice.Entity.ActiveSelf);

        // A stored name that is no layout leaves every tile inactive; selecting still works.
        Preferences.SetString(ActiveLayoutKey, "layout1");
        Click(Selection._tiles[2].selectingButton!);
        // Layout names are compared with regard to case, so "layout1" matches no tile, and
        // selecting a tile does not make it active.
        Assert.All(Selection._tiles, t => Assert.False(t.IsActive));
        Assert.True(Selection._tiles[2].IsSelected);
        Assert.True(Selection._tiles[2].customizeButton!.Interactable);
        Assert.False(Selection._tiles[0].customizeButton!.Interactable);
    }

    [Fact]
    public void A_layout_used_while_the_controls_stay_on_screen_moves_them_at_once()
    {
        // The controls stay visible behind the chooser, so no reopening would apply the new layout
        // for them.
        Assert.True(s.View.IsShown);
        var fireLeft = s.View._fireLeft!;
        var before = TouchScene.At(fireLeft);
        s.Open(Selection);
        Click(Selection._tiles[1].selectingButton!);
        Click(Selection._tiles[1].applyButton!);
        var now = TouchScene.At(fireLeft);
        Assert.NotEqual(before, now);
        // Where putting the controls away and back would have put it.
        s.View.ToggleState(false);
        // Showing the controls again applies the layout afresh. An equal position means the
        // immediate move was neither incomplete nor applied twice.
        s.View.ToggleState(true);
        s.Game.RunFrames(1);
        Assert.Equal(now, TouchScene.At(fireLeft));
    }

    [Fact]
    public void The_popup_chooser_edits_only_the_active_layout_and_uses_one_even_without_an_editor()
    {
        // Before any choice the controls play the first layout, and the chooser says so.
        s.Open(Popup);
        Assert.Equal(["Using", "Use", "Use"], Popup._tiles.Select(t => t.applyButton!.Text));
        // Editing a tile that is not in use first makes its layout active, then opens the editor
        // in place of the popup.
        Click(Popup._tiles[1].editButton!);
        Assert.Equal("Layout2", Preferences.GetString(ActiveLayoutKey));
        Assert.True(Editor.IsOpen);
        Assert.False(Popup.IsOpen);
        Assert.Equal("Layout2", Editor.layoutLabel!.Text);
        s.Close(Editor);

        s.Open(Popup);
        // Layout3 is not the active layout, so the request is ignored and Layout2 stays in use.
        Popup.OnCustomizeLayout(Popup._tiles[2].Layout);
        Assert.False(Editor.IsOpen);
        Assert.Equal("Using", Popup._tiles[1].applyButton!.Text);

        Popup.customizationView = null;
        Popup.UseLayoutByIndex(2);
        // Index 7 is outside the three tiles and must leave the choice of index 2 in force.
        Popup.UseLayoutByIndex(7);
        Assert.Equal("Layout3", Preferences.GetString(ActiveLayoutKey));
        Assert.True(Popup._tiles[2].IsActive);
    }
}
