/*
 * Exercises the selectable list through UISessionList: how rows are made from a template and
 * reused, and how clicks, refreshes and direct assignment move the selection. The List helper
 * builds a list with one template row and routes its two events into the shared logs, filled and
 * notified, which the tests then read. Rows appear only after a call to Refresh.
 */
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.UI;

public sealed class ListTests : IDisposable
{
    readonly HeadlessGame game = new();
    /// <summary>
    /// One entry per row filled, in order, so a test can clear it and see what a single refresh
    /// touched.
    /// </summary>
    readonly List<(int Index, UISession Content)> filled = [];
    readonly List<int> notified = [];

    /// <summary>
    /// Wires by hand the parts a row needs. The two flags cover the three kinds of list tested:
    /// free choice, a choice that must stay, and none at all.
    /// </summary>
    UISessionList List(bool allowDeselection = true, bool allowSelection = true)
    {
        var content = Entity.CreateUi("Content");
        var row = Entity.CreateUi("Row", content);
        var item = row.AddComponent<UISessionItem>();
        item._button = row.AddComponent<Button>();
        item._selectedGroup = Entity.CreateUi("Selected", row).AddComponent<CanvasGroup>();
        item._content = row.AddComponent<UISession>();
        item._animator = row.AddComponent<Tellimo.Engine.Animation.Animator>();
        // The animator must know the parameter, since the rows set it and the tests read it back.
        item._animator.AddBool("IsSelected");
        var list = content.AddComponent<UISessionList>();
        (list._itemInstance, list._allowDeselection, list._allowSelection) = (item, allowDeselection, allowSelection);
        list.UpdateContent += (i, c) => filled.Add((i, c));
        list.SelectionChanged += notified.Add;
        // Gives the new list a frame to start up, after which the template row is hidden.
        game.RunFrames(1);
        return list;
    }

    [Fact]
    public void Rows_grow_from_the_template_are_kept_for_reuse_and_all_refilled_on_every_refresh()
    {
        var list = List();
        Assert.False(list._itemInstance!.Entity.ActiveSelf);
        list.Refresh(3);
        // The template itself serves as row 0, so three rows need two copies.
        Assert.Same(list._itemInstance, list.Items[0]);
        Assert.Equal([0, 1, 2], list.Items.Select(i => i.ID));
        Assert.Equal(3, list.Items.Select(i => i.Content).Distinct().Count());
        list.Refresh(1);
        // Surplus rows are switched off but stay in Items, so Items.Count is not the number of
        // rows shown.
        Assert.Equal([true, false, false], list.Items.Select(i => i.Entity.ActiveSelf));
        filled.Clear();
        list.Refresh(1);
        Assert.Equal([0], filled.Select(f => f.Index));
        list.Clear(destroyItems: true);
        list.Refresh(2);
        // Even a destroying clear spares the template, as later rows are copied from it.
        Assert.Same(list._itemInstance, list.Items[0]);
        Assert.Equal(2, list.Items.Count);
    }

    [Fact]
    public void Clicking_selects_and_the_selected_row_again_deselects_only_when_allowed()
    {
        var list = List();
        list.Refresh(3);
        game.RunFrames(1);
        // Goes through the button to prove it is wired to the row; later clicks call OnClick
        // directly.
        list.Items[1]._button!.OnClick.Invoke();
        Assert.Equal((1, true), (list.Selection, list.Items[1].IsSelected));
        Assert.Equal(1f, list.Items[1]._selectedGroup!.Alpha);
        // Each row's own animator carries the flag.
        Assert.Equal([false, true, false], list.Items.Select(i => i._animator!.GetBool("IsSelected")));
        list.Items[1].OnClick();
        Assert.Equal(-1, list.Selection);
        Assert.False(list.Items[1]._animator!.GetBool("IsSelected"));
        Assert.Equal([1, -1], notified);
        list.Items[2].OnClick();
        list.Refresh(0);
        // Row 2 no longer exists, so the selection falls to -1, and listeners are told.
        Assert.Equal((-1, -1), (list.Selection, notified[^1]));
        list.Selection = 0;
        // With no rows, index 0 is out of range and the assignment has no effect.
        Assert.Equal(-1, list.Selection);
    }

    [Fact]
    public void A_list_that_may_not_be_empty_of_a_choice_keeps_row_0_or_its_still_valid_selection()
    {
        var list = List(allowDeselection: false);
        list.Refresh(2);
        Assert.Equal((0, 0), (list.Selection, notified.Single()));
        list.Items[1].OnClick();
        list.Items[1].OnClick();
        list.Refresh(3);
        Assert.Equal(1, list.Selection);
        // The repeated click and the refresh to three rows left row 1 selected, so neither raised
        // an event.
        Assert.Equal([0, 1], notified);

        var fixedList = List(allowSelection: false);
        fixedList.Refresh(2);
        fixedList.Items[1].OnClick();
        fixedList.Selection = 1;
        // Neither a click nor an assignment from code gets past the flag.
        Assert.Equal(-1, fixedList.Selection);
    }

    public void Dispose()
    {
        game.Dispose();
        StaticState.ResetAll();
    }
}
