/*
 * Exercises small shared helpers: the generic singleton's lifetime, duration text, string and
 * colour extensions, and the blinking of a respawned object. The text and colour tests call
 * extension methods on plain values. The others open an EngineHost in a using, add components to
 * entities and move time forward with Step. The singleton test opens two hosts in turn, and its
 * second half needs the first host's instance to be gone by then.
 */
using Quenmark.SDK.Extensions;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Utils;

namespace Tellimo.Platform.Tests.Core;

public class SharedUtilityTests
{
    sealed class Counter : GenericSingleton<Counter>
    {
        public int Initialized;

        public override void Initialize()
        {
            base.Initialize();
            Initialized++;
        }
    }

    [Fact]
    public void The_first_singleton_wins_a_duplicate_removes_its_object_and_after_quit_none_is_made()
    {
        using (var host = new EngineHost())
        {
            var first = new Entity("First").AddComponent<Counter>();
            var second = new Entity("Second").AddComponent<Counter>();
            // The duplicate's entity is checked only after a frame has run; nothing is claimed
            // about it before the step.
            host.Step();
            Assert.Same(first, Counter.Instance);
            Assert.False(second.Entity.IsAlive());
        }
        using (var host = new EngineHost())
        {
            // Made on first use: named after the type, and initialised by its own creation and by the accessor.
            var made = Counter.Instance!;
            Assert.Equal(("Counter (Singleton)", 2), (made.Entity.Name, made.Initialized));
            Assert.False(made.Entity.IsPersistent);
            // After Quit the accessor must return null and not build a new object, so callers have
            // to expect null during shutdown.
            host.Quit();
            Assert.Null(Counter.Instance);
            Assert.False(Counter.TryGet(out _));
        }
    }

    /// <summary>
    /// Auto shows only the fields it needs: 125 is 2 * 60 + 5, and 86400 adds a day field. HH_MM_SS
    /// has no day field, so hours run past 24: 90061 = 25 * 3600 + 60 + 1. HH is a fraction, 5400 /
    /// 3600 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0, TimeFormat.MM_SS, "00:00")]
    [InlineData(3, TimeFormat.MM_SS, "00:03")]
    [InlineData(3725, TimeFormat.Auto, "01:02:05")]
    [InlineData(125, TimeFormat.Auto, "02:05")]
    [InlineData(86400, TimeFormat.Auto, "01:00:00:00")]
    [InlineData(90061, TimeFormat.HH_MM_SS, "25:01:01")]
    [InlineData(5400, TimeFormat.HH, "1.5")]
    [InlineData(59, TimeFormat.SS, "59")]
    public void Durations_read_in_the_format_asked(int seconds, TimeFormat format, string text) =>
        Assert.Equal(text, seconds.GetTime(format));

    [Fact]
    public void Names_are_cut_at_eighteen_and_colours_are_written_as_truncated_hex()
    {
        // The limit counts kept characters without the dots: 20 letters become 18 plus "...", 21
        // in all. Exactly 18 stay untouched, and null comes back as null.
        Assert.Equal("Abcdefghijklmnopqr...", "Abcdefghijklmnopqrst".Limit(18));
        Assert.Equal("Abcdefghijklmnopqr", "Abcdefghijklmnopqr".Limit(18));
        Assert.Null(((string?)null).Limit(18));
        // Channels are clamped and then truncated, not rounded: 0.5 * 255 = 127.5 gives 7F, 1.2
        // gives FF and -1 gives 00. Alpha 0.25 * 255 = 63.75 gives 3F.
        Assert.Equal("#7FFF00", new Color(0.5f, 1.2f, -1, 1).ColorToHex(false));
        Assert.Equal("#7FFF003F", new Color(0.5f, 1, 0, 0.25f).ColorToHex(true));
        Assert.Equal("héllo", "héllo".Base64Encode().Base64Decode());
    }

    [Fact]
    public void A_respawned_object_blinks_at_shrinking_intervals_and_ends_visible()
    {
        using var host = new EngineHost();
        var player = new Entity("Player");
        var body = new Entity("Body");
        body.Transform.SetParent(player.Transform);
        var renderer = body.AddComponent<MeshRenderer>();
        var blink = player.AddComponent<RespawnController>();
        var flips = new List<double>();
        var shown = renderer.Enabled;
        for (var frame = 0; frame < 4 * 60; frame++)
        {
            host.Step();
            // Records the game time of each change of visibility, not of each frame, so
            // neighbouring entries bound one blink interval.
            if (renderer.Enabled != shown)
            {
                shown = renderer.Enabled;
                flips.Add(Time.Now);
            }
        }
        Assert.True(renderer.Enabled);
        // Pairs each flip with the one after it, so n flips give n - 1 gaps.
        var gaps = flips.Zip(flips.Skip(1), (a, b) => b - a).ToArray();
        Assert.InRange(gaps[0], 0.28, 0.34);
        Assert.InRange(gaps[^2], 0.04, 0.09);
        Assert.InRange(flips[^1], 2.9, 3.4);

        // With a zero duration, enabling must show the hidden renderer at once: no Step runs
        // before the check.
        blink.Enabled = false;
        blink.blinkDuration = 0;
        renderer.Enabled = false;
        blink.Enabled = true;
        Assert.True(renderer.Enabled);
    }
}
