/*
 * Checks which UI element a pointer reaches and which events it then gets, with buttons, panels
 * and a recording component on a UiFixture canvas. The tests run a frame after building, then act
 * through the headless game or inject touches. Click goes by name or caption and throws when the
 * element can't take the click, whereas ClickAt presses whatever lies at a point, so blocked cases
 * use ClickAt to show who got the press, or that nobody did.
 */
using System.Numerics;
using Tellimo.Engine.UI;

namespace Tellimo.Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void Clicking_a_button_by_name_or_caption_fires_it_once()
    {
        using var f = new UiFixture();
        var clicks = 0;
        f.Ui.Button("Play", "Start game", () => clicks++, Place.Center(200, 60));
        f.Game.RunFrames(1);
        f.Game.Click("Play");
        Assert.Equal(1, clicks);
        // The extra frames would reveal a click that fires again after the release.
        f.Game.Click("Start game").RunFrames(3);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_later_sibling_covering_a_button_takes_the_click()
    {
        using var f = new UiFixture();
        var under = 0;
        var over = 0;
        f.Ui.Button("Under", "Under", () => under++, Place.Center(200, 60));
        // Same centre, larger and added later, so it hides the first button completely.
        f.Ui.Button("Cover", "Cover", () => over++, Place.Center(300, 100));
        f.Game.RunFrames(1);
        // Click refuses instead of pressing the wrong button, and its message names what is in the
        // way.
        var error = Assert.Throws<InvalidOperationException>(() => f.Game.Click("Under"));
        Assert.Contains("covered by", error.Message);
        Assert.Contains("Cover", error.Message);
        // The middle of the 1280 x 720 canvas, where the two buttons overlap.
        f.Game.ClickAt(f.Pixels(640, 360));
        Assert.Equal((0, 1), (under, over));
        // Moving the button last puts it on top.
        f.Game.Find("Under").Transform.SetAsLastSibling();
        f.Game.Click("Under");
        Assert.Equal((1, 1), (under, over));
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_clicks_through_and_disabled_buttons_ignore_them()
    {
        using var f = new UiFixture();
        var under = 0;
        var over = 0;
        f.Ui.Button("Under", "Under", () => under++, Place.Center(200, 60));
        // Stretched over the whole canvas and added after the button, so it and its child lie on
        // top of "Under".
        var overlay = f.Ui.Panel("Overlay", Place.Stretch());
        var group = overlay.AddComponent<CanvasGroup>();
        f.Ui.Under(overlay).Button("Inside", "Inside", () => over++, Place.Center(300, 100));
        f.Game.RunFrames(1);
        // Takes the overlay and the button inside it out of hit testing, so the click falls
        // through to what lies below.
        group.BlocksRaycasts = false;
        f.Game.Click("Under");
        Assert.Equal((1, 0), (under, over));

        // A non-interactable group disables the buttons below it, but they still catch the pointer.
        group.BlocksRaycasts = true;
        group.Interactable = false;
        f.Game.ClickAt(f.Pixels(640, 360));
        // Neither count moved: the disabled button didn't react, yet it didn't let the click
        // through to "Under" either.
        Assert.Equal((1, 0), (under, over));
        Assert.Throws<InvalidOperationException>(() => f.Game.Click("Inside"));
        group.Interactable = true;
        var inside = f.Game.Get<Button>("Inside");
        // The same result from the button's own flag, with the group interactable again.
        inside.Interactable = false;
        f.Game.ClickAt(f.Pixels(640, 360));
        Assert.Equal((1, 0), (under, over));
        Assert.Equal(SelectionState.Disabled, inside.State);
        inside.Interactable = true;
        f.Game.Click("Inside");
        Assert.Equal((1, 1), (under, over));
    }

    /// <summary>
    /// Writes down the pointer events it receives, in order, so that a test can compare the whole
    /// sequence. Several moves in a row count as one "drag", because their number depends on how
    /// many steps the drag is made of; Dragged adds up their deltas instead.
    /// </summary>
    sealed class Recorder
        : Component,
            IPointerDownHandler,
            IPointerUpHandler,
            IPointerClickHandler,
            IBeginDragHandler,
            IDragHandler,
            IEndDragHandler,
            IPointerEnterHandler,
            IPointerExitHandler
    {
        public readonly List<string> Events = [];
        public Vector2 Dragged;

        public void OnPointerDown(PointerEventData e) => Events.Add("down");

        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnPointerClick(PointerEventData e) => Events.Add("click");

        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");

        public void OnDrag(PointerEventData e)
        {
            // Reading the last entry relies on a begin event having been recorded before the first
            // drag.
            if (Events[^1] != "drag")
                Events.Add("drag");
            Dragged += e.Delta;
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("end");

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");

        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
    }

    [Fact]
    public void Dragging_sends_begin_drag_and_end_in_order_and_no_click()
    {
        using var f = new UiFixture();
        var panel = f.Ui.Panel("Handle", Place.Center(200, 200));
        var recorder = panel.AddComponent<Recorder>();
        // A child without handlers bubbles to the recorder.
        f.Ui.Under(panel).Image("Child", Place.Center(50, 50), Color.White);
        f.Game.RunFrames(1);
        // The click far away moves the pointer off the panel, which brings the "exit"; its own
        // press and release must not reach the recorder.
        f.Game.Drag("Child", new Vector2(80, 0)).ClickAt(new Vector2(5, 5));
        // The child has no handlers, so its events rise to the panel. "up" comes before "end", and
        // once a drag has begun the release makes no click.
        Assert.Equal(["enter", "down", "begin", "drag", "up", "end", "exit"], recorder.Events);
        Assert.Equal(80, recorder.Dragged.X, 3);
    }

    [Fact]
    public void Fingers_are_pointers_of_their_own()
    {
        using var f = new UiFixture();
        var a = 0;
        var b = 0;
        f.Ui.Button("A", "A", () => a++, Place.Center(100, 100, -300));
        f.Ui.Button("B", "B", () => b++, Place.Center(100, 100, 300));
        f.Game.RunFrames(1);
        // 340 and 940 are 300 to either side of the centre at 640: one finger on each button, both
        // down in the same frame.
        Input.InjectTouch(1, TouchPhase.Began, f.Pixels(340, 360));
        Input.InjectTouch(2, TouchPhase.Began, f.Pixels(940, 360));
        f.Game.RunFrames(1);
        // Finger 1 lifts while finger 2 still presses, so A must click without waiting for B or
        // setting it off.
        Input.InjectTouch(1, TouchPhase.Ended, f.Pixels(340, 360));
        f.Game.RunFrames(1);
        Assert.Equal((1, 0), (a, b));
        // Finger 2 slid off B before lifting: no click.
        Input.InjectTouch(2, TouchPhase.Moved, f.Pixels(640, 100));
        f.Game.RunFrames(1);
        Input.InjectTouch(2, TouchPhase.Ended, f.Pixels(640, 100));
        f.Game.RunFrames(1);
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void The_interface_works_while_the_game_is_paused()
    {
        using var f = new UiFixture();
        var clicks = 0;
        var button = f.Ui.Button("Resume", "Resume", () => clicks++, Place.Center(200, 60));
        var field = f.Ui.InputField("Name", "Name", Place.Center(300, 60, 0, -120));
        // Stops scaled time for the rest of the test, while frames, input and the tint go on.
        Time.TimeScale = 0;
        f.Game.Hover("Resume").Run(0.5);
        // The hover tint eased in on real time.
        Assert.Equal(Theme.Current.StateColors.Highlighted, button.TargetGraphic!.StateTint);
        // Covers click, focus, typing and Enter in one chain, all without scaled time moving.
        f.Game.Click("Resume").Click("Name").Type("Ann").Press(Key.Enter);
        Assert.Equal(1, clicks);
        Assert.Equal("Ann", field.Text);
    }
}
