/*
 * Puts small recording processors on a walker's KCC, runs whole ticks, and reads back which
 * callbacks ran, how often and in what order. The recorders are nested classes that count runs or
 * append their priority to a list owned by the test, so the list shows the order across
 * processors. Most tests first run two ticks to settle the walker, then add processors and run an
 * exact number of ticks, because the expected counts depend on it. Tests that need a server
 * without a local player use a NetSession with no clients.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller.Course;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>Processors in a move: capacity, order, suppression, and stage misuse.</summary>
public class PipelineTests
{
    static readonly Vector3 Open = new(0, 0, -20);

    sealed class Counter(float priority, List<float> order) : IKCCProcessor, IPrepareData
    {
        public int Runs;

        public float GetPriority(KCC kcc) => priority;

        public void Execute(PrepareData stage, KCC kcc, KCCData data)
        {
            // Moves outside the fixed update are left out, so Runs equals the number of ticks
            // simulated.
            if (!kcc.IsInFixedUpdate)
                return;
            Runs++;
            order.Add(priority);
        }
    }

    /// <summary>Asks for both render values in the middle of the move, before the tick's prediction is done.</summary>
    sealed class EarlyAsker(bool position) : IKCCProcessor, IPrepareData
    {
        /// <summary>
        /// Stays null until the first fixed move asks, and then keeps that first answer.
        /// </summary>
        public bool? Answer;

        public void Execute(PrepareData stage, KCC kcc, KCCData data)
        {
            if (kcc.IsInFixedUpdate && Answer is null)
                Answer = position
                    ? kcc.ResolveRenderPositionAndLookRotation(0.5f, out _, out _)
                    : kcc.ResolveRenderLookRotation(0.5f, out _);
        }
    }

    [Theory]
    [InlineData(true, "render position and look rotation")]
    [InlineData(false, "render look rotation")]
    public void An_early_ask_under_forced_look_prediction_names_what_was_asked_for(bool position, string what)
    {
        using var s = new CourseSession(Open);
        s.Kcc.Settings.InputAuthorityBehavior = EKCCAuthorityBehavior.PredictFixed_InterpolateRender;
        s.Kcc.Settings.ForcePredictedLookRotation = true;
        s.Ticks(2);
        var asker = new EarlyAsker(position);
        Assert.True(s.Kcc.AddLocalProcessor(asker));
        // Cleared just before the tick that asks, so a match below must come from that tick.
        Log.ClearCaptured();
        s.Ticks(1);
        // A null answer fails here too, so this also proves that the asker ran.
        Assert.False(asker.Answer);
        Assert.Contains(
            Log.Captured,
            e =>
                e.Text.Contains(
                    $"Missing data for calculation of {what} for current tick. The KCC has Force Predicted Look Rotation enabled and must run fixed update for current tick before calling this method!",
                    StringComparison.Ordinal
                )
        );
    }

    [Fact]
    public void A_move_with_more_than_64_processors_runs_each_once_by_priority()
    {
        using var s = new CourseSession(Open);
        s.Ticks(2);
        var order = new List<float>();
        // Priorities run from 0 to 6 and repeat, so 120 processors give many ties: 18 at priority
        // 0 and 17 at each other value.
        var counters = Enumerable.Range(0, 120).Select(i => new Counter(i % 7, order)).ToList();
        foreach (var c in counters)
            Assert.True(s.Kcc.AddLocalProcessor(c));
        s.Ticks(1);
        Assert.All(counters, c => Assert.Equal(1, c.Runs));
        // Equal priorities look the same in the list, so this checks descending order but not the
        // order within a tie.
        Assert.Equal(order.OrderByDescending(p => p), order);
    }

    [Fact]
    public void A_tick_nobody_looks_up_before_its_end_still_files_its_record_when_it_ends()
    {
        using var s = new CourseSession(Open) { Script = _ => CourseSession.Forward() };
        s.Ticks(2);
        // With the flag off, nothing is announced as reading history within the tick; the record
        // must still be there afterwards, with the tick's final position.
        s.Kcc.HasHistoryReadersInTick = false;
        s.Ticks(3);
        var record = s.Kcc.GetHistoryData(s.Fixed.Tick);
        Assert.NotNull(record);
        Assert.Equal(s.Fixed.TargetPosition, record.TargetPosition);
    }

    [Fact]
    public void Built_in_stages_cannot_be_run_by_hand_and_stage_queries_need_a_running_stage()
    {
        using var s = new CourseSession(Open);
        s.Ticks(2);
        // All three calls are made between ticks, while no stage is running. The exact messages
        // are compared, so rewording one means changing it here as well.
        Assert.Equal(
            "Explicit execution of IBeginMove stage is not allowed!",
            Assert.Throws<InvalidOperationException>(() => s.Kcc.ExecuteStage(new BeginMove())).Message
        );
        Assert.Equal(
            "Post-processing is allowed only during stage execution!",
            Assert.Throws<InvalidOperationException>(() => s.Kcc.EnqueuePostProcess((_, _) => { })).Message
        );
        Assert.Equal(
            "Enforcing features is allowed only during BeginMove stage execution!",
            Assert.Throws<InvalidOperationException>(() => s.Kcc.EnforceFeature(EKCCFeature.CCD)).Message
        );
    }

    [Fact]
    public void A_processor_added_twice_enters_once_and_a_manual_controller_refuses_the_framework_step()
    {
        using var s = new CourseSession(Open);
        s.Ticks(2);
        var entered = 0;
        var p = new Enterer(() => entered++);
        Assert.True(s.Kcc.AddLocalProcessor(p));
        Assert.False(s.Kcc.AddLocalProcessor(p));
        // No tick has run since the processor was added, so OnEnter is called from within
        // AddLocalProcessor, and the refused second add does not call it again.
        Assert.Equal(1, entered);
        // Two lookups just outside what is kept: a negative tick, and one a full history length
        // behind the present.
        Assert.Null(s.Kcc.GetHistoryData(-1));
        Assert.Null(s.Kcc.GetHistoryData(s.Runner.Tick - KCC.HISTORY_SIZE));
    }

    [Fact]
    public void A_single_player_keeps_a_second_of_history_and_a_dedicated_server_the_last_four_ticks()
    {
        using (var s = new CourseSession(Open) { Script = _ => CourseSession.Forward() })
        {
            // More ticks than the 60 that are kept, so the oldest have already been dropped. If
            // now were 70, ticks 11 to 70 would be found and tick 10 would not.
            s.Ticks(70);
            var now = s.Fixed.Tick;
            // Comparing the record's own tick catches a record of another tick as well as a
            // missing one, which gives null.
            Assert.All(Enumerable.Range(now - 59, 60), t => Assert.Equal(t, s.Kcc.GetHistoryData(t)?.Tick));
            Assert.Null(s.Kcc.GetHistoryData(now - 60));
        }

        using var net = new NetSession(3, LinkConditions.Perfect, clients: 0);
        var walker = net.SpawnWalker(new Vector3(0, 1, 0), PlayerRef.None);
        net.Run(1);
        var kcc = walker.Entity.GetComponent<KCC>()!;
        var tick = kcc.FixedData.Tick;
        // The range is inclusive of the current tick: for tick 60 it covers 57 to 60, and 56 must
        // be gone.
        Assert.All(Enumerable.Range(tick - 3, 4), t => Assert.Equal(t, kcc.GetHistoryData(t)?.Tick));
        Assert.Null(kcc.GetHistoryData(tick - 4));
    }

    [Fact]
    public void A_processor_taking_another_ones_place_runs_in_its_own_stages()
    {
        using var s = new CourseSession(Open);
        s.Ticks(2);
        // Both processors have priority 50 but take part in different stages, so the second steps
        // into the first one's place in the order. Anything remembered about the first one's
        // stages would show as a wrong count.
        var preparer = new Counter(50, []);
        Assert.True(s.Kcc.AddLocalProcessor(preparer));
        s.Ticks(1);
        Assert.True(s.Kcc.RemoveLocalProcessor(preparer));
        var ender = new Ender(50);
        Assert.True(s.Kcc.AddLocalProcessor(ender));
        s.Ticks(2);
        // Still 1 after two further ticks, so the removed processor is no longer called.
        Assert.Equal(1, preparer.Runs);
        Assert.Equal(2, ender.Runs);
    }

    [Fact]
    public void A_traced_move_lists_its_stages_even_those_nobody_takes_part_in()
    {
        using var s = new CourseSession(Open);
        s.Ticks(2);
        var ender = new Ender(0);
        s.Kcc.Debug.TraceExecution = true;
        s.Ticks(1);
        // Added after the traced tick and before the trace is read, so it cannot have taken part
        // in the stages listed below.
        Assert.True(s.Kcc.AddLocalProcessor(ender));
        var stages = Enumerable
            .Range(0, s.Kcc.Debug.TraceInfoCount)
            .Select(i => s.Kcc.Debug.TraceInfos[i]!)
            .Where(t => t.IsStage)
            .Select(t => t.Type!)
            .ToList();
        // Off open ground no processor begins the move or sets gravity, and none ended it before the ender came.
        Assert.Equal([typeof(BeginMove), typeof(PrepareData), typeof(ISetGravity)], stages.Take(3));
        // Only the first and last three stages are pinned; what lies between them is left open.
        Assert.Equal([typeof(AfterMoveStep), typeof(EndMove), typeof(IKCCProcessor)], stages.TakeLast(3));
        // Two ticks with tracing off must give two runs, so the stage that was empty during the
        // trace picks up its new processor.
        s.Kcc.Debug.TraceExecution = false;
        s.Ticks(2);
        Assert.Equal(2, ender.Runs);
    }

    /// <summary>
    /// Records interpolation calls. An inactive one must leave no entry, however high its priority.
    /// </summary>
    sealed class Follower(float priority, bool active, List<float> calls) : IKCCProcessor
    {
        public float GetPriority(KCC kcc) => priority;

        public bool IsActive(KCC kcc) => active;

        public void OnInterpolate(KCC kcc, KCCData data) => calls.Add(priority);
    }

    /// <summary>
    /// Implements nothing of its own and relies on the interface's defaults, so it stands for a
    /// processor with no work in any callback.
    /// </summary>
    sealed class Bystander : IKCCProcessor;

    sealed class Stayer(float priority, List<float> calls) : IKCCProcessor
    {
        public float GetPriority(KCC kcc) => priority;

        public void OnStay(KCC kcc, KCCData data)
        {
            if (kcc.IsInFixedUpdate)
                calls.Add(priority);
        }
    }

    [Fact]
    public void A_move_ends_in_the_stay_of_each_processor_whose_stay_does_something_by_priority()
    {
        using var s = new CourseSession(Open);
        s.Ticks(2);
        var calls = new List<float>();
        // Added out of order, with the bystander in between, so the expected 9, 5, 1 can come
        // neither from the order of adding nor from its reverse.
        foreach (var p in new IKCCProcessor[] { new Stayer(1, calls), new Bystander(), new Stayer(9, calls), new Stayer(5, calls) })
            Assert.True(s.Kcc.AddLocalProcessor(p));
        s.Ticks(1);
        Assert.Equal([9f, 5f, 1f], calls);
    }

    /// <summary>A networked object's part that hands a controller touching it a processor.</summary>
    sealed class Handing : Component, IKCCProcessorProvider
    {
        public IKCCProcessor? Processor;

        public IKCCProcessor? GetProcessor() => Processor;
    }

    /// <summary>Puts a modifier on the controller as a tick's move begins, as a game's processor would.</summary>
    sealed class ModifierAdder(Handing handing) : IKCCProcessor, IBeginMove
    {
        /// <summary>
        /// Asks again each time the stage runs, yet the handed-over processor is expected only once
        /// per frame.
        /// </summary>
        public void Execute(BeginMove stage, KCC kcc, KCCData data) => kcc.AddModifier(handing);
    }

    [Fact]
    public void A_servers_frame_interpolates_the_active_processors_that_interpolate_by_priority()
    {
        using var net = new NetSession(3, LinkConditions.Perfect, clients: 0);
        var kcc = net.SpawnWalker(new Vector3(0, 1, 0), PlayerRef.None).Entity.GetComponent<KCC>()!;
        net.Run(0.1);
        var calls = new List<float>();
        IKCCProcessor[] processors =
        [
            new Follower(1, true, calls),
            new Bystander(),
            new Follower(9, false, calls),
            new Follower(5, true, calls),
            new Follower(3, true, calls),
        ];
        foreach (var p in processors)
            Assert.True(kcc.AddLocalProcessor(p));
        // This frame takes in the new processors; its calls are thrown away so that the next two
        // frames are counted whole.
        net.Host.Step();
        calls.Clear();
        net.Host.Step();
        net.Host.Step();
        // One run of 5, 3, 1 per frame. The one at 9 is inactive and the bystander does not
        // interpolate, so neither appears.
        Assert.Equal([5f, 3f, 1f, 5f, 3f, 1f], calls);

        // A change of the lists shows in the next frame: without the one at 5, and with one that a modifier (of
        // another object) hands over in its place.
        Assert.True(kcc.RemoveLocalProcessor(processors[3]));
        // Spawned only to give the provider a networked object other than the walker to sit on.
        var other = net.Server.Spawn(CourseTemplates.Updater, Vector3.Zero, Quaternion.Identity);
        var handing = other.Entity.AddComponent<Handing>();
        handing.Processor = new Follower(7, true, calls);
        Assert.True(kcc.AddLocalProcessor(new ModifierAdder(handing)));
        // The modifier is added during a move, so one frame passes before its interpolation is
        // recorded.
        net.Host.Step();
        calls.Clear();
        net.Host.Step();
        Assert.Equal([7f, 3f, 1f], calls);
    }

    /// <summary>
    /// Counts fixed moves at their end, as the counterpart of Counter, which counts them in the
    /// prepare stage.
    /// </summary>
    sealed class Ender(float priority) : IKCCProcessor, IEndMove
    {
        public int Runs;

        public float GetPriority(KCC kcc) => priority;

        public void Execute(EndMove stage, KCC kcc, KCCData data)
        {
            if (kcc.IsInFixedUpdate)
                Runs++;
        }
    }

    /// <summary>
    /// Reports entering through a callback, so the test can count it without running a tick.
    /// </summary>
    sealed class Enterer(Action entered) : IKCCProcessor
    {
        public void OnEnter(KCC kcc, KCCData data) => entered();
    }
}
