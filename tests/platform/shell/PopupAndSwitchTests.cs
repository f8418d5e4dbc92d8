/*
 * Checks the popup, which stops game time while it is open, and the sound and vibration switches,
 * which are stored and broadcast. Each test opens a session's game scene in a ShellHub, acts
 * through Popups or by clicks, and reads the result from the screen and from static state:
 * Time.TimeScale, Preferences and the global audio and haptics events. Run moves the clock on even
 * at a time scale of 0, so a test can tell real time from game time.
 */
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.SDK;
using Tellimo.SDK.Audio;
using Tellimo.SDK.CommonUI;
using Tellimo.SDK.Haptics;
using TellimoSDK.NativeBridge;

namespace Tellimo.Platform.Tests.Shell;

public class PopupAndSwitchTests
{
    [Fact]
    public void Closing_the_exit_question_resumes_the_practice_timer_that_it_paused()
    {
        using var hub = new ShellHub();
        hub.Open(ShellHub.Session("PRACTICE", playTime: 30));
        // 4 s of countdown and 0.5 s of play: 29.5 s are left, which the clock shows rounded up as
        // 00:30.
        hub.Game.Run(4.5);
        Assert.Equal("00:30", hub.Text("Timer"));

        Popups.Show(PopupTexts.ExitTitle, PopupTexts.ExitSubtitle, canClose: true);
        hub.Game.Run(3);
        Assert.Equal("Exit Game?", hub.Text("PopupTitle"));
        Assert.Equal(0, Time.TimeScale);
        Assert.Equal("00:30", hub.Text("Timer"));

        hub.Game.Click("Close").Run(2);
        Assert.False(hub.Game.IsVisible("PopupPanel"));
        Assert.Equal(1, Time.TimeScale);
        // The 3 s under the popup do not count. Play time is 0.5 + 2 = 2.5 s, so 27.5 s are left
        // and the clock shows 00:28.
        Assert.Equal("00:28", hub.Text("Timer"));
    }

    [Fact]
    public void A_long_error_text_shrinks_to_fit_above_the_buttons_and_the_only_way_on_sits_in_the_middle()
    {
        using var hub = new ShellHub();
        hub.Open(ShellHub.Session("COMPETITIVE"));
        // Six copies of the sentence are too long for the box at the normal font size, which
        // forces the label to shrink.
        var text = string.Join(" ", Enumerable.Repeat("The match could not be found on the game server.", 6));
        Popups.Show("Oops! Something went wrong", text);
        hub.Game.Run(0.5);
        var subtitle = hub.Game.Get<Tellimo.Engine.UI.Label>("PopupSubtitle");
        var box = subtitle.Entity.GetComponent<RectTransform>()!.Rect;
        Assert.True(subtitle.ResolvedSize < subtitle.FontSize, $"{subtitle.ResolvedSize} {subtitle.FontSize}");
        // The height of all lines together must fit the box; half a unit is allowed for rounding.
        Assert.True(
            subtitle.LineCount * subtitle.LineHeight <= box.Height + 0.5f,
            $"{subtitle.LineCount} {subtitle.LineHeight} {box.Height}"
        );
        // Without canClose, Quit is the only button and sits at 0; with canClose it moves to 128
        // to make room for Close.
        Assert.Equal(0, hub.Game.Get<RectTransform>("Quit").AnchoredPosition.X);

        Popups.Show(PopupTexts.ExitTitle, PopupTexts.ExitSubtitle, canClose: true);
        Assert.Equal(("?", 128f), (hub.Text("PopupMark"), hub.Game.Get<RectTransform>("Quit").AnchoredPosition.X));
    }

    [Fact]
    public void A_popup_that_closes_itself_counts_real_time_and_gives_back_the_scale_from_before_it()
    {
        using var hub = new ShellHub();
        hub.Open(ShellHub.Session("PRACTICE"));
        Time.TimeScale = 0.5f;
        Popups.Show("Hold on", "Back in a moment", autoCloseTime: 2);
        // Opened while the first popup still holds the time scale. The 0.5 set above has to
        // survive this: a scale saved afresh here would be the popup's own, and closing would give
        // that back.
        Popups.Show("Hold on", "Still a moment", autoCloseTime: 2);
        hub.Game.Run(1.9);
        Assert.True(hub.Game.IsVisible("PopupPanel"));
        Assert.False(hub.Game.IsVisible("Close"));
        // 2.1 s in total, just past the 2 s limit; at 1.9 s the popup was still there.
        hub.Game.Run(0.2);
        Assert.False(hub.Game.IsVisible("PopupPanel"));
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void Quit_on_the_popup_leaves_for_the_host()
    {
        using var hub = new ShellHub();
        hub.Open(ShellHub.Session("PRACTICE"));
        Popups.ServerError();
        hub.Game.Run(0.5).Click("Quit");
        Assert.Equal([NativeEventType.QUIT], hub.HostCalls);
        // Leaving through Quit must also undo the pause, as the time scale is static and outlives
        // the popup.
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void The_switches_start_on_are_broadcast_and_muting_stores_0_for_the_next_run()
    {
        using var hub = new ShellHub();
        Assert.False(GlobalAudioEvents.TryGetCurrent(out _));
        var heard = new List<bool>();
        // Subscribed before the scene opens, so that the first broadcast, made while the shell
        // starts, is heard too.
        GlobalAudioEvents.AudioToggled += heard.Add;
        hub.Open(ShellHub.Session("PRACTICE"));
        Assert.Equal(1, Preferences.GetInt(SettingsHandlerUI.SoundPrefKey));
        Assert.Equal(1, Preferences.GetInt(SettingsHandlerUI.HapticsPrefKey));
        Assert.True(GlobalHapticsEvents.TryGetCurrent(out var vibrate) && vibrate);

        hub.Game.Click("SettingsButton").Run(0.3).Click("MuteSound").Click("MuteVibration");
        Assert.Equal(0, Preferences.GetInt(SettingsHandlerUI.SoundPrefKey));
        Assert.Equal(0, Preferences.GetInt(SettingsHandlerUI.HapticsPrefKey));
        // One broadcast from opening the scene and one from the click on mute.
        Assert.Equal([true, false], heard);
        Assert.True(GlobalHapticsEvents.TryGetCurrent(out vibrate) && !vibrate);

        // The next scene reads the stored switches: sound stays off and the toggle shows it.
        hub.Game.Click("CloseSettings");
        hub.Game.Load(ShellHub.Scene);
        Assert.Equal([true, false, false], heard);
        // The toggle stands for muting, so a stored 0 shows as on.
        Assert.True(hub.Shell!.Settings!.audioToggle!.IsOn);
    }
}
