/*
 * Checks the controller's measuring tools and its pool: the statistics writer, the recorder
 * component, the smoothing windows and the stack of reusable instances. The tests that write files
 * remove them in finally blocks, and the recorder test also puts back the program-wide frame rate
 * there, so a failed assertion leaves nothing behind for other tests. The smoothing and pool tests
 * run in memory on short sequences whose results can be worked out by hand.
 */
using System.Numerics;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>The statistics writer, the smoothing windows and the fast pool stack.</summary>
public class DiagnosticsTests
{
    [Fact]
    public void A_new_recording_replaces_an_older_file_whole()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kcc-stats-" + Guid.NewGuid().ToString("N"));
        try
        {
            var long_ = new StatsWriter();
            long_.Initialize("run.csv", folder, "first", ["A", "B"]);
            // Fifty rows make the first file far longer than the second, so any row left behind
            // would show in the whole-file comparison.
            for (var i = 0; i < 50; i++)
            {
                long_.Add(i);
                long_.Add(i * 1.5f, "F1");
                long_.Write(clear: true);
            }
            long_.Deinitialize();
            var short_ = new StatsWriter();
            short_.Initialize("run.csv", folder, "second", ["A", "B"]);
            short_.Add(1);
            short_.Add(2.5f, "F1");
            short_.Write(clear: true);
            short_.Deinitialize();
            Assert.Equal("#second\nA,B\n1,2.5\n", File.ReadAllText(Path.Combine(folder, "run.csv")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(144, 0, "_144Hz")]
    [InlineData(0, 0, "_60Hz")]
    [InlineData(144, 50, "_50Hz")]
    public void A_monitor_recording_runs_at_the_reference_or_the_target_frame_rate_beside_the_program(int target, int reference, string hz)
    {
        // A reference rate above zero wins over the target, as 50 does over 144; with both at
        // zero, 60 is used.
        using var s = new CourseSession(new Vector3(0, 0, -20));
        var recorder = s.Walker.Entity.AddComponent<KCCRecorder>()!;
        recorder._recorderType = ERecorderType.MonitorTime;
        recorder._referenceRefreshRate = reference;
        var before = Tellimo.Engine.Application.TargetFrameRate;
        Tellimo.Engine.Application.TargetFrameRate = target;
        string[] made = [];
        try
        {
            recorder.SetActive(true);
            recorder.SetActive(false);
            made = Directory.GetFiles(AppContext.BaseDirectory, $"Rec_*_{s.Walker.Entity.Name}_KCCRecorder_MonitorTime*.log");
            Assert.Single(made);
            Assert.EndsWith(hz + ".log", made[0], StringComparison.Ordinal);
        }
        finally
        {
            Tellimo.Engine.Application.TargetFrameRate = before;
            foreach (var f in made)
                File.Delete(f);
        }
    }

    [Fact]
    public void A_row_of_the_wrong_length_is_refused_and_headers_must_be_named()
    {
        var w = new StatsWriter();
        Assert.Throws<ArgumentNullException>(() => w.Initialize("x.csv", Path.GetTempPath(), null, ["A", ""]));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Override(0, "x"));
    }

    [Theory]
    [InlineData(5, 1f)]
    [InlineData(3, 1f)]
    [InlineData(1, 1f)]
    public void A_window_of_even_frames_gives_the_mean_rate(int samples, float expected)
    {
        // Each sample lasts 0.02 s, so the 0.1 s window spans five. With fewer, the mean is taken
        // over what there is: dividing by five would give 0.6 for three samples and 0.2 for one.
        var ring = new SmoothFloat(256);
        for (var i = 1; i <= samples; i++)
            ring.AddValue(i, 0.02, 1);
        Assert.Equal(expected, ring.CalculateSmoothValue(0.1, 0.02), 0.0001f);
    }

    [Fact]
    public void The_direction_filter_lets_a_reversal_through_at_once()
    {
        var filtered = new SmoothVector2(256);
        var plain = new SmoothVector2(256);
        for (var i = 1; i <= 5; i++)
        {
            filtered.AddValue(i, 0.02, new Vector2(1, 0));
            plain.AddValue(i, 0.02, new Vector2(1, 0));
        }
        // The filter works on samples already stored, so it has to come after the five positive
        // ones and before the reversal.
        filtered.FilterValues(positiveX: true, negativeX: false, positiveY: false, negativeY: false);
        filtered.AddValue(6, 0.02, new Vector2(-1, 0));
        plain.AddValue(6, 0.02, new Vector2(-1, 0));
        // The window covers samples 2 to 6. Filtered, four zeros and a -1 give -1/5 = -0.2;
        // unfiltered, four ones and a -1 give 3/5 = 0.6.
        Assert.Equal(-0.2f, filtered.CalculateSmoothValue(0.1, 0.02).X, 0.0001f);
        Assert.Equal(0.6f, plain.CalculateSmoothValue(0.1, 0.02).X, 0.0001f);
        Assert.Equal("size", Assert.Throws<ArgumentException>(() => plain.AddValue(7, 0, Vector2.One)).Message);
    }

    [Fact]
    public void The_pool_hands_out_its_instances_from_the_top_then_makes_more_and_doubles_when_full()
    {
        var stack = new KCCFastStack<KCCHit>(4, createInstances: true);
        var made = stack.Items.ToArray();
        Assert.Same(made[3], stack.PopOrCreate());
        // One instance is already out, so three more empty the pool of four and the next call has
        // to make a new one.
        for (var i = 0; i < 3; i++)
            stack.PopOrCreate();
        Assert.DoesNotContain(stack.PopOrCreate(), made);
        // The stack is empty with room for four, so the fifth push is the one that doubles it.
        for (var i = 0; i < 5; i++)
            stack.Push(new KCCHit());
        Assert.Equal(8, stack.Capacity);
    }
}
