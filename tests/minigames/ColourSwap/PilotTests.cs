/*
 * Lets the scripted pilot play the runner by mouse and checks that its taps, the score and the
 * stored counts agree, and that tapping the pause button does not swap a cube.
 */
using Tellimo.Engine.Storage;

namespace Tellimo.ColourSwap.Tests;

public sealed class PilotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void A_pilot_tapping_its_cubes_passes_walls(int seed)
    {
        using var hub = new RunnerHub(seed: seed).Play();
        var pilot = new Pilot(hub);
        pilot.Play(30);

        Assert.NotNull(hub.Player);
        Assert.True(hub.Logic.score >= 3, $"score {hub.Logic.score}");
        Assert.True(pilot.Taps > 0);
        Assert.Equal("SCORE: " + hub.Logic.score, hub.Game.Text("score"));
        Assert.Equal(hub.Logic.score, Preferences.GetInt(Prefs.BestScore));
        // Each tap must register as exactly one swap; a lost or doubled click would set the counts
        // apart.
        Assert.Equal(pilot.Taps, Preferences.GetInt(Prefs.ColorChange));
    }

    [Fact]
    public void A_tap_on_the_pause_button_pauses_without_swapping()
    {
        using var hub = new RunnerHub().Play();
        hub.Game.Click("Pause");
        Assert.Equal(0, Preferences.GetInt(Prefs.ColorChange));
        Assert.True(hub.Game.IsVisible("pauseMenuUI"));
    }
}
