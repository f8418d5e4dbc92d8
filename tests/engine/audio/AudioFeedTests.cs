/*
 * Exercises AudioFeed as a bounded queue of stereo frames, written on one side and rendered on the
 * other, with no engine host involved.
 */
using Tellimo.Engine.Audio;

namespace Tellimo.Engine.Tests.Audio;

public sealed class AudioFeedTests
{
    [Fact]
    public void An_underrun_answers_silence_without_taking_anything_and_an_overflow_drops_the_oldest()
    {
        var feed = new AudioFeed(1000, 2, maxLatencySeconds: 0.3f); // 300 frames
        // Left holds the frame number and right its negative, so any rendered sample tells which
        // frame it came from.
        var frames = Enumerable.Range(0, 200).SelectMany(i => new[] { (float)i, (float)-i }).ToArray();
        feed.Write(frames, 200);

        // Asks for 256 frames when 200 are buffered; the short request must leave them all in
        // place.
        var request = new float[256 * 2];
        Assert.Equal(0, feed.Render(request));
        Assert.All(request, s => Assert.Equal(0, s));
        Assert.Equal(200, feed.BufferedFrames);
        Assert.Equal(1, feed.Underruns);

        feed.Write(frames, 200); // 400 frames into room for 300: the first hundred go
        Assert.Equal(300, feed.BufferedFrames);
        Assert.Equal(100, feed.DroppedFrames);
        var out2 = new float[4];
        Assert.Equal(2, feed.Render(out2));
        Assert.Equal([100f, -100f, 101f, -101f], out2);
    }

    [Fact]
    public void A_mono_device_gets_both_channels_averaged()
    {
        var feed = new AudioFeed(1000, 1);
        feed.Write([0.2f, 0.6f, -1f, 1f], 2);
        var mono = new float[2];
        feed.Render(mono);
        // (0.2 + 0.6) / 2 = 0.4 and (-1 + 1) / 2 = 0.
        Assert.Equal([0.4f, 0f], mono);
    }
}
