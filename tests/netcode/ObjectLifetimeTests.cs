/*
 * Follows networked objects through spawning, ticking, resting, despawning and coming back from
 * the pool, and checks references, singletons and prediction resets along the way. Small probe
 * behaviours note their calls in plain fields, which the tests compare with the ticks the server
 * has run. Templates fills the static template ids while a session is being built, so a test must
 * pass it in before it spawns by them. As the pool hands the same instance out again, tests keep
 * both an instance and its id to tell one life from the next.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Netcode.Tests;

/// <summary>Counts its ticks and the callbacks it saw, in order.</summary>
public sealed class TickCounter : NetworkBehaviour
{
    public readonly List<string> Seen = [];
    public int Ticks;
    /// <summary>
    /// Compared with the running tick, so -1 leaves the object alone until a test names a tick.
    /// </summary>
    public int DespawnAtTick = -1;

    public override void Spawned() => Seen.Add($"Spawned {Runner!.Stage}");

    public override void AfterSpawned() => Seen.Add("AfterSpawned");

    public override void FixedUpdateNetwork()
    {
        // Counted before the despawn below, so the tick in which the object leaves is included.
        Ticks++;
        if (GetInput<MoveInput>(out _))
            Seen.Add("input");
        if (Runner!.Tick == DespawnAtTick)
            Runner.Despawn(Object!);
    }
}

/// <summary>Ticks after <see cref="TickCounter"/> on the same object.</summary>
[ExecutionPriority(10)]
public sealed class Follower : NetworkBehaviour
{
    public int Ticks;

    /// <summary>
    /// A priority of 10 puts this after TickCounter's tick, so when the counter despawns their
    /// object, this count ends one lower.
    /// </summary>
    public override void FixedUpdateNetwork() => Ticks++;
}

/// <summary>Keeps networked references to an object and to a behaviour.</summary>
public sealed partial class Holder : NetworkBehaviour
{
    /// <summary>
    /// Reads as null once the object it was given has despawned, even after the pool has handed the
    /// same instance out again. Readers have to expect null at any time.
    /// </summary>
    [Networked]
    public partial NetworkObject? Target { get; set; }

    [Networked]
    public partial TickCounter? TargetCounter { get; set; }
}

/// <summary>A value the server sets once; a simulated proxy scribbles over it in its own ticks.</summary>
public sealed partial class Scribbler : NetworkBehaviour
{
    [Networked]
    public partial int Value { get; set; }

    /// <summary>
    /// Not networked, so a prediction reset does not turn them back, and ticks that are run again
    /// count again.
    /// </summary>
    public int Ticks,
        Resets;
    /// <summary>
    /// The value right after each reset, before the next tick writes 99 over it again.
    /// </summary>
    public readonly List<int> AfterReset = [];

    public override void Spawned()
    {
        if (HasStateAuthority)
            Value = 5;
    }

    public override void FixedUpdateNetwork()
    {
        Ticks++;
        // Reached on a client for predicted or simulated objects. The server never makes this
        // write, so there is a wrong prediction for each reset to undo.
        if (!HasStateAuthority)
            Value = 99;
    }

    public override void BeforeClientPredictionReset() => Resets++;

    public override void AfterClientPredictionReset() => AfterReset.Add(Value);
}

/// <summary>A behaviour with state, which cannot join an object that is already spawned.</summary>
public sealed partial class Stateful : NetworkBehaviour
{
    [Networked]
    public partial int Value { get; set; }
}

/// <summary>Writes where it ticks in the runner's order: its priority, its object's id, its place on the object.</summary>
public abstract class OrderProbe : NetworkBehaviour
{
    /// <summary>
    /// Static, so the probes of different objects write to one list and their order relative to
    /// each other shows. It has to be emptied before a measurement.
    /// </summary>
    public static readonly List<(int Priority, uint Id, int Index)> Log = [];

    public override void FixedUpdateNetwork() => Log.Add((Priority, Object!.Id.Raw, BehaviourIndex));
}

/// <summary>
/// Stands first on its object in the test's template yet ticks after LowOrderProbe, so order of
/// adding cannot pass for order of priority.
/// </summary>
[ExecutionPriority(5)]
public sealed class HighOrderProbe : OrderProbe;

public sealed class LowOrderProbe : OrderProbe;

public sealed class ObjectLifetimeTests
{
    /// <summary>
    /// Written again by each session that is given Templates. The tests of one xUnit class run one
    /// after another, so they do not overwrite each other's ids midway.
    /// </summary>
    static NetworkTemplateId counted,
        holder;

    static void Templates(TestSession s)
    {
        counted = s.AddTemplate(
            "Counted",
            root =>
            {
                root.AddComponent<TickCounter>();
                root.AddComponent<Follower>();
            }
        );
        holder = s.AddTemplate("Holder", root => root.AddComponent<Holder>());
    }

    [Fact]
    public void Spawning_is_synchronous_outside_a_tick_and_for_an_input_authority_without_a_connection()
    {
        using var s = new TestSession(1, LinkConditions.Perfect, clients: 0, mode: GameMode.Host, templates: Templates);
        // The hook copies the entries it finds. Keeping a reference to Seen itself would show the
        // later callbacks too and prove nothing.
        var seenBefore = new List<string>();
        var o = s.Server.Spawn(
            counted,
            inputAuthority: PlayerRef.FromIndex(203),
            beforeSpawned: (_, x) => seenBefore.AddRange(x.GetComponent<TickCounter>()!.Seen)
        );
        var c = o.GetComponent<TickCounter>()!;
        Assert.Empty(seenBefore); // the hook runs after the words exist, before Spawned
        // No time has run yet, so both callbacks came from within Spawn, and the stage is None
        // because no tick was under way.
        Assert.Equal(["Spawned None", "AfterSpawned"], c.Seen);
        Assert.Equal(PlayerRef.FromIndex(203), o.InputAuthority);
        Assert.False(o.HasInputAuthority);
        s.Run(0.5);
        // Half a second at 60 ticks a second is 30, give or take one for where the frames fall.
        Assert.InRange(c.Ticks, 29, 31); // the state authority ticks it; no input ever arrives for it
        Assert.DoesNotContain("input", c.Seen);
    }

    [Fact]
    public void The_tick_order_stays_priority_then_id_then_place_as_objects_come_go_and_come_back_from_the_pool()
    {
        NetworkTemplateId probe = default;
        using var s = new TestSession(
            1,
            LinkConditions.Perfect,
            clients: 0,
            mode: GameMode.Host,
            templates: t =>
                probe = t.AddTemplate(
                    "Probe",
                    root =>
                    {
                        root.AddComponent<HighOrderProbe>();
                        root.AddComponent<LowOrderProbe>();
                    }
                )
        );
        var live = new List<NetworkObject>();
        void Check()
        {
            OrderProbe.Log.Clear();
            var tick = s.Server.Tick;
            // Repeats in case a frame passes without a tick.
            while (s.Server.Tick == tick)
                s.Run(1 / 60.0);
            // Each object logs two entries a tick, so with five objects the first ten are one
            // whole tick, even if the last frame ran more than one.
            var oneTick = OrderProbe.Log.Take(live.Count * 2).ToList();
            Assert.Equal(oneTick.OrderBy(x => x.Priority).ThenBy(x => x.Id).ThenBy(x => x.Index), oneTick);
            // The sorted order would also hold with an object missing. This asks that each live
            // object ticked once and that no despawned one did.
            Assert.Equal(live.Select(o => o.Id.Raw).Order(), oneTick.Where(x => x.Priority == 0).Select(x => x.Id));
        }
        for (var i = 0; i < 5; i++)
            live.Add(s.Server.Spawn(probe));
        Check();
        // Gone in the middle, then back from the pool before the order is rebuilt, then more newcomers.
        foreach (var o in new[] { live[1], live[3] })
        {
            // The array took both objects before the loop began, so removing the first from the
            // list does not shift which one comes second.
            s.Server.Despawn(o);
            live.Remove(o);
        }
        live.Add(s.Server.Spawn(probe));
        Check();
        s.Server.Despawn(live[0]);
        live.RemoveAt(0);
        for (var i = 0; i < 3; i++)
            live.Add(s.Server.Spawn(probe));
        Check();
    }

    [Fact]
    public void A_resting_behaviour_is_called_again_from_the_tick_a_write_or_its_wake_tick_gives_it_work()
    {
        NetworkTemplateId sleeper = default,
            pokers = default;
        using var s = new TestSession(
            1,
            LinkConditions.Perfect,
            clients: 0,
            mode: GameMode.Host,
            templates: t =>
            {
                sleeper = t.AddTemplate("Sleeper", root => root.AddComponent<Sleeper>());
                pokers = t.AddTemplate(
                    "Pokers",
                    root =>
                    {
                        root.AddComponent<EarlyPoker>();
                        root.AddComponent<LatePoker>();
                    }
                );
            }
        );
        var o = s.Server.Spawn(sleeper);
        var z = o.GetComponent<Sleeper>()!;
        var p = s.Server.Spawn(pokers);
        var (early, late) = (p.GetComponent<EarlyPoker>()!, p.GetComponent<LatePoker>()!);
        early.Target = late.Target = z;
        s.Run(0.1);
        var t0 = s.Server.Tick;
        // A write before the sleeper's place is seen the same tick; one after it, from the next; its own write
        // within the call that rested it, from the next; a write from outside the tick, at the next; the wake tick
        // without a write; and a despawn that comes back from the pool before the order is rebuilt is called in its
        // place again.
        (early.AtTick, late.AtTick, z.WakeTick) = (t0 + 5, t0 + 10, t0 + 30);
        // At t0 + 11 the sleeper is called because of the late poker's write at t0 + 10, so its
        // own write happens within a call that is due anyway.
        z.WriteAfterRestTick = t0 + 11;
        // Drops the calls logged since the spawn, leaving only those the planned writes cause.
        z.Ticks.Clear();
        while (s.Server.Tick < t0 + 20)
            s.Run(1 / 60.0);
        z.Value = 7;
        var written = s.Server.Tick + 1;
        while (s.Server.Tick < t0 + 40)
            s.Run(1 / 60.0);
        // The early write is seen at t0 + 5, the late one of t0 + 10 at t0 + 11, and the sleeper's
        // own at t0 + 12. The write from outside follows at the next tick, then the wake tick.
        // Running on to t0 + 40 shows that nothing calls it after that.
        Assert.Equal([t0 + 5, t0 + 11, t0 + 12, written, t0 + 30], z.Ticks);
        Assert.Equal(early.Ticks.Count, late.Ticks.Count);
        // The pokers never rest, so their ticks must run on without a gap. This shows that the
        // sleeper's gaps are its own.
        Assert.Equal(Enumerable.Range(early.Ticks[0], early.Ticks.Count), early.Ticks);
        s.Server.Despawn(o);
        var back = s.Server.Spawn(sleeper);
        Assert.Same(o, back);
        z.Ticks.Clear();
        s.Run(1 / 60.0);
        // The new life must not inherit the rest of the old one, which would leave the list empty.
        // After this first call it rests again, so there is one entry.
        Assert.Single(z.Ticks);
    }

    [Fact]
    public void An_object_that_despawns_itself_mid_tick_stops_there_and_the_others_go_on()
    {
        using var s = new TestSession(1, LinkConditions.Perfect, clients: 1, templates: Templates);
        var leaving = s.Server.Spawn(counted);
        var staying = s.Server.Spawn(counted).GetComponent<TickCounter>()!;
        s.Run(0.25);
        var (counter, follower) = (leaving.GetComponent<TickCounter>()!, leaving.GetComponent<Follower>()!);
        // Counter and follower have ticked equally often so far. In the chosen tick the counter
        // still counts itself, then despawns the object before the follower's turn, so they end
        // one apart, for instance 25 and 24.
        counter.DespawnAtTick = s.Server.Tick + 10;
        var (tick, stayed) = (s.Server.Tick, staying.Ticks);
        s.Run(0.5);
        Assert.False(s.Server.Exists(leaving));
        Assert.Equal(counter.Ticks - 1, follower.Ticks); // its later behaviour missed the tick it left in
        Assert.Equal(s.Server.Tick - tick, staying.Ticks - stayed);
        Assert.Null(s.Clients[0].FindObject(leaving.Id));
    }

    [Fact]
    public void Despawned_and_pooled_objects_test_as_gone_through_every_kind_of_reference()
    {
        using var s = new TestSession(1, LinkConditions.Perfect, clients: 1, templates: Templates);
        var target = s.Server.Spawn(counted);
        var h = s.Server.Spawn(holder).GetComponent<Holder>()!;
        var counter = target.GetComponent<TickCounter>()!;
        h.Target = target;
        h.TargetCounter = counter;
        // Kept by value from the first life, to be looked up again when the instance lives under
        // another id.
        var id = counter.Id;
        s.Run(0.5);
        var there = s.OnClient(s.Clients[0], h.Object!)!.GetComponent<Holder>()!;
        Assert.Same(s.OnClient(s.Clients[0], target), there.Target);
        Assert.NotNull(there.TargetCounter);
        Assert.True(s.Server.TryFindBehaviour<TickCounter>(id, out _));

        s.Server.Despawn(target);
        // No tick has run since the despawn, so the instance, the runner and both references must
        // know of it at once.
        Assert.Equal((false, false, false), (target.IsValid, s.Server.Exists(target), counter.Id.IsValid));
        Assert.Null(h.Target);
        Assert.Null(h.TargetCounter);
        // The pool hands the same instance out again, under a new identity: what was kept still finds nothing.
        var again = s.Server.Spawn(counted);
        Assert.Same(target, again);
        Assert.NotEqual(id, counter.Id);
        Assert.False(s.Server.TryFindBehaviour<TickCounter>(id, out _));
        // The instance is alive again, yet the holder still reads null: the reference follows the
        // identity it was given and not the instance.
        Assert.Null(h.Target);
        Assert.Null(h.TargetCounter);
        s.Run(0.5);
        Assert.Null(there.Target);
        Assert.Null(there.TargetCounter);
    }

    [Fact]
    public void A_singleton_is_the_first_spawned_one_through_misses_spawns_despawns_the_pool_and_added_behaviours()
    {
        using var s = new TestSession(1, LinkConditions.Perfect, clients: 0, templates: Templates);
        var h = s.Server.Spawn(holder);
        Assert.Null(s.Server.GetSingleton<TickCounter>());
        // Asked twice so that the second call follows a miss. Neither miss may stick, because the
        // spawn below has to be found.
        Assert.Null(s.Server.GetSingleton<TickCounter>());
        var a = s.Server.Spawn(counted);
        var b = s.Server.Spawn(counted);
        Assert.Same(a.GetComponent<TickCounter>(), s.Server.GetSingleton<TickCounter>());

        // Back from the pool, the same instance stands after the other one in the spawn order.
        s.Server.Despawn(a);
        // The same instance but a new spawn, so b is now the older of the two and becomes the
        // singleton.
        Assert.Same(a, s.Server.Spawn(counted));
        Assert.Same(b.GetComponent<TickCounter>(), s.Server.GetSingleton<TickCounter>());
        s.Server.Despawn(b);
        s.Server.Despawn(a);
        Assert.Null(s.Server.GetSingleton<TickCounter>());

        Assert.Null(s.Server.GetSingleton<Follower>());
        // The miss just before must give way here too, although no object is spawned and the
        // behaviour joins one that already lives.
        var added = s.Server.AddBehaviour<Follower>(h);
        Assert.Same(added, s.Server.GetSingleton<Follower>());
    }

    [Fact]
    public void A_behaviour_added_to_a_spawned_object_ticks_and_riders_stay_in_the_world_when_their_vehicle_goes()
    {
        using var s = new TestSession(1, LinkConditions.Perfect, clients: 0, mode: GameMode.Host, templates: Templates);
        var vehicle = s.Server.Spawn(counted, new Vector3(0, 80, 0));
        var rider = s.Server.Spawn(counted);
        // Without keeping its world position the rider takes its local place under the vehicle,
        // which puts it at the vehicle's height of 80.
        rider.Transform.SetParent(vehicle.Transform, worldPositionStays: false);
        s.Run(0.1);
        var added = s.Server.AddBehaviour<Follower>(vehicle);
        // The type matters and not the moment: a Follower was accepted on the same object just
        // before, while a behaviour with networked state is refused.
        Assert.Throws<InvalidOperationException>(() => s.Server.AddBehaviour<Stateful>(vehicle));
        var plain = vehicle.Entity.AddComponent<Follower>(); // noticed at the next frame
        s.Run(0.5);
        Assert.InRange(added.Ticks, 29, 31);
        Assert.InRange(plain.Ticks, 29, 31);
        Assert.True(added.Id.IsValid);
        Assert.NotEqual(added.Id, plain.Id);

        s.Server.Despawn(vehicle);
        Assert.Null(rider.Transform.Parent);
        // The rider is let go where it stood in the world, and its local position does not become
        // its world position, which would put it at the origin.
        Assert.Equal(new Vector3(0, 80, 0), rider.Transform.Position);
        Assert.True(rider.Entity.ActiveInHierarchy);
        var ticks = rider.GetComponent<TickCounter>()!.Ticks;
        s.Run(0.2);
        Assert.True(rider.GetComponent<TickCounter>()!.Ticks > ticks);
    }

    [Fact]
    public void Simulated_proxies_and_predicted_objects_tick_and_reset_and_what_they_write_gives_way_to_the_servers_words()
    {
        NetworkTemplateId id = default;
        using var s = new TestSession(
            4,
            LinkConditions.Lossy(80, 0.05),
            clients: 1,
            templates: t => id = t.AddTemplate("Scribbler", r => r.AddComponent<Scribbler>())
        );
        // One object for each role on the client: a becomes a simulated proxy, b stays a plain
        // proxy and c is predicted by its input authority.
        var a = s.Server.Spawn(id);
        var b = s.Server.Spawn(id);
        var c = s.Server.Spawn(id, inputAuthority: s.Clients[0].LocalPlayer);
        s.Run(0.5);
        var owned = s.OnClient(s.Clients[0], c)!.GetComponent<Scribbler>()!;
        var simulated = s.OnClient(s.Clients[0], a)!.GetComponent<Scribbler>()!;
        var plain = s.OnClient(s.Clients[0], b)!.GetComponent<Scribbler>()!;
        // Set on the client's copy only, so the server's object is unaffected and its Value stays
        // 5.
        simulated.Object!.SetIsSimulated(true);
        s.Run(2);
        // Two seconds hold about 120 ticks, and ticks run again after a reset add to the count, so
        // 100 is a low floor.
        Assert.True(simulated.Ticks > 100, $"{simulated.Ticks} ticks");
        Assert.True(simulated.Resets > 60, $"{simulated.Resets} resets");
        // The server never changed the word after the spawn, so no snapshot carried it; every reset still restores it.
        Assert.All(simulated.AfterReset, v => Assert.Equal(5, v));
        // A plain proxy neither ticks nor resets, so it never writes 99 and still shows the
        // server's 5.
        Assert.Equal((0, 0), (plain.Ticks, plain.Resets));
        Assert.Equal(5, plain.Value);
        // A prediction the server never followed is corrected, although the server's words never moved.
        Assert.NotEmpty(owned.AfterReset);
        Assert.All(owned.AfterReset, v => Assert.Equal(5, v));
        Assert.True(s.Clients[0].PredictionMismatches > 0);
    }

    [Fact]
    public async Task A_closed_session_keeps_its_players_and_refuses_new_ones_with_a_reason()
    {
        using var s = new TestSession(1, LinkConditions.Perfect, clients: 1, templates: Templates);
        s.Server.IsSessionOpen = false;
        var late = NetworkRunner.Create("Late");
        // Not awaited yet: the join needs frames to run, and RunUntil below supplies them.
        // Awaiting the task here would hold up the very code that lets it finish.
        var result = late.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Client,
                Transport = s.Network.CreateTransport(),
                Port = 7000,
                Templates = s.Templates,
            }
        );
        s.Host.RunUntil(() => result.IsCompleted, 5);
        var refused = await result;
        Assert.False(refused.Ok);
        Assert.Equal("Session is closed", refused.Message);
        Assert.True(s.Clients[0].IsRunning);
        Assert.Single(s.Server.ConnectedPlayers);
        Assert.Equal((ConnectionType.Direct, ConnectionType.None), (s.Clients[0].ConnectionType, s.Server.ConnectionType));
    }
}

/// <summary>Logs its ticks, then rests until its words are written or its wake tick comes.</summary>
public sealed partial class Sleeper : NetworkBehaviour
{
    [Networked]
    public partial int Value { get; set; }

    /// <summary>
    /// Read only when the sleeper is called, so a value set while it rests takes effect at its next
    /// call. In the test that is t0 + 5, when the early poker's write wakes it.
    /// </summary>
    public int WakeTick;
    public int WriteAfterRestTick;
    public readonly List<int> Ticks = [];

    public override void FixedUpdateNetwork()
    {
        Ticks.Add(Runner!.Tick);
        // A wake tick that has passed becomes 0, which leaves only a write to end the rest.
        RestUntilWritten(WakeTick > Runner.Tick ? WakeTick : 0);
        if (Runner.Tick != WriteAfterRestTick)
            return;
        WriteAfterRestTick = 0;
        // Comes after the call to rest, so it ends that rest and brings the next tick's call.
        // Before it, the write would not test the same thing.
        Value++;
    }
}

/// <summary>Writes a sleeper's words at a tick, from before it in the tick order or after it.</summary>
public abstract class Poker : NetworkBehaviour
{
    /// <summary>
    /// Set by the test after the spawn and used only in the tick AtTick names, so it may be null
    /// until then.
    /// </summary>
    public Sleeper? Target;
    public int AtTick;
    public readonly List<int> Ticks = [];

    public override void FixedUpdateNetwork()
    {
        Ticks.Add(Runner!.Tick);
        if (Runner.Tick == AtTick)
            Target!.Value++;
    }
}

/// <summary>
/// Ahead of the sleeper's default priority, so its write is in place when the sleeper's turn comes
/// in the same tick.
/// </summary>
[ExecutionPriority(-5)]
public sealed class EarlyPoker : Poker;

/// <summary>
/// Behind the sleeper, whose turn in this tick has passed when the write is made, so the write is
/// seen one tick later.
/// </summary>
[ExecutionPriority(5)]
public sealed class LatePoker : Poker;
