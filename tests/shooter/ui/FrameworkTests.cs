/*
 * Builds a small scene by hand, one canvas with a plain view, two close views and a nested widget,
 * and drives it through SceneUI calls and Escape presses. The constructor puts this scene together
 * anew for each test, and BackCounter records the back actions that no view took. The value
 * display and component lookup tests use the same game but add entities of their own.
 */
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.UI;

/// <summary>The view framework on a small scene of its own: views, the back chain through Escape, and the value display.</summary>
public sealed class FrameworkTests : IDisposable
{
    sealed class Root : Scene
    {
        /// <summary>
        /// No game module is installed here to start the scene, so it is told to initialize itself.
        /// </summary>
        public Root() => SelfInitialize = true;
    }

    public sealed class PlainView : UIView;

    public sealed class CloseView : UICloseView;

    sealed class Counter : UIWidget
    {
        /// <summary>
        /// Counts the frames in which the widget was ticked, which shows whether its owner view is
        /// passing ticks down.
        /// </summary>
        public int Ticks;

        protected internal override void OnTick() => Ticks++;
    }

    sealed class BackCounter : SceneUI
    {
        public int Backs;

        /// <summary>
        /// The last stop of the back chain. Backs rises only when an Escape was neither used nor
        /// swallowed by a view, and returning true reports it as handled.
        /// </summary>
        protected override bool OnBackAction()
        {
            Backs++;
            return true;
        }
    }

    readonly HeadlessGame game = new();
    readonly BackCounter ui;
    readonly PlainView plain;
    readonly CloseView first;
    readonly CloseView second;
    readonly Counter inner;

