/*
 * Covers scene loading, root lists, execution order, the main-thread queue, awaits and engine
 * time, plus transforms with zero or negative scale. The constructor registers two small scenes, A
 * and B, whose Recorder components log to the static calls list. Tests load those scenes or build
 * entities directly, step the host, and compare the log or the worlds' contents with what is
 * expected. The list is shared across tests, so it is cleared before each one.
 */
using System.Numerics;

namespace Tellimo.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    readonly EngineHost host = new();
    static readonly List<string> calls = [];

    public SceneTests()
    {
        calls.Clear();
        // The label is assigned after AddComponent, yet the expected log contains "a.create".
        // OnCreate therefore has to run later than this assignment, unlike for a component added
        // to an active entity outside a scene load.
        SceneCatalog.Register("A", w => new Entity("a").AddComponent<Recorder>().Label = "a");
        // B can be requested by its name or by this address; either way the loaded world is named
        // B.
        SceneCatalog.Register(
            "B",
            w =>
            {
                var first = new Entity("b1").AddComponent<Recorder>();
                first.Label = "b1";
                new Entity("b2").AddComponent<Recorder>().Label = "b2";
            },
            address: "Assets/Scenes/B.scene"
        );
    }

    public void Dispose() => host.Dispose();

    sealed class Recorder : Component
    {
        public string Label = "";

        protected override void OnCreate() => calls.Add($"{Label}.create");

        protected override void OnStart() => calls.Add($"{Label}.start");

        protected override void OnDestroy() => calls.Add($"{Label}.destroy");
    }

    /// <summary>
    /// Destroys its own entity from inside OnCreate, at once or deferred. OnStart logs "never" so
    /// that a test can detect a start that should not have happened.
    /// </summary>
    sealed class SelfDestroying : Component
    {
        public bool Deferred;

        protected override void OnCreate()
        {
            if (Deferred)
                Entity.Destroy();
            else
                Entity.DestroyImmediate();
        }

        protected override void OnStart() => calls.Add("never");
    }

    [ExecutionOrder(-10)]
    sealed class Early : Component
    {
        protected override void OnStart() => calls.Add("early.start");

        protected override void OnUpdate() => calls.Add("early.update");
    }

    sealed class Late : Component
    {
        protected override void OnStart() => calls.Add("late.start");

        protected override void OnUpdate() => calls.Add("late.update");
    }

    [Fact]
    public void A_single_load_happens_next_frame_replaces_scenes_and_keeps_persistent_entities()
    {
        var keeper = new Entity("keeper");
        // Without this, the entity would go away with its world when the first single load
        // replaces it.
        keeper.MakePersistent();
        var op = host.Scenes.Load("A");
        // Load only queues the work; the next step carries it out and completes the operation.
        Assert.False(op.IsDone);
        host.Step();
        Assert.True(op.Succeeded);
        Assert.Equal("A", host.Scenes.ActiveWorld.Name);

        host.Scenes.Load("Assets/Scenes/B.scene");
        host.Step();
        Assert.Equal(["B"], host.Scenes.Loaded.Select(w => w.Name));
        // The operation still refers to scene A's world, which became invalid when B replaced it.
        Assert.False(op.World!.IsValid);
        Assert.True(keeper.IsAlive());
        // Every creation in a loaded scene comes before any start.
        Assert.Equal(["a.create", "a.start", "a.destroy", "b1.create", "b2.create", "b1.start", "b2.start"], calls);
    }

    [Fact]
    public void Additive_loads_keep_the_active_scene_and_unknown_scenes_fail_with_an_error()
    {
        // LoadNow finishes before it returns, so A is already active when the additive load is
        // queued.
        host.Scenes.LoadNow("A");
        host.Scenes.Load("B", LoadMode.Additive);
        // Uses the default mode, which replaces the loaded scenes when it succeeds. Because the
        // name is unknown the load fails, and both A and B must still be there.
        var missing = host.Scenes.Load("Nowhere");
        host.Step();
        Assert.Equal(["A", "B"], host.Scenes.Loaded.Select(w => w.Name));
        Assert.Equal("A", host.Scenes.ActiveWorld.Name);
        Assert.True(missing.IsDone);
        Assert.False(missing.Succeeded);
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Text.Contains("Nowhere"));
    }

    [Fact]
    public void A_scene_lists_each_root_once_in_order_through_reparenting_moves_and_destruction()
    {
        host.Scenes.LoadNow("A");
        host.Scenes.Load("B", LoadMode.Additive);
        host.Step();
        var a = host.Scenes.ActiveWorld;
        var b = host.Scenes.Loaded.Single(w => w.Name == "B");
        string Names(World w) => string.Join(" ", w.Roots.Select(e => e.Name));
        Entity r1 = new("r1"),
            r2 = new("r2"),
            r3 = new("r3");
        var child = new Entity("child");
        child.Transform.SetParent(r1.Transform);
        Assert.Equal("a r1 r2 r3", Names(a));
        // Leaving the root list and coming back puts r2 at the end, so "r1 r2 r3" becomes "r1 r3
        // r2". The second SetParent(null) finds it already a root and must neither list it twice
        // nor move it.
        r2.Transform.SetParent(r1.Transform);
        r2.Transform.SetParent(null);
        r2.Transform.SetParent(null);
        Assert.Equal("a r1 r3 r2", Names(a));
        r3.MoveToWorld(b);
        // The child is not a root, so destroying it must leave both lists alone.
        child.DestroyImmediate();
        Assert.Equal(("a r1 r2", "b1 b2 r3"), (Names(a), Names(b)));
        // r3 returns to the end of the list rather than to its former place, which is why it
        // follows r2.
        r3.MoveToWorld(a);
        r1.DestroyImmediate();
        Assert.Equal(("a r2 r3", "b1 b2"), (Names(a), Names(b)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_entity_destroyed_while_being_created_never_starts_and_is_gone(bool deferred)
    {
        var e = new Entity("doomed");
        // OnCreate would otherwise run inside AddComponent, before Deferred could be set.
        // Activating the entity afterwards runs it with the chosen value.
        e.SetActive(false);
        e.AddComponent<SelfDestroying>().Deferred = deferred;
        e.SetActive(true);
        host.RunFrames(2);
        Assert.False(e.IsAlive());
        Assert.DoesNotContain("never", calls);
        Assert.DoesNotContain(e, host.Scenes.ActiveWorld.Roots);
    }

    [Fact]
    public void Execution_order_puts_lower_orders_first_whatever_the_enabling_order()
    {
        // Late is enabled first, so enabling order alone would put it in front. Early's order of
        // -10 has to win, both in the starts and in the updates.
        new Entity("late").AddComponent<Late>();
        new Entity("early").AddComponent<Early>();
        host.Step();
        Assert.Equal(["early.start", "late.start", "early.update", "late.update"], calls);
    }

    /// <summary>
    /// The derived classes share this one override and differ only in their ExecutionOrder
    /// attribute, so the logged tags reveal nothing but the dispatch order.
    /// </summary>
    abstract class Tagged : Component
    {
        public string Tag = "";

        protected override void OnUpdate() => calls.Add(Tag);
    }

    [ExecutionOrder(-10)]
    sealed class EarlyTagged : Tagged;

    sealed class PlainTagged : Tagged;

    [ExecutionOrder(10)]
    sealed class LateTagged : Tagged;

    [Fact]
    public void Components_added_in_waves_with_removals_between_keep_execution_then_enabling_order()
    {
        // A model of what should be alive, from which the expected order is computed: by execution
        // order first, then by Seq, which rises with each entity added.
        var live = new List<(int Order, int Seq, Entity Entity, string Tag)>();
        var seq = 0;
        void Add<T>(string tag, int order)
            where T : Tagged, new()
        {
            var e = new Entity(tag);
            e.AddComponent<T>().Tag = tag;
            live.Add((order, seq++, e, tag));
        }
        for (var wave = 0; wave < 4; wave++)
        {
            Add<LateTagged>($"late{wave}", 10);
            Add<PlainTagged>($"plain{wave}", 0);
            Add<EarlyTagged>($"early{wave}a", -10);
            Add<PlainTagged>($"plain{wave}b", 0);
            Add<EarlyTagged>($"early{wave}b", -10);
            if (wave > 0)
            {
                // A removal before the next pass leaves a hole in the part already in order.
                var gone = live[wave];
                // The index moves on with the wave, so the removals hit different places: plain0
                // in wave 1, plain0b in wave 2 and late1 in wave 3.
                gone.Entity.Destroy();
                live.Remove(gone);
            }
            // This step takes in the new components and carries out the deferred destroy. The
            // entity being removed may still update in it, so the log is cleared and the next step
            // is the one compared.
            host.Step();
            calls.Clear();
            host.Step();
            Assert.Equal(live.OrderBy(x => x.Order).ThenBy(x => x.Seq).Select(x => x.Tag), calls);
        }
    }

    [Fact]
    public void The_dispatch_queue_runs_in_order_survives_a_throw_and_defers_what_is_queued_while_draining()
    {
        var seen = new List<int>();
        MainThread.Enqueue(() => seen.Add(1));
        MainThread.Enqueue(() => throw new InvalidOperationException("bad action"));
        // The action queued from inside this one must wait for the following step. If the queue
        // ran until empty, 3 would already show up in the first comparison.
        MainThread.Enqueue(() =>
        {
            seen.Add(2);
            MainThread.Enqueue(() => seen.Add(3));
        });
        var worker = new Thread(() => MainThread.Enqueue(() => seen.Add(Environment.CurrentManagedThreadId)));
        worker.Start();
        // Joining before the step makes sure the worker's action is queued, and that it comes
        // after the others. It records the id of the thread that runs it, which must be the main
        // one.
        worker.Join();
        host.Step();
        Assert.Equal([1, 2, Environment.CurrentManagedThreadId], seen);
        host.Step();
        Assert.Equal(3, seen[^1]);
    }

    [Fact]
    public void Awaits_resume_on_the_main_thread_on_engine_time()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = 0;
        var resumedAt = 0f;
        var delayedAt = 0f;
        async Task Body()
        {
            await Task.Run(() => Thread.Sleep(1));
            // Taken after the first await has resumed, so the unpredictable time spent on the pool
            // thread does not count towards the measured delay.
            delayedAt = Time.Now;
            await EngineTasks.Delay(0.5f);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedAt = Time.Now;
        }
        var task = Body();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The steps are what let the awaits resume. The five-second limit makes a lost
        // continuation fail the test instead of hanging it.
        while (!task.IsCompleted && wall.Elapsed.TotalSeconds < 5)
        {
            host.Step();
            Thread.Sleep(1); // the first await waits for a real thread
        }
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(mainThread, resumedOn);
        // The delay ends on a frame, so it can overshoot 0.5 s by part of a frame; the lower bound
        // leaves room for float rounding.
        Assert.InRange(resumedAt - delayedAt, 0.499f, 0.55f);
    }

    [Fact]
    public void Waiting_on_the_main_thread_for_work_that_resumes_there_runs_it_rather_than_hanging()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = 0;
        async Task Unlist()
        {
            await Task.Run(() => Thread.Sleep(20));
            resumedOn = Environment.CurrentManagedThreadId;
        }
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The continuation needs the main thread, which this call is occupying. WaitFor has to run
        // queued work while it waits, or the task could not finish before the timeout.
        Assert.True(host.WaitFor(Unlist(), TimeSpan.FromSeconds(5)));
        // Well under the five-second timeout, so a wait that merely ran out of time cannot pass.
        Assert.True(wall.Elapsed < TimeSpan.FromSeconds(1), $"took {wall.Elapsed}");
        Assert.Equal(mainThread, resumedOn);
        var never = new TaskCompletionSource();
        Assert.False(host.WaitFor(never.Task, TimeSpan.FromMilliseconds(50)));
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_and_fixed_time_but_frames_and_real_time_go_on()
    {
        host.Run(1);
        // One second is 60 frames, so the second run brings the count to 120 and unscaled time to
        // about 2 s, even though scaled time stands still.
        Assert.Equal(60, Time.Frame);
        Time.TimeScale = 0;
        var fixedBefore = Time.FixedTime;
        var scaledBefore = Time.Now;
        host.Run(1);
        Assert.Equal(120, Time.Frame);
        Assert.Equal(fixedBefore, Time.FixedTime);
        Assert.Equal(scaledBefore, Time.Now);
        Assert.InRange(Time.UnscaledTime, 1.99f, 2.01f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Zero_and_negative_scales_keep_transforms_finite(float z)
    {
        var parent = new Entity("parent").Transform;
        parent.LocalScale = new Vector3(-1, 2, z);
        parent.LocalPosition = new Vector3(1, 0, 0);
        var child = new Entity("child", parent.Entity).Transform;
        child.LocalPosition = new Vector3(1, 1, 1);
        var world = child.Position;
        // The child's (1, 1, 1) is scaled to (-1, 2, z) and then moved by (1, 0, 0), which gives
        // (0, 2, z).
        Assert.Equal(new Vector3(0, 2, z), world);
        var back = parent.InverseTransformPoint(world);
        Assert.True(float.IsFinite(back.X) && float.IsFinite(back.Y) && float.IsFinite(back.Z));
        Assert.Equal(1, back.X, 4);
        Assert.Equal(1, back.Y, 4);
        // With a z scale of 0 the child's z cannot be recovered, and dividing by the scale would
        // give an infinity or NaN. The inverse is expected to return 0 on that axis and still be
        // right on the other two.
        Assert.Equal(z == 0 ? 0 : 1, back.Z, 4);
    }
}
