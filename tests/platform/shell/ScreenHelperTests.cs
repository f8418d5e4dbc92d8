/*
 * Checks that OrientationContentSwitcher shows the portrait or the landscape content by the
 * window's shape, and changes over only once a new shape has lasted a while, measured in real
 * time.
 */
using Tellimo.Engine;
using Tellimo.SDK.CommonUI;

namespace Tellimo.Platform.Tests.Shell;

public class ScreenHelperTests
{
    [Fact]
    public void The_content_follows_a_lasting_change_of_the_windows_shape_also_while_the_game_is_paused()
    {
        using var host = new EngineHost();
        Screen.SetSize(540, 960);
        var portrait = new Entity("Tall");
        var landscape = new Entity("Wide");
        var switcher = new Entity("Switcher").AddComponent<OrientationContentSwitcher>();
        switcher.portraitContent = portrait;
        switcher.landscapeContent = landscape;
        // Applies the current shape at once, without the settling time, to give the test a known
        // start.
        switcher.ForceRefresh();
        Assert.True(portrait.ActiveSelf && !landscape.ActiveSelf);
        Time.TimeScale = 0;

        // Turned and turned back before it settled: nothing changes.
        Screen.SetSize(960, 540);
        host.Run(0.1);
        Screen.SetSize(540, 960);
        host.Run(1);
        Assert.True(portrait.ActiveSelf);

        Screen.SetSize(960, 540);
        // 0.6 s is enough for the new shape to settle, even with the time scale at 0.
        host.Run(0.6);
        Assert.True(landscape.ActiveSelf && !portrait.ActiveSelf);

        // A square window counts as portrait. Coming from landscape, this is a visible change.
        Screen.SetSize(700, 700);
        host.Run(0.6);
        Assert.True(portrait.ActiveSelf);
    }
}
