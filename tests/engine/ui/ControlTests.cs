/*
 * Operates toggles, sliders, input fields, dropdowns and scroll lists as a player would: controls
 * are built in a UiFixture, then clicked, dragged, typed into or scrolled through its headless
 * game. Callbacks append to lists, and comparing a whole list shows the calls that must not come
 * as well as those that must. The vertical layout test needs no input and calls
 * UiSystem.ResolveLayout itself.
 */
using System.Numerics;
using Tellimo.Engine.UI;

namespace Tellimo.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_toggle_tells_only_of_real_changes_and_a_group_keeps_one_on()
    {
        using var f = new UiFixture();
        var group = f.Canvas.AddComponent<ToggleGroup>();
        var heard = new List<(string, bool)>();
        var a = f.Ui.Toggle("A", "A", true, v => heard.Add(("A", v)), Place.Center(200, 50, 0, 100), group);
        var b = f.Ui.Toggle("B", "B", false, v => heard.Add(("B", v)), Place.Center(200, 50, 0, 0), group);
        f.Game.RunFrames(1);
        // A is on and B is off already, so neither line changes anything and nothing may be heard.
        a.IsOn = true;
        b.SetIsOnWithoutNotify(false);
        Assert.Empty(heard);
        f.Game.Click("B");
        // The group switches the old toggle off before the new one reports that it is on, so no
        // listener hears of two at once.
        Assert.Equal([("A", false), ("B", true)], heard);
        heard.Clear();
        // Clicking the one that is on leaves it on.
        f.Game.Click("B");
        Assert.Empty(heard);
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        f.Game.Click("B");
        Assert.Equal([("B", false)], heard);
        Assert.False(group.AnyTogglesOn);
    }

    [Fact]
    public void A_slider_clamps_on_range_changes_and_follows_the_pointer()
    {
        using var f = new UiFixture();
        var heard = new List<float>();
        var slider = f.Ui.Slider("Volume", 0, 10, 8, heard.Add, Place.BottomLeft(400, 40, 100, 100));
        // 8 still fits in 0 to 20, so this is silent. Lowering Max to 5 then forces the value down
        // to 5, which is a real change and is told.
        slider.Max = 20;
        Assert.Empty(heard);
        slider.Max = 5;
        Assert.Equal([5f], heard);
        slider.Max = 10;
        // The value was still 5 after Max went back to 10; raising Min to 6 pushes it up and makes
        // the second call.
        slider.Min = 6;
        Assert.Equal([5f, 6f], heard);
        // Setting the value it already has is no change, and SetValueWithoutNotify is silent by
        // design, so the count stays at 2.
        slider.Value = 6;
        slider.SetValueWithoutNotify(5.5f);
        Assert.Equal(2, heard.Count);

        slider.Min = 0;
        slider.Max = 100;
        slider.WholeNumbers = true;
        heard.Clear();
        f.Game.RunFrames(1);
        // The slider starts at x = 100 and is 400 wide, so this point is a quarter of the way
        // along: 25 on a range of 0 to 100. Its height, 120, is the middle of the bar.
        f.Game.ClickAt(f.Pixels(100 + 400 * 0.25f, 120));
        Assert.Equal(25, slider.Value);
        // A drag is given in screen pixels, hence the scale factor. 200 canvas units are half the
        // width, so the value goes from 25 to 75.
        f.Game.Drag("Handle", new Vector2(f.Canvas.ScaleFactor * 200, 0));
        Assert.Equal(75, slider.Value);
        // The fill and handle follow the value.
        Assert.Equal(0.75f, slider.FillRect!.AnchorMax.X, 3);
        // Checks the first call alone, since the drag may report several values on its way to 75.
        Assert.Equal(25, heard[0]);
    }

    [Fact]
    public void A_vertical_layout_skips_inactive_rows()
    {
        using var f = new UiFixture();
        var column = f.Ui.Column("Column", Place.TopLeft(300, 600), spacing: 10, padding: new Padding(5, 5, 20, 0));
        // Lets the rows keep their own height of 50, which the positions below count on.
        column.ControlChildHeight = false;
        var rows = new RectTransform[3];
        for (var i = 0; i < 3; i++)
            rows[i] = f.Ui.Under(column).Image($"Row {i}", Place.Sized(0, 50), Color.White).RectTransform;
        rows[1].Entity.SetActive(false);
        UiSystem.ResolveLayout();
        var top = f.Canvas.Size.Y;
        Assert.Equal(top - 20, rows[0].Rect.YMax, 3);
        // Canvas y points up. Row 2 lies one row of 50 and one gap of 10 below the top padding of
        // 20, as if row 1 didn't exist.
        Assert.Equal(top - 20 - 50 - 10, rows[2].Rect.YMax, 3);
        // The column is 300 wide, less 5 of padding on either side.
        Assert.Equal(290, rows[2].Rect.Width, 3);
        rows[1].Entity.SetActive(true);
        UiSystem.ResolveLayout();
        // With row 1 back, two rows and two gaps come first: 2 * (50 + 10) = 120.
        Assert.Equal(top - 20 - 120, rows[2].Rect.YMax, 3);
    }

    [Fact]
    public void An_input_field_takes_typing_editing_keys_and_submits()
    {
        using var f = new UiFixture();
        var changes = new List<string>();
        var submitted = new List<string>();
        var ended = new List<string>();
        var field = f.Ui.InputField("Nick", "Nickname", Place.Center(400, 60), characterLimit: 8);
        field.OnValueChanged.AddListener(changes.Add);
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        var age = f.Ui.InputField("Age", "Age", Place.Center(400, 60, 0, -100), InputContentType.Integer);
        f.Game.RunFrames(1);
        // The text goes "<b>Ann", "<b>An" after Backspace, "b>An" after Home and Delete, then
        // "Job>An". That is 6 characters of the 8 allowed, so just "ie" of the last typing gets
        // in.
        f.Game.Click("Nick")
            .Type("<b>Ann")
            .Press(Key.Backspace)
            .Press(Key.Home)
            .Press(Key.Delete)
            .Type("Jo")
            .Press(Key.End)
            .Type("ie and more");
        Assert.Equal("Job>Anie", field.Text);
        Assert.Equal("Job>Anie", f.Game.Text("Text"));
        Assert.True(field.IsFocused);
        Assert.False(f.Game.Find("Placeholder").GetComponent<Label>()!.Enabled);

        // Tab moves the focus to the next field, which ends the edit of the first without
        // submitting it. The integer field takes the leading minus and the digits and drops the x.
        f.Game.Press(Key.Tab).Type("-12x3");
        Assert.True(age.IsFocused);
        Assert.Equal("-123", age.Text);
        Assert.Equal(["Job>Anie"], ended);
        // Escape puts back the text from before the edit, here empty.
        f.Game.Press(Key.Escape);
        Assert.Equal("", age.Text);

        f.Game.Click("Nick").Press(Key.Enter);
        // A single entry, so Enter submitted and the earlier Tab didn't.
        Assert.Equal(["Job>Anie"], submitted);
        Assert.False(field.IsFocused);
        Assert.Equal("Job>Anie", changes[^1]);
    }

    [Fact]
    public void A_dropdown_opens_above_everything_and_picks_an_option()
    {
        using var f = new UiFixture();
        var heard = new List<int>();
        var dropdown = f.Ui.Dropdown("Quality", [new("Low"), new("Medium"), new("High")], 0, heard.Add, Place.Center(300, 56, 0, 100));
        // Comes later among the siblings and sits just under the dropdown, so it would take the
        // clicks on any option it overlaps unless the open list is put on top.
        f.Ui.Button("Below", "Below", null, Place.Center(300, 56, 0, 20));
        f.Game.RunFrames(1);
        Assert.Equal("Low", f.Game.Text("Quality"));
        f.Game.Click("Quality");
        Assert.True(dropdown.IsExpanded);
        f.Game.Click("High");
        Assert.Equal([2], heard);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal("High", f.Game.Text("Quality"));
        f.Game.RunFrames(1);
        Assert.False(f.Game.IsVisible("Medium"));

        // A click outside closes it without a change; choosing the same option again is silent.
        f.Game.Click("Quality").ClickAt(new Vector2(10, 10));
        Assert.False(dropdown.IsExpanded);
        f.Game.Click("Quality").Click("High");
        // Moves the value without a call, so the list still holds just the first choice of High.
        dropdown.SetValueWithoutNotify(0);
        Assert.Equal([2], heard);
    }

    [Fact]
    public void Rows_cloned_from_a_template_row_work_on_their_own()
    {
        using var f = new UiFixture();
        var scroll = f.Ui.ScrollList("List", Place.Center(400, 300), out var content);
        var template = f.Ui.Under(content).Button("Row", "Row", null, Place.Sized(0, 60));
        template.Entity.SetActive(false);
        var clicked = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            var copy = Cloning.Instantiate(template.Entity, content.Transform);
            copy.Name = $"Row {i}";
            copy.SetActive(true);
            // A for loop has one variable for all its rounds, so handlers that captured i would
            // all add 10. The copy gives each row its own number.
            var index = i;
            var button = copy.GetComponent<Button>()!;
            button.Text = $"Item {i}";
            button.OnClick.AddListener(() => clicked.Add(index));
        }
        f.Game.RunFrames(2);
        f.Game.Click("Row 1").Click("Item 2");
        Assert.Equal([1, 2], clicked);
        Assert.False(f.Game.IsVisible("Row"));
        // 1 is the top of the list and 0 the bottom. Ten rows of 60 need at least 600 in a view of
        // 300, so the last rows start out of sight.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);
        // Row 9 is below the viewport, clipped away from the pointer: scroll to it first.
        Assert.Throws<InvalidOperationException>(() => f.Game.Click("Row 9"));
        // A negative amount scrolls down, and the frames give the list time to come to rest at the
        // bottom.
        f.Game.Scroll("List", -20).RunFrames(30);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
        f.Game.Click("Row 9");
        Assert.Equal([1, 2, 9], clicked);
    }
}
