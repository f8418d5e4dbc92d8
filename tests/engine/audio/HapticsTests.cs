/*
 * Checks the static Haptics recorder: requests are kept in order, ignored while disabled, and both
 * the list and the switch are reset once the host is disposed.
 */
namespace Tellimo.Engine.Tests.Audio;

public sealed class HapticsTests
{
    [Fact]
    public void Requests_are_recorded_unless_switched_off_and_a_new_engine_starts_clean()
    {
        var host = new EngineHost();
        Haptics.Success();
        Haptics.Play(HapticPattern.Constant(1, 0, 1));
        // Vibrate takes milliseconds and is recorded as a Constant pattern of 0.25 s.
        Haptics.Vibrate(250);
        Haptics.Enabled = false;
        Haptics.Failure();
        Assert.Equal(["Success", "Constant", "Constant"], Haptics.Recorded.Select(p => p.Name));
        Assert.Equal(1f, Haptics.Recorded[1].Seconds);
        Assert.Equal(0.25f, Haptics.Recorded[2].Seconds);
        host.Dispose();

        Assert.True(Haptics.Enabled);
        Assert.Empty(Haptics.Recorded);
    }
}
