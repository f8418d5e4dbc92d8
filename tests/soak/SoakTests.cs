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
    public void A_steady_climb_is_not_flat_and_the_breathing_of_a_heap_is()
    {
        Assert.Equal(2, Soak.Trend([0, 1, 2, 3], [10, 12, 14, 16]), 6);
        SoakResult Run(double trendPerHour, double[]? idle = null, double[]? workingSet = null) =>
            new()
            {
                SimulatedMinutes = 60,
                HeapMegabytes = [200, 200, 200],
                WorkingSetMegabytes = workingSet ?? [300, 300, 300],
                IdleHeapMegabytes = idle ?? [21, 21.3, 21.2],
                HeapTrendMegabytesPerHour = trendPerHour,
            };
        Assert.True(Run(15).MemoryFlat);
        Assert.False(Run(120).MemoryFlat);
        // A menu left behind by every match: a megabyte a match at the menu, too little to lift the in-match trend.
        Assert.False(Run(10, [21, 22, 23, 24, 25, 26, 27]).MemoryFlat);
        // The working set swings from match to match without a leak; a leak lifts its peaks.
        Assert.True(Run(10, workingSet: [270, 294, 252, 235, 306, 250, 234, 304, 251]).MemoryFlat);
        Assert.False(Run(10, workingSet: [270, 294, 252, 290, 320, 300, 310, 340, 330]).MemoryFlat);
    }
}
