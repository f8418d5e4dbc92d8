using Tellimo.Benchmarks;

namespace Tellimo.Benchmarks.Tests;

/// <summary>The soak runner's short form: a few simulated minutes of the same matches, drops and checks.</summary>
public class SoakTests
{
    [Fact]
    public void Two_matches_of_drops_and_reconnects_over_a_lossy_link_end_without_an_error_a_desync_or_a_leftover()
    {
        var result = Soak.Execute(
            new Soak.Options
            {
                SimulatedMinutes = 2.2,
                MatchMinutes = 1.1,
                Clients = 2,
                Bots = 2,
                LeaveEverySeconds = 25,
            }
        );

        Assert.True(result.Errors == 0, string.Join("\n", result.FirstErrors));
        Assert.Equal(0, result.Desyncs);
        Assert.True(result.DesyncChecks >= 2, $"only {result.DesyncChecks} agents were seen at rest");
        Assert.Equal(2, result.Matches);
        Assert.InRange(result.Leaves, 4, 7);
        // Every drop came back, and the clients joined at the start.
        Assert.Equal(result.Leaves + 2 * 2, result.Joins);
        // Back at the menu nothing of a match is left: no runner or scene of it or of a dropped client's session, nor
        // any part of the menu it was started from.
        Assert.Equal([0, 0], result.Leftovers);
    }

    [Fact]
    public void A_leak_lifts_the_late_peaks_or_the_heap_at_the_menu_and_the_swing_between_matches_does_not()
    {
        Assert.Equal(2, Soak.Trend([0, 1, 2, 3], [10, 12, 14, 16]), 6);
        // Levels of an hour without a leak: each match holds its own amount, the first one the most.
        double[] heap = [131, 118, 108, 100, 103, 112, 114, 103, 116, 107, 119, 120];
        double[] native = [120, 150, 140, 110, 120, 130, 140, 125, 150, 118, 135, 145];
        double[] idle = [20.7, 20.9, 21.1, 21.3, 21.3, 21.7];
        SoakResult Run(double[]? heapSamples = null, double[]? idleHeap = null, double[]? nativeSamples = null) =>
            new()
            {
                SimulatedMinutes = 60,
                HeapMegabytes = heapSamples ?? heap,
                NativeMegabytes = nativeSamples ?? native,
                IdleHeapMegabytes = idleHeap ?? idle,
            };
        Assert.True(Run().MemoryFlat);
        // A match's worth kept by every match: late peaks stand far above the early ones.
        Assert.False(Run(heapSamples: [100, 130, 110, 140, 125, 150, 135, 160, 150, 170, 165, 180]).MemoryFlat);
        // A menu left behind by every match: a megabyte a match at the menu, lost in the swing of the match levels.
        Assert.False(Run(idleHeap: [21, 22, 23, 24, 25, 26, 27]).MemoryFlat);
        Assert.False(Run(nativeSamples: [120, 150, 140, 150, 170, 160, 175, 180, 190, 185, 195, 200]).MemoryFlat);
    }
}
