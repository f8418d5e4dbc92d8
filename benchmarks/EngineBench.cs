/*
 * Measures two engine costs with 10,000 objects each: a host step over updating components, timed
 * here, and a capsule overlap query, timed by PhysicsBench. Each result is computed only when the
 * caller asks for the next line.
 */
using System.Diagnostics;
using Tellimo.Engine;

namespace Tellimo.Benchmarks;

/// <summary>The engine's own costs: a frame of many updating components.</summary>
public static class EngineBench
{
    /// <summary>
    /// Its update is a single addition, so the frame time is mostly the engine's cost of calling
    /// it.
    /// </summary>
    sealed class Spinner : Component
    {
        float angle;

        protected override void OnUpdate() => angle += Time.DeltaTime;
    }

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        yield return Frame(10_000);
        yield return CapsuleOverlap(10_000);
    }

    static Dictionary<string, object> CapsuleOverlap(int colliders)
    {
        Log.WriteToConsole = false;
        // Has to come before the dictionary, which reads LastOverlapsPerQuery from PhysicsBench's
        // static state.
        var (micros, allocated) = PhysicsBench.MeasureCapsuleOverlap(colliders);
        return new()
        {
            ["bench"] = "engine.capsule_overlap",
            ["static_colliders"] = colliders,
            ["overlaps_per_query"] = Math.Round(PhysicsBench.LastOverlapsPerQuery, 2),
            ["us_per_query"] = Math.Round(micros, 3),
            ["alloc_bytes"] = allocated,
            ["target_us"] = 5,
        };
    }

    static Dictionary<string, object> Frame(int components)
    {
        Log.WriteToConsole = false;
        using var host = new EngineHost();
        for (var i = 0; i < components; i++)
            new Entity($"spinner {i}").AddComponent<Spinner>();
        // These steps are not measured, which keeps first-use work out of the figures.
        for (var i = 0; i < 300; i++)
            host.Step();
        const int frames = 2000;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
            host.Step();
        watch.Stop();
        // Counts this thread's allocations only. The division by frames below is in whole numbers,
        // so 1,999 bytes over 2,000 frames report 0.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        return new()
        {
            ["bench"] = "engine.frame",
            ["components"] = components,
            ["ms_per_frame"] = Math.Round(watch.Elapsed.TotalMilliseconds / frames, 4),
            ["alloc_bytes_per_frame"] = allocated / frames,
            ["target_ms"] = 0.5,
        };
    }
}
