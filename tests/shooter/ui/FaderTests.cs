/*
 * Checks two ways of animating a CanvasGroup's alpha: the loading screen's fade in and out, and
 * UIFader's delayed ping-pong. Both tests advance the headless game by set amounts and read the
 * alpha between steps, so the run lengths add up and must be changed together.
 */
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.UI;

public sealed class FaderTests : IDisposable
{
    readonly HeadlessGame game = ShooterGame.Create();

    [Fact]
    public void The_loading_screen_fades_in_then_out_on_real_time_and_reports_its_fade()
    {
        game.Load("Varnholt-LoadingScene").RunFrames(2);
        var screen = game.Host.Scenes.FindFirst<LoadingScene>()!;
        var group = game.Find("LoadingCanvas").GetComponent<CanvasGroup>()!;
        // Nothing shows until the driver asks for the fade in.
        Assert.Equal((false, 0f), (screen.IsFading, group.Alpha));

        // Game time stands still from here, so a fade that moves at all is running on real time.
        Time.TimeScale = 0;
        screen.FadeIn();
        Assert.True(screen.IsFading);
        game.Run(0.25);
        Assert.InRange(group.Alpha, 0.6f, 0.9f);
        // A second call leaves the running fade alone.
        screen.FadeIn();
        // This makes 0.55 seconds since the first call. A restart by the second call would have
        // left only 0.3.
        game.Run(0.3);
        Assert.Equal((false, 1f), (screen.IsFading, group.Alpha));

        screen.FadeOut();
        Assert.True(screen.IsFading);
        game.Run(0.6);
        Assert.Equal((false, 0f), (screen.IsFading, group.Alpha));
    }

    [Fact]
    public void A_delayed_ping_pong_fader_holds_its_start_then_swings_between_its_ends()
    {
        game.Load("Varnholt-LoadingScene").RunFrames(1);
        var entity = new Entity("Panel");
        // Kept inactive until the delay, ease and behaviour are set, so the fader starts with
        // them.
        entity.SetActive(false);
        var group = entity.AddComponent<CanvasGroup>();
        var fader = entity.AddComponent<UIFader>();
        fader.StartDelay = 1;
        fader.Ease = Ease.Linear;
        fader.Behaviour = UIFader.EPlayBehavior.PingPong;
        entity.SetActive(true);
        game.RunFrames(1);
        Assert.Equal(0, group.Alpha);
        game.Run(0.9);
        Assert.Equal(0, group.Alpha);
        // The first 0.1 uses up the delay, and the remaining 0.5 carries the alpha from 0 to 1.
        game.Run(0.1 + 0.5);
        Assert.Equal(1, group.Alpha, 2);
        // Back down without a second delay.
        game.Run(0.25);
        Assert.InRange(group.Alpha, 0.4f, 0.6f);

        // Disabling puts the alpha back to where it was found.
        fader.Enabled = false;
        Assert.Equal((1f, false), (group.Alpha, fader.IsFinished));
    }

    public void Dispose()
    {
        // The time scale is static and the first test leaves it at 0.
        Time.TimeScale = 1;
        game.Dispose();
        StaticState.ResetAll();
    }
}
