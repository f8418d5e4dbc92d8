using System.Diagnostics;
using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.Desktop;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Models;

namespace Tellimo.Benchmarks;

/// <summary>
/// What a game's benchmark tells the harness: how to open it, how to know its round is running and over, how its
/// pilot plays a frame, and how to end a round that outlasts its frames. The round's game is whatever component
/// stands for it (its manager); a new one after "try again" is how the harness knows the new round began.
/// </summary>
public sealed class GameBenchSpec
{
    public required string Name { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }

    /// <summary>Registers the game, sets the session and loads its scene.</summary>
    public required Action<HeadlessGame> Open { get; init; }

    /// <summary>The round's game once it plays, or null while it is still starting.</summary>
    public required Func<HeadlessGame, Component?> Running { get; init; }
    public required Func<Component, bool> IsOver { get; init; }

    /// <summary>Ends a round that is still going when its frames run out, the way the clock would.</summary>
    public required Action<Component> End { get; init; }

    /// <summary>Injects the input for one frame of play (frame counted from the round's start).</summary>
    public Action<HeadlessGame, Component, int>? Pilot { get; init; }

    /// <summary>Lets go of whatever the pilot holds once the round is over.</summary>
    public Action? Release { get; init; }

    /// <summary>Starts the next round after one ended; by default the shell's "try again" on its result screen.</summary>
    public Action<HeadlessGame>? TryAgain { get; init; }

    public Func<Component, int>? Score { get; init; }

    public int FramesPerRound { get; init; } = 60 * 20;
}

/// <summary>
/// The one harness every game's benchmark runs on. Headless: twenty-one rounds of play and "try again", each frame timed
/// and its allocation counted, the live objects counted at the start of every round (from the second on they must not grow). In the
/// real window (when there is a display): the same pilot plays through the renderer for a few hundred frames, one
/// line with frames a second and frame-time percentiles, draw calls and triangles.
/// </summary>
public static class GameBench
{
    // The first round is a warm-up: it makes the hub's singletons that are created on first use (the bridge that carries
    // analytics, say), so growth counts from the second.
    const int Rounds = 21;
    const int WindowFrames = 600;
    const int WindowWarmUp = 30;
    const int Seed = 1;
    static readonly TimeSpan WarmUpPause = TimeSpan.FromSeconds(2);

    // Frames slower than this are listed on the error stream, with how much of them the drawing took.
    static readonly double SlowFrameMs = double.TryParse(Environment.GetEnvironmentVariable("TELLIMO_SLOW_FRAME_MS"), out var ms)
        ? ms
        : double.MaxValue;

    public static IEnumerable<Dictionary<string, object>> Run(GameBenchSpec spec)
    {
        if (Environment.GetEnvironmentVariable("TELLIMO_GAMES") is { Length: > 0 } only && !only.Split(',').Contains(spec.Name))
            yield break;
        Log.WriteToConsole = false;
        var headless = Play(spec, window: null, Rounds, int.MaxValue);
        yield return new()
        {
            ["bench"] = $"games.{spec.Name}.frame",
            ["frames"] = headless.Times.Count,
            ["rounds"] = headless.Live.Count,
            ["best_score"] = headless.BestScore,
            ["median_ms"] = Percentile(headless.Times, 0.5, 4),
            ["p99_ms"] = Percentile(headless.Times, 0.99, 4),
            ["max_ms"] = Percentile(headless.Times, 1, 4),
            ["first_round_p99_ms"] = Percentile(headless.WarmUpTimes, 0.99, 4),
            ["alloc_bytes_per_frame"] = headless.AllocatedBytes / Math.Max(1, headless.Times.Count),
            ["target_ms"] = 1.0,
        };
        yield return new()
        {
            ["bench"] = $"games.{spec.Name}.try_again",
            ["rounds"] = headless.Live.Count,
            ["live_first"] = headless.Live[1],
            ["live_last"] = headless.Live[^1],
            ["live_max"] = headless.Live.Skip(1).Max(),
            ["growth"] = headless.Live[^1] - headless.Live[1],
            ["live"] = string.Join(' ', headless.Live),
            ["grown"] = LiveObjects.Grown(headless.FirstCensus, headless.LastCensus),
        };
        if (WindowLine(spec) is { } line)
            yield return line;
    }

    static Dictionary<string, object>? WindowLine(GameBenchSpec spec)
    {
        if (!Display.IsAvailable)
            return new() { ["bench"] = $"games.{spec.Name}.window", ["skipped"] = "no display" };
        Application.VSyncCount = 0;
        DesktopWindow opened;
        try
        {
            opened = new DesktopWindow(
                new DesktopWindowOptions
                {
                    Title = spec.Name,
                    Width = spec.Width,
                    Height = spec.Height,
                    Resizable = false,
                }
            );
        }
        catch (NoDisplayException e)
        {
            // A display gone for a moment skips this game's window, saying so; the other games still run.
            return new() { ["bench"] = $"games.{spec.Name}.window", ["skipped"] = e.Message };
        }
        using var window = opened;
        // With the pass clock on, each part of the drawing waits for the one before: slower, but it says where time goes.
        window.Renderer.Clock.Enabled = Environment.GetEnvironmentVariable("TELLIMO_PASS_TIMES") == "1";
        var run = Play(spec, window, Rounds, WindowFrames + WindowWarmUp);
        if (window.Renderer.Clock.Enabled)
            Console.Error.WriteLine($"{spec.Name}: " + window.Renderer.Clock.Summary());
        var times = run.Times.Skip(WindowWarmUp).ToList();
        var drawing = run.RenderTimes.Skip(WindowWarmUp).ToList();
        var mean = times.Average();
        return new()
        {
            ["bench"] = $"games.{spec.Name}.window",
            ["quality"] = QualitySettings.Current.Name,
            ["shadows"] = QualitySettings.ShadowsEnabled,
            ["width"] = spec.Width,
            ["height"] = spec.Height,
            ["frames"] = times.Count,
            ["fps"] = Math.Round(1000 / mean, 1),
            ["mean_ms"] = Math.Round(mean, 2),
            ["p50_ms"] = Percentile(times, 0.5, 2),
            ["p95_ms"] = Percentile(times, 0.95, 2),
            ["p99_ms"] = Percentile(times, 0.99, 2),
            ["drawing_p50_ms"] = Percentile(drawing, 0.5, 2),
            ["drawing_p99_ms"] = Percentile(drawing, 0.99, 2),
            ["draw_calls"] = run.DrawCalls,
            ["triangles"] = run.Triangles,
            ["alloc_bytes_per_frame"] = run.AllocatedBytes / Math.Max(1, run.Times.Count),
            ["target_fps"] = 60,
        };
    }

