/*
 * Joins the games' result lines into one lazy sequence: a game's Run is called only once the
 * previous game's lines are used up, so two games never play at once and a caller that stops early
 * skips the rest.
 */
namespace Tellimo.Benchmarks;

/// <summary>Every casual game's own benchmark, one after another.</summary>
public static class GamesBench
{
    public static IEnumerable<Dictionary<string, object>> Run()
    {
        foreach (var line in SurloBench.Run())
            yield return line;
        foreach (var line in DorvaneBench.Run())
            yield return line;
        foreach (var line in HalvexBench.Run())
            yield return line;
        foreach (var line in BurrowinBench.Run())
            yield return line;
        foreach (var line in PrismoBench.Run())
            yield return line;
        foreach (var line in StelluneBench.Run())
            yield return line;
        foreach (var line in ColourSwapBench.Run())
            yield return line;
        foreach (var line in CorvinaBench.Run())
            yield return line;
    }
}
