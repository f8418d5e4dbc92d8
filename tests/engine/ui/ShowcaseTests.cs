/*
 * Opens the registered showcase scene in a headless game, in landscape and in portrait, and drives
 * it the way a user would. The test first gathers the draw commands to check that five kinds
 * appear without a warning in the log, then clicks and types through the widgets by name. The
 * checks on widget state rely on that chain of clicks having run in order.
 */
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;

namespace Tellimo.Engine.Tests.UI;

public class ShowcaseTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_showcase_draws_every_kind_of_command_and_its_widgets_work(int width, int height)
    {
        UiShowcase.Register();
        using var game = HeadlessGame.Open(UiShowcase.SceneName, width, height);
        game.RunFrames(2);
        var kinds = game.Ui.DrawLists.SelectMany(l => l.Commands).Select(c => c.Kind).ToHashSet();
        Assert.Superset(
            new HashSet<DrawCommand2DKind>
            {
                DrawCommand2DKind.Rect,
                DrawCommand2DKind.Text,
                DrawCommand2DKind.Triangles,
                DrawCommand2DKind.PushClip,
                DrawCommand2DKind.PopClip,
            },
            kinds
        );
        Assert.DoesNotContain(Log.Captured, e => e.Level >= LogLevel.Warning);
        game.Click("Sound").Click("Quality").Click("High").Click("Nickname").Type("Robin");
        Assert.False(game.Get<Toggle>("Sound").IsOn);
        Assert.Equal("High", game.Text("Quality"));
        Assert.Equal("Robin", game.Get<InputField>("Nickname").Text);
        // The shown text has three characters before the name and two spaces after it, so the
        // split and the slice leave just the name. Its angle brackets must survive as text.
        Assert.Equal("<Player 1>", game.Text("Player 1").Split("  ")[0][3..]);
    }
}