    sealed class Measured
    {
        public readonly List<double> Times = [];
        public readonly List<double> RenderTimes = [];
        public readonly List<double> WarmUpTimes = [];
        public readonly List<int> Live = [];
        public Dictionary<string, int> FirstCensus = [],
            LastCensus = [];
        public long AllocatedBytes;
        public int BestScore;
        public int DrawCalls;
        public int Triangles;
    }

    /// <summary>Rounds of play until either runs out; each frame of play is timed, the steps between rounds are not.</summary>
    static Measured Play(GameBenchSpec spec, DesktopWindow? window, int rounds, int frameBudget)
    {
        var options = new EngineOptions { Headless = window is null, Clock = new ManualClock(1 / 60.0) };
        using var game = new HeadlessGame(spec.Width, spec.Height, options);
        if (window is not null)
            RenderSystem.Install(game.Host, window.Renderer);
        GlobalRandom.InitState(Seed);
        spec.Open(game);
        var measured = new Measured();
        var clock = new Stopwatch();
        Component? current = null;
        for (var round = 0; round < rounds && measured.Times.Count < frameBudget; round++)
        {
            var previous = current;
            game.RunUntil(() => spec.Running(game) is { } m && m != previous, 30, $"Round {round + 1} of {spec.Name}");
            current = spec.Running(game)!;
            measured.LastCensus = LiveObjects.Census(game.Host);
            if (round == 1)
                measured.FirstCensus = measured.LastCensus;
            measured.Live.Add(measured.LastCensus.Values.Sum());
            for (var frame = 0; frame < spec.FramesPerRound && !spec.IsOver(current) && measured.Times.Count < frameBudget; frame++)
            {
                spec.Pilot?.Invoke(game, current, frame);
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                game.Host.Step();
                clock.Stop();
                if (round == 0 && window is null)
                {
                    measured.WarmUpTimes.Add(clock.Elapsed.TotalMilliseconds);
                    continue;
                }
                measured.AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
                measured.Times.Add(clock.Elapsed.TotalMilliseconds);
                if (window is null && measured.Times[^1] > SlowFrameMs)
                    Console.Error.WriteLine($"{spec.Name} round {round} frame {frame}: {measured.Times[^1]:F2} ms");
                if (window is not null)
                {
                    measured.RenderTimes.Add(window.Renderer.LastFrameMilliseconds);
                    if (measured.Times[^1] > SlowFrameMs)
                        Console.Error.WriteLine(
                            $"{spec.Name} round {round} frame {frame}: {measured.Times[^1]:F1} ms, drawing {window.Renderer.LastFrameMilliseconds:F1} ms, {window.Renderer.LastDrawCalls} draws"
                        );
                    measured.DrawCalls = Math.Max(measured.DrawCalls, window.Renderer.LastDrawCalls);
                    measured.Triangles = Math.Max(measured.Triangles, window.Renderer.LastTriangles);
                }
            }
            spec.Release?.Invoke();
            // Headless, a round of play passes in a fraction of the wall time it takes at 60 frames a second, too
            // little for the runtime to finish optimising what the first round ran: give it that time.
            if (round == 0 && window is null)
                Thread.Sleep(WarmUpPause);
            measured.BestScore = Math.Max(measured.BestScore, spec.Score?.Invoke(current) ?? 0);
            if (!spec.IsOver(current))
                spec.End(current);
            // Every round starts from the same draw, so that what a census finds differs only by what stayed behind.
            GlobalRandom.InitState(Seed);
            (spec.TryAgain ?? ShellTryAgain)(game);
        }
        return measured;
    }

    /// <summary>A practice session as the hub makes one, for a player called Bench.</summary>
    public static GameSessionResponse PracticeSession(string sceneName, string orientation, int playSeconds, string? gameName = null)
    {
        var record = new GameSessionResponse { isSuccess = true };
        var d = record.data;
        d.gameType = "PRACTICE";
        d.sceneName = sceneName;
        d.gameName = gameName ?? sceneName;
        d.gameOrientation = orientation;
        d.gameModeMisc.gamePlayTime = playSeconds;
        d.userGameProfile.userId = PlayerId;
        d.userGameProfile.user.id = PlayerId;
        d.userGameProfile.user.username = "Bench";
        return record;
    }

    public const string PlayerId = "bench";

    /// <summary>Waits for the shell's result screen and presses its "try again".</summary>
    static void ShellTryAgain(HeadlessGame game)
    {
        game.RunUntil(() => GameShell.Current?.Results.IsShown == true, 10, "The result screen");
        GameShell.Current!.UI.OnClick_TryAgain();
    }

    static double Percentile(List<double> values, double p, int digits)
    {
        var sorted = values.Order().ToList();
        return Math.Round(sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))], digits);
    }
}
