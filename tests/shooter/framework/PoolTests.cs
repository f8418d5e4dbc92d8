/*
 * Checks a list pool, an object cache, a queue of sorted updates and the object pool behind a
 * network runner. The pool tests follow things out and back by capacity, count and identity,
 * because reuse shows only in getting the same instance again. Where work is spread over frames,
 * the test runs the engine host itself before looking. The update test has its recorders write
 * their names to one shared list and compares the order.
 */
using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class PoolTests : IDisposable
{
    readonly EngineHost host = new();

    sealed class Tag;

    [Fact]
    public void A_list_pool_hands_out_the_first_list_big_enough_else_grows_the_last()
    {
        var pool = new ListPool<Tag>();
        Assert.Equal(16, pool.Get(0).Capacity);
        // Each list goes back with an item in it, so the count of 0 below shows that a borrowed
        // list comes out empty.
        foreach (var c in new[] { 4, 32, 8 })
            pool.Return(new List<Tag>(c) { new() });
        // In return order 4, 32, 8, the first list with room for 10 is the 32; the other two keep
        // their order.
        var big = pool.Get(10);
        Assert.Equal((32, 0), (big.Capacity, big.Count));
        Assert.Equal([4, 8], pool.Capacities);
        // Neither 4 nor 8 has room for 64, so the last one, the 8, is taken out and grown, leaving
        // only the 4.
        Assert.Equal(64, pool.Get(64).Capacity);
        Assert.Equal([4], pool.Capacities);
    }

    sealed class Effect : Component;

    [Fact]
    public void Object_cache_lends_resets_and_takes_back_after_a_delay_but_never_twice()
    {
        var template = Template.Build("Spark", e => e.AddComponent<Effect>());
        var root = new Entity("Root");
        root.AddComponent<Scene>().SelfInitialize = true;
        var cache = new Entity("Cache", root).AddComponent<ObjectCache>();
        host.RunFrames(2);
        Assert.True(cache.IsActive);
        // Nothing has been returned yet, and with creation turned off an empty cache gives null.
        Assert.Null(cache.Get(template, activate: true, createIfEmpty: false));

        var parent = new Entity("Muzzle");
        parent.Transform.Position = new System.Numerics.Vector3(3, 0, 0);
        var spark = cache.Get(template, parent.Transform)!;
        Assert.Equal((parent.Transform.Position, "Spark", 1), (spark.Transform.Position, spark.Name, cache.BorrowedCount));

        cache.ReturnDeferred(spark, 0.5f);
        cache.Return(spark);
        // The spark's next user must keep it when the old deferred return comes due.
        var again = cache.Get(template)!;
        Assert.Same(spark, again);
        // Meant to run past the delay of 0.5. If the old return still applied to the spark, the
        // borrowed count would fall to 0.
        host.RunFrames(60);
        Assert.Equal(1, cache.BorrowedCount);
    }

    /// <summary>
    /// The name is logged before the extra action runs, so an entry that throws still leaves its
    /// mark.
    /// </summary>
    sealed class Recorder(List<string> log, string name, Action? also = null) : ISortedUpdate
    {
        public void SortedUpdate()
        {
            log.Add(name);
            also?.Invoke();
        }
    }

    [Fact]
    public void Sorted_updates_run_by_key_with_NaN_first_and_late_ones_in_a_pass_of_their_own()
    {
        var invoker = new Entity("Invoker").AddComponent<SortedUpdateInvoker>();
        var log = new List<string>();
        invoker.ScheduleSortedUpdate(new Recorder(log, "0.7"), 0.7f);
        // The late entry is scheduled while the pass is running. Its key of 0 would put it ahead
        // of 0.5 and 0.7 if it joined that pass, yet it must come last.
        invoker.ScheduleSortedUpdate(new Recorder(log, "0.2", () => invoker.ScheduleSortedUpdate(new Recorder(log, "late"), 0)), 0.2f);
        // The exception must not keep the entry at 0.7 from running.
        invoker.ScheduleSortedUpdate(new Recorder(log, "throws", () => throw new InvalidOperationException("x")), 0.5f);
        invoker.ScheduleSortedUpdate(new Recorder(log, "NaN"), float.NaN);
        invoker.ScheduleSortedUpdate(null, 0);
        Log.WriteToConsole = false;
        invoker.InvokeAll();
        Assert.Equal(["NaN", "0.2", "throws", "0.7", "late"], log);
        // The late entry has been used up too, so one InvokeAll leaves nothing scheduled.
        Assert.Equal(0, invoker.Scheduled);
    }

    [Fact]
    public void A_runners_pool_caches_what_it_made_at_the_origin_without_a_parent_and_destroys_what_it_did_not()
    {
        var template = Tellimo.Netcode.NetworkTemplateId.FromName("Test/Crate");
        var pool = new Tellimo.Shooter.Framework.NetworkObjectPool();
        var runner = Tellimo.Netcode.NetworkRunner.Create("Pool");
        // The task is not awaited; the host is run below until the runner reports that it is
        // running.
        _ = runner.StartGame(
            new Tellimo.Netcode.StartGameArgs
            {
                Mode = Tellimo.Netcode.GameMode.Single,
                ObjectProvider = pool,
                Templates = new Dictionary<Tellimo.Netcode.NetworkTemplateId, Template>
                {
                    [template] = Template.Build("Crate", root => root.AddComponent<Tellimo.Netcode.NetworkObject>()),
                },
            }
        );
        host.RunUntil(() => runner.IsRunning, 5);
        var crate = runner.Spawn(template, new System.Numerics.Vector3(4, 1, 2), System.Numerics.Quaternion.Identity, runner.LocalPlayer);
        var holder = new Entity("Holder");
        holder.MoveToWorld(runner.Scene);
        holder.Transform.Position = new System.Numerics.Vector3(9, 0, 0);
        // Gives the crate a parent away from the origin, on top of its own spawn position, so that
        // the reset checked below has both to undo.
        crate.Transform.SetParent(holder.Transform);
        runner.Despawn(crate);
        host.RunFrames(1);
        Assert.Equal(1, pool.CachedCount);
        Assert.Equal((null, System.Numerics.Vector3.Zero), (crate.Transform.Parent, crate.Transform.Position));
        // Getting the same instance shows that the crate came from the cache, and it leaves the
        // cache empty for the next part.
        Assert.Same(
            crate,
            runner.Spawn(template, new System.Numerics.Vector3(1, 0, 0), System.Numerics.Quaternion.Identity, runner.LocalPlayer)
        );

        // Something the pool never made is not kept for later.
        var stranger = Tellimo
            .Engine.Cloning.Instantiate(runner.Templates[template].Root, null, worldPositionStays: true)
            .GetComponent<Tellimo.Netcode.NetworkObject>()!;
        pool.Release(runner, stranger, isNested: false);
        host.RunFrames(1);
        Assert.True(stranger.Entity.IsDestroyed);
        // The crate was taken out again above, so 0 means that the stranger was not cached in its
        // place.
        Assert.Equal(0, pool.CachedCount);
        runner.Shutdown();
    }

    public void Dispose()
    {
        host.Dispose();
        StaticState.ResetAll();
    }
}
