using Tellimo.Engine.UI;

namespace Tellimo.Engine.Tests.UI;

/// <summary>Presses a device reports down and up again before the frame that reads them.</summary>
public class QuickTapTests
{
    [Fact]
    public void A_tap_shorter_than_a_frame_reads_as_held_and_pressed_for_that_frame_and_released_in_the_next()
    {
        using var f = new UiFixture();
        f.Game.RunFrames(1);
        var seen = new List<string>();
        void Look()
        {
            seen.Add(
                $"{Input.GetKey(Key.R)} {Input.GetKeyDown(Key.R)} {Input.GetKeyUp(Key.R)}"
                    + $" {Input.GetMouseButton(MouseButton.Left)} {Input.GetMouseButtonDown(MouseButton.Left)} {Input.GetMouseButtonUp(MouseButton.Left)}"
            );
        }
        Input.InjectKeyPress(Key.R);
        Input.InjectMouseButton(MouseButton.Left, true);
        Input.InjectMouseButton(MouseButton.Left, false);
        f.Game.RunFrames(1);
        Look();
        f.Game.RunFrames(1);
        Look();
        f.Game.RunFrames(1);
        Look();
        Assert.Equal(["True True False True True False", "False False True False False True", "False False False False False False"], seen);

        // A press that is held across frames and a second tap in the frame the first one is let go keep their order.
        Input.InjectKey(Key.R, true);
        f.Game.RunFrames(1);
        Assert.True(Input.GetKeyDown(Key.R));
        Input.InjectKey(Key.R, false);
        Input.InjectKeyPress(Key.R);
        f.Game.RunFrames(1);
        Assert.True(Input.GetKey(Key.R) && Input.GetKeyDown(Key.R));
        f.Game.RunFrames(1);
        Assert.True(!Input.GetKey(Key.R) && Input.GetKeyUp(Key.R));
    }
}