    public FrameworkTests()
    {
        Log.WriteToConsole = false;
        var root = new Entity("Root");
        var canvas = UiBuilder.Canvas("Canvas");
        canvas.Entity.Transform.SetParent(root.Transform);
        ui = canvas.Entity.AddComponent<BackCounter>();
        var b = new UiBuilder(canvas.Entity, controls: UIControls.Kinds);
        plain = b.Element("Plain", Place.Stretch()).AddComponent<PlainView>();
        first = b.Element("First", Place.Stretch()).AddComponent<CloseView>();
        // The holder carries no widget, so the search for the inner widget's owner has to pass
        // through it up to the first view.
        var holder = b.Under(first).Element("Holder", Place.Stretch());
        inner = b.Under(holder).Element("Inner", Place.Stretch()).AddComponent<Counter>();
        second = b.Element("Second", Place.Stretch()).AddComponent<CloseView>();
        new Entity("Input", root).AddComponent<SceneInput>();
        // The scene component goes on last, when the canvas, views and input already stand below
        // the root, and input is enabled before the first frame runs.
        root.AddComponent<Root>().Context.HasInput = true;
        game.RunFrames(2);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Views_open_once_answer_their_one_shot_events_once_and_only_an_open_view_can_be_on_top()
    {
        var closed = 0;
        first.HasClosed += () => closed++;
        ui.Open(first);
        ui.Open(first);
        Assert.False(ui.IsTopView(plain));
        ui.Open(second);
        // Both views are open, and the one later on the canvas lies on top.
        Assert.Equal((false, true), (first.IsTopView(), second.IsTopView()));
        second.IsInteractable = false;
        // With interactableOnly the blocked second view is passed over, so the first counts as the
        // top although it is covered.
        Assert.True(first.IsTopView(interactableOnly: true));
        first.Close();
        first.Close();
        ui.Open(first);
        first.Close();
        // The view closed twice for real, before and after being reopened, yet the handler ran
        // once: closing drops the subscribers. Code that reopens a view must subscribe again.
        Assert.Equal(1, closed);
        // A missing view is none, not a failure.
        Assert.Null(ui.Open<UISettingsView>());
        Assert.False(ui.IsOpen<UISettingsView>());
    }

    [Fact]
    public void A_widget_below_a_plain_entity_is_the_view_s_child_and_ticks_only_through_it()
    {
        Assert.Equal([inner], first.Children);
        Assert.Same(first, inner.Owner);
        game.RunFrames(3);
        // Three frames have run with the view closed, so the widget gets no ticks of its own;
        // after opening, three frames give exactly three.
        Assert.Equal(0, inner.Ticks);
        ui.Open(first);
        game.RunFrames(3);
        Assert.Equal(3, inner.Ticks);
        Assert.True(inner.IsVisible);
        first.Close();
        Assert.False(inner.IsVisible);
        // Adding a child that is already there must not list it twice, or it would be ticked twice
        // a frame.
        first.AddChild(inner);
        Assert.Single(first.Children);
    }

    [Fact]
    public void Escape_walks_the_chain_a_close_view_that_takes_no_input_passes_it_on_and_the_service_comes_last()
    {
        ui.Open(first);
        ui.Open(second);
        second.IsInteractable = false;
        game.Press(Key.Escape).RunFrames(1);
        // The second view is in front but takes no input, so the Escape went past it and closed
        // the first.
        Assert.Equal((false, true), (first.IsOpen, second.IsOpen));
        second.IsInteractable = true;
        game.Press(Key.Escape).RunFrames(1);
        Assert.False(second.IsOpen);
        // A plain view swallows back while it takes no input, and stays.
        ui.Open(plain);
        plain.IsInteractable = false;
        game.Press(Key.Escape).RunFrames(1);
        // Backs is still 0, so the press stopped at the plain view and did not reach the scene.
        Assert.Equal((true, 0), (plain.IsOpen, ui.Backs));
        plain.IsInteractable = true;
        // The first press closes the plain view. The second finds no open view and lands in
        // OnBackAction, which makes Backs 1.
        game.Press(Key.Escape).Press(Key.Escape).RunFrames(1);
        Assert.Equal((false, 1), (plain.IsOpen, ui.Backs));
    }

    [Fact]
    public void A_close_view_returns_once_to_the_view_that_asked()
    {
        ui.Open(first);
        second.BackView = first;
        first.Close();
        ui.Open(second);
        second.CloseWithBack();
        Assert.True(first.IsOpen);
        // The first view is open already this time, so going back merely leaves it open.
        ui.Open(second);
        second.CloseWithBack();
        Assert.Equal((false, true), (second.IsOpen, first.IsOpen));
        first.Close();
        ui.Open(second);
        second.CloseWithBack();
        // BackView was used up by an earlier return, so closing now reopens nothing. It has to be
        // set before each round trip.
        Assert.False(first.IsOpen);
    }

    /// <summary>
    /// 3725 is 1 hour, 2 minutes and 5 seconds. The leading unit is not padded, the later ones take
    /// two digits, and zero shows an empty text.
    /// </summary>
    [Theory]
    [InlineData(3725, "1:02:05")]
    [InlineData(65, "1:05")]
    [InlineData(5, "5")]
    [InlineData(0, "")]
    public void The_value_display_writes_seconds_as_a_clock(float seconds, string shown)
    {
        var label = new UiBuilder(ui.Entity).Label("Clock", "", Place.Stretch());
        var value = label.Entity.AddComponent<UIValue>();
        value._text = label;
        value._displayInTimeFormat = true;
        value.SetValue(seconds, 0);
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void The_value_display_shows_numbers_percentages_unbounded_maxima_and_skips_small_changes()
    {
        var label = new UiBuilder(ui.Entity).Label("Number", "", Place.Stretch());
        var value = label.Entity.AddComponent<UIValue>();
        value._text = label;
        value._showMaximum = true;
        value.SetValue(12, float.MaxValue);
        // A maximum of float.MaxValue stands for no limit and is written as a tilde.
        Assert.Equal("12 / ~", label.Text);
        value.SetValue(12.004f, float.MaxValue);
        Assert.Equal("12 / ~", label.Text);
        value._showMaximum = false;
        value.ShowPercentage = true;
        // The switches above are plain settings; the text changes with this call, where 1 of 4
        // gives 25%.
        value.SetValue(1, 4);
        Assert.Equal("25%", label.Text);
    }

    [Fact]
    public void A_behaviour_looks_each_of_its_components_up_once_and_keeps_a_missing_one_missing()
    {
        var entity = Entity.CreateUi("Widget");
        var widget = entity.AddComponent<Counter>();
        var animator = entity.AddComponent<Tellimo.Engine.Animation.Animator>();
        Assert.Same(animator, widget.Animator);
        Assert.Null(widget.Animation);
        entity.AddComponent<Tellimo.Engine.Animation.ClipPlayer>();
        // The first lookup found nothing and that answer is kept, so the player added afterwards
        // is not seen. Components must be in place before the property is first read.
        Assert.Null(widget.Animation);
        Assert.Same(animator, widget.Animator);
    }
}
