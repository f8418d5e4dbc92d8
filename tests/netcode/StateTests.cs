/*
 * Tests how networked state and callbacks behave over whole frames, on the server and on clients
 * behind an in-memory network. Small behaviours at the top record what the engine calls on them or
 * write their words in set ways. Each test opens a TestSession, registers templates, spawns on the
 * server, advances frames, then compares counters, words or byte counts. Client copies are reached
 * through OnClient, and only after a run long enough for the state to travel. Probe.Calls is
 * static and outlives a test, so a test that checks call order clears it right before the calls it
 * wants to see.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Netcode.Tests;

/// <summary>Writes down the order of callbacks across objects and the render-time change of one value.</summary>
[ExecutionPriority(50)]
public partial class Probe : NetworkBehaviour
{
    /// <summary>
    /// Static, because an order across objects needs one list: separate lists could not show that
    /// one object's tick came before another's.
    /// </summary>
    public static readonly List<string> Calls = [];
    public string Label = "";
    /// <summary>
    /// Counts how often the instance was created, not spawned, so it stays at 1 when a pooled
    /// object is spawned again.
    /// </summary>
    public int Creations;
    public int ChangesSeen;

    /// <summary>
    /// The callback is raised while rendering and not by the setter, so ChangesSeen moves only once
    /// a frame has run after a write.
    /// </summary>
    [Networked, OnChangedRender(nameof(OnScoreChanged))]
    public partial int Score { get; set; }

    /// <summary>
    /// Holds a reference to a behaviour on another object. Each peer resolves it to its own copy,
    /// and it reads null once the target is despawned.
    /// </summary>
    [Networked]
    public partial NetworkBehaviour? Friend { get; set; }

    /// <summary>
    /// Counted apart from Calls, so the orders the tests expect hold spawn and tick hooks only.
    /// </summary>
    protected override void OnCreate() => Creations++;

    public override void Spawned() => Calls.Add($"{Label}.spawned");

    public override void AfterSpawned() => Calls.Add($"{Label}.afterSpawned");

    public override void BeforeTick() => Calls.Add($"{Label}.before");

    public override void FixedUpdateNetwork() => Calls.Add($"{Label}.tick");

    public override void AfterTick() => Calls.Add($"{Label}.after");

    public override void Despawned(NetworkRunner runner, bool hasState) => Calls.Add($"{Label}.despawned");

    void OnScoreChanged() => ChangesSeen++;
}

/// <summary>Inherits its parent's priority.</summary>
public sealed class LateProbe : Probe;

/// <summary>
/// Its own attribute replaces the inherited 50. Lower numbers run first, so -5 puts it ahead of
/// LateProbe in each tick phase.
/// </summary>
[ExecutionPriority(-5)]
public sealed class EarlyProbe : Probe;

/// <summary>Writes down the frame's calls, the ones that take arguments too.</summary>
public sealed class FrameProbe : NetworkBehaviour
{
    /// <summary>
    /// One list per instance, unlike Probe's, since the order is read on a single object.
    /// </summary>
    public readonly List<string> Calls = [];

    public override void BeforeUpdate() => Calls.Add("beforeUpdate");

    /// <summary>
    /// The tick count becomes part of the text, so a frame that ran one tick leaves "beforeAll 1"
    /// and a frame with two would fail the comparison.
    /// </summary>
    public override void BeforeAllTicks(bool resimulation, int tickCount) => Calls.Add($"beforeAll {tickCount}");

    public override void AfterAllTicks(bool resimulation, int tickCount) => Calls.Add($"afterAll {tickCount}");

    public override void AfterUpdate() => Calls.Add("afterUpdate");

    public override void Render() => Calls.Add("render");

    public override void AfterRender() => Calls.Add("afterRender");
}

/// <summary>Renders until told it is driven by hand, as a controller whose owner steps it does.</summary>
public sealed class HandDriven : NetworkBehaviour
{
    public int Renders;
    /// <summary>
    /// Set while the template is built, so it is in place before Spawned reads it.
    /// </summary>
    public bool DrivenAtSpawn;

    /// <summary>
    /// Makes the choice before the first render, so a driven object does not get even one Render
    /// call.
    /// </summary>
    public override void Spawned() => SkipsRender = DrivenAtSpawn;

    /// <summary>
    /// May be called at any time between frames; the next frame already follows the new choice.
    /// </summary>
    public void Drive(bool byHand) => SkipsRender = byHand;

    public override void Render() => Renders++;
}

/// <summary>Writes its words now and then, each time through one way in; reads them every tick.</summary>
public sealed partial class SparseWriter : NetworkBehaviour
{
    public enum Way
    {
        Property,
        ArrayElement,
        StateWords,
        ObjectState,
        SameValue,
    }

    /// <summary>
    /// One of two networked members. The ways below reach the words through these members, through
    /// the behaviour's raw words or through the whole object's words.
    /// </summary>
    [Networked]
    public partial int Value { get; set; }

    [Networked, Capacity(4)]
    public partial NetworkArray<int> Slots { get; }

    /// <summary>
    /// Fixed per template, so one run uses a single way of writing.
    /// </summary>
    public Way WritesThrough;

    /// <summary>
    /// Writes only on ticks divisible by 5. Tick 10 writes while 11 to 14 only read, so a snapshot
    /// pair is checked right after a write and also when nothing was written.
    /// </summary>
    public override void FixedUpdateNetwork()
    {
        var t = Runner!.Tick;
        // Reads without using the result, on ticks that write as well as on those that don't. The
        // remainder keeps the index within the capacity of 4: tick 10 reads slot 2.
        _ = Value + Slots[t % 4];
        if (t % 5 != 0)
            return;
        switch (WritesThrough)
        {
            case Way.Property:
                Value = t;
                break;
            case Way.ArrayElement:
                Slots[t % 4] = t;
                break;
            case Way.StateWords:
                // Goes past the generated members and sets the last of this behaviour's words
                // directly.
                StateWords[^1] = t;
                break;
            case Way.ObjectState:
                // Goes through the object and not the behaviour, to the first word of the object's
                // whole state.
                Object!.State[0] = t;
                break;
            case Way.SameValue:
                // Leaves the words at their starting zeros, because this way writes no other
                // value. The test's last check relies on that.
                Value = Value;
                break;
        }
    }
}

public sealed class StateTests
{
    /// <summary>
    /// After each frame the older snapshot must equal the words copied before the step, and the
    /// newer one the words as they are now. If tick 10 writes, its pair differs; the pair of tick
    /// 11 holds the words of tick 10 twice.
    /// </summary>
    [Theory]
    [InlineData(SparseWriter.Way.Property)]
    [InlineData(SparseWriter.Way.ArrayElement)]
    [InlineData(SparseWriter.Way.StateWords)]
    [InlineData(SparseWriter.Way.ObjectState)]
    [InlineData(SparseWriter.Way.SameValue)]
    public void The_server_snapshot_pair_holds_the_last_two_ticks_words_however_they_were_written(SparseWriter.Way way)
    {
        using var s = new TestSession(1, LinkConditions.Perfect, clients: 0, mode: GameMode.Single);
        var id = s.AddTemplate("Sparse", r => r.AddComponent<SparseWriter>().WritesThrough = way);
        var o = s.Server.Spawn(id);
        var writer = o.GetComponent<SparseWriter>()!;
        // ToArray takes a copy. Live words would change with the next step and could no longer
        // stand for the tick before.
        var previous = o.Words.ToArray();
        // Any 24 ticks in a row hold at least four that are divisible by 5, so each way writes
        // several times.
        for (var frame = 0; frame < 24; frame++)
        {
            // One step runs exactly one tick here, which is why the pair must be the current tick
            // and the one before it.
            s.Host.Step();
            Assert.True(writer.TryGetSnapshotsBuffers(out var from, out var to, out _));
            Assert.Equal(s.Server.Tick - 1, from.Tick);
            Assert.Equal(s.Server.Tick, to.Tick);
            Assert.Equal(previous, from.Words.ToArray());
            Assert.Equal(o.Words, to.Words.ToArray());
            previous = o.Words.ToArray();
        }
        // The words did change along the way, except where the same value was written over itself.
        Assert.Equal(way != SparseWriter.Way.SameValue, previous.Any(w => w != 0));
    }

    /// <summary>
    /// The late object is spawned first on purpose: the tick order must come from priority and not
    /// from the order of spawning.
    /// </summary>
    [Fact]
    public void Ticks_follow_priority_across_objects_and_spawn_hooks_run_per_batch()
    {
        using var s = new TestSession(1, LinkConditions.Perfect, clients: 0, mode: GameMode.Single);
        var late = s.AddTemplate("Late", r => r.AddComponent<LateProbe>().Label = "late");
        var early = s.AddTemplate("Early", r => r.AddComponent<EarlyProbe>().Label = "early");
        Probe.Calls.Clear();
        s.Server.Spawn(late);
        s.Server.Spawn(early);
        // No frame has run yet, so both hooks run inside Spawn. Each Spawn is its own batch, so
        // the late object finishes AfterSpawned before the early one starts, whatever their
        // priorities.
        Assert.Equal(["late.spawned", "late.afterSpawned", "early.spawned", "early.afterSpawned"], Probe.Calls);
        Probe.Calls.Clear();
        s.Host.Step();
        // A phase runs over both objects before the next phase starts, and priority orders the
        // objects within a phase.
        Assert.Equal(["early.before", "late.before", "early.tick", "late.tick", "early.after", "late.after"], Probe.Calls);
    }

    /// <summary>
    /// The two probes override separate sets of methods, frame calls in one and tick calls in the
    /// other, so each list shows that its own calls arrive beside a behaviour that lacks them.
    /// </summary>
    [Fact]
    public void Each_frame_call_reaches_the_behaviours_that_override_it()
    {
        using var s = new TestSession(1, LinkConditions.Perfect, clients: 0, mode: GameMode.Single);
        var frame = s.AddTemplate("Frame", r => r.AddComponent<FrameProbe>());
        var early = s.AddTemplate("Early", r => r.AddComponent<EarlyProbe>().Label = "early");
        var probe = s.Server.Spawn(frame).GetComponent<FrameProbe>()!;
        s.Server.Spawn(early);
        // Drops the spawn entries of the early probe, which would otherwise come before its tick
        // entries.
        Probe.Calls.Clear();
        s.Host.Step();
        Assert.Equal(["beforeUpdate", "beforeAll 1", "afterAll 1", "afterUpdate", "render", "afterRender"], probe.Calls);
        Assert.Equal(["early.before", "early.tick", "early.after"], Probe.Calls);
    }

    [Fact]
    public void A_behaviour_driven_by_hand_leaves_the_frame_calls_until_it_takes_them_back()
    {
        using var s = new TestSession(1, LinkConditions.Perfect, clients: 0, mode: GameMode.Single);
        var own = s.AddTemplate("Own", r => r.AddComponent<HandDriven>());
        var driven = s.AddTemplate("Driven", r => r.AddComponent<HandDriven>().DrivenAtSpawn = true);
        var a = s.Server.Spawn(own).GetComponent<HandDriven>()!;
        var b = s.Server.Spawn(driven).GetComponent<HandDriven>()!;
        s.Host.Step();
        // Only the first object renders: the second chose to skip in Spawned, ahead of this frame.
        Assert.Equal((1, 0), (a.Renders, b.Renders));
        // Later changes, with no object coming or going, split the lists again too.
        a.Drive(true);
        // The two swap roles between frames, so the next step must raise b's count and leave a's
        // at 1.
        b.Drive(false);
        s.Host.Step();
        Assert.Equal((1, 1), (a.Renders, b.Renders));
        // A second spawn of the same template keeps its own choice, whatever the first one did.
        var c = s.Server.Spawn(own).GetComponent<HandDriven>()!;
        s.Host.Step();
        // Object a still skips and stays at 1 and b goes on to 2. Object c comes from a's template
        // but took its own choice in Spawned, so it renders once.
        Assert.Equal((1, 2, 1), (a.Renders, b.Renders, c.Renders));
    }

    /// <summary>
    /// Uses Churn because it mixes single values, an array, a string and dynamic words, so the
    /// total checks each kind of layout.
    /// </summary>
    [Fact]
    public void Words_are_laid_out_before_spawn_and_refuse_use_before_it()
    {
        using var s = new TestSession(1, LinkConditions.Perfect, clients: 0, mode: GameMode.Single);
        var id = s.AddTemplate("Churn", r => r.AddComponent<Churn>());
        // Added to an entity that is never spawned, so it has no words behind its properties.
        // Writing must throw and name the member, not pass silently.
        var loose = new Entity("Loose").AddComponent<Churn>();
        var e = Assert.Throws<InvalidOperationException>(() => loose.Value = 3);
        Assert.Contains("Churn.Value", e.Message);
        var o = s.Server.Spawn(id);
        // 1 + 8 + 8 (16 chars) + 1 + 2 generated words, then 6 dynamic ones.
        Assert.Equal(26, o.WordCount);
        var c = o.GetComponent<Churn>()!;
        // The string holds 16 characters and cuts what is longer without throwing: the text ends
        // after the "t" of "than".
        c.Label = "a label longer than sixteen";
        Assert.Equal("a label longer t", c.Label.ToString());
        // The index wraps by hand: 9 % 8 is 1, so the value is read back from slot 1.
        c.Ring[9 % c.Ring.Length] = 2.5f;
        Assert.Equal(2.5f, c.Ring[1]);
    }

    /// <summary>
    /// At 60 ticks a second 0.1 s is exactly 6 ticks, while 0.109 s is about 6.5 and becomes 7, so
    /// a timer does not end before its time.
    /// </summary>
    [Fact]
    public void Tick_timers_tell_none_from_expired_and_round_seconds_up()
    {
        using var s = new TestSession(1, LinkConditions.Perfect, clients: 0, mode: GameMode.Single);
        var r = s.Server;
        Assert.Equal(6, TickTimer.SecondsToTicks(r, 0.1f));
        Assert.Equal(7, TickTimer.SecondsToTicks(r, 60f / 550 / 1)); // 0.109 s
        var none = TickTimer.None;
        Assert.False(none.IsRunning);
        Assert.False(none.Expired(r));
        Assert.True(none.ExpiredOrNotRunning(r));
        Assert.Null(none.RemainingTime(r));
        // Aims two ticks ahead, and two frames run two ticks, so the checks fall on the very tick
        // of expiry. An expired timer still counts as running and has 0 ticks left.
        var t = TickTimer.CreateFromTicks(r, 2);
        s.Host.RunFrames(2);
        Assert.True(t.Expired(r));
        Assert.True(t.IsRunning);
        Assert.Equal(0, t.RemainingTicks(r));
    }

    /// <summary>
    /// Follows one entity through spawn, despawn and a second spawn, and watches a reference to it
    /// on both peers.
    /// </summary>
    [Fact]
    public void Pooled_objects_are_made_once_and_references_to_them_read_none_once_despawned()
    {
        using var s = new TestSession(2, LinkConditions.Perfect, clients: 1);
        var id = s.AddTemplate("Probe", r => r.AddComponent<Probe>());
        var a = s.Server.Spawn(id);
        var b = s.Server.Spawn(id);
        a.GetComponent<Probe>()!.Friend = b.GetComponent<Probe>();
        // Gives the two spawns and the reference time to reach the client before its copies are
        // looked up.
        s.Run(0.5);
        var clientA = s.OnClient(s.Clients[0], a)!.GetComponent<Probe>()!;
        // The client's reference must lead to the client's own copy of b, not to the server's
        // object.
        Assert.Same(s.OnClient(s.Clients[0], b)!.GetComponent<Probe>(), clientA.Friend);
        var firstEntity = b.Entity;
        s.Server.Despawn(b);
        // The despawn has to travel too: the client's reference can read null only after it has
        // arrived.
        s.Run(0.5);
        Assert.Null(a.GetComponent<Probe>()!.Friend);
        Assert.Null(clientA.Friend);
        var again = s.Server.Spawn(id);
        // The same entity comes back from the pool. Its Creations stays at 1, because OnCreate ran
        // only when it was first made.
        Assert.Same(firstEntity, again.Entity);
        Assert.Equal(1, again.GetComponent<Probe>()!.Creations);
        Assert.NotEqual(b.Id, default);
        Assert.Equal(0, again.GetComponent<Probe>()!.Score); // fresh words on reuse
    }

    /// <summary>
    /// The link is lossy, yet each of the five values must be seen once: neither skipped nor
    /// reported twice.
    /// </summary>
    [Fact]
    public void Change_callbacks_run_in_render_once_per_change_on_every_peer()
    {
        using var s = new TestSession(4, LinkConditions.Lossy(80, 0.05), clients: 1);
        var id = s.AddTemplate("Probe", r => r.AddComponent<Probe>());
        var p = s.Server.Spawn(id).GetComponent<Probe>()!;
        s.Run(0.5);
        var remote = s.OnClient(s.Clients[0], p.Object!)!.GetComponent<Probe>()!;
        // Starts at 1 because the value is 0 to begin with and writing 0 would be no change. The
        // half second after each write lets the client render that value before the next; writes
        // close together could merge into one change.
        for (var i = 1; i <= 5; i++)
        {
            p.Score = i;
            s.Run(0.5);
        }
        Assert.Equal(5, p.ChangesSeen);
        Assert.Equal(5, remote.ChangesSeen);
        Assert.Equal(5, remote.Score);
    }

    /// <summary>
    /// Only the first client gets cells around the object. The second knows the object but keeps
    /// its zero score until it is made always interested.
    /// </summary>
    [Fact]
    public void Interest_sends_an_object_only_to_players_whose_cells_hold_it_and_an_unchanged_object_costs_nothing()
    {
        using var s = new TestSession(6, LinkConditions.Perfect, clients: 2, interest: true);
        var id = s.AddTemplate("Probe", r => r.AddComponent<Probe>());
        var near = s.Server.Spawn(id, new Vector3(16, 16, 16)).GetComponent<Probe>()!;
        // The returned set is the player's live one: what is added to it here steers what the
        // server sends. For a player who is not in the session the call gives null.
        var cells = s.Server.GetAreaOfInterestCells(s.Clients[0].LocalPlayer)!;
        InterestGrid.AddSphere(cells, new Vector3(16, 16, 16), 20);
        Assert.Null(s.Server.GetAreaOfInterestCells(PlayerRef.FromIndex(250)));
        // Cell indices are centred on 512 on each axis: -32 falls in 510, -1 in 511 and 0 in 512.
        // Points on either side of zero therefore never share a cell.
        Assert.Equal(InterestGrid.CellId(510, 511, 512), InterestGrid.CellOf(new Vector3(-32, -1, 0)));
        var inCell = new List<NetworkObject>();
        // The points (1, 1, 1) and (16, 16, 16) lie in one cell, so the object is found. The next
        // call looks across zero, finds none and adds nothing, so the list still holds one entry.
        Assert.Equal(1, s.Server.GetObjectsInCell(InterestGrid.CellOf(new Vector3(1, 1, 1)), inCell));
        Assert.Equal(0, s.Server.GetObjectsInCell(InterestGrid.CellOf(new Vector3(-1, 1, 1)), inCell));
        Assert.Same(near.Object, inCell.Single());
        near.Score = 9;
        s.Run(0.5);
        Assert.Equal(9, s.OnClient(s.Clients[0], near.Object!)!.GetComponent<Probe>()!.Score);
        Assert.Equal(0, s.OnClient(s.Clients[1], near.Object!)!.GetComponent<Probe>()!.Score); // alive, but no state
        // Overrides the cells for this one object and player: the second client's set is still
        // empty when the score arrives.
        s.Server.SetPlayerAlwaysInterested(s.Clients[1].LocalPlayer, near.Object!, true);
        s.Run(0.5);
        Assert.Equal(9, s.OnClient(s.Clients[1], near.Object!)!.GetComponent<Probe>()!.Score);
        // The counter only grows, so the cost of the quiet second is the difference from here. The
        // limit of 61 headers, 976 bytes, leaves room for one snapshot more than the 60 ticks.
        var sent = s.Server.SnapshotBytesSent(s.Clients[0].LocalPlayer);
        s.Run(1);
        // Nothing changed: about 60 snapshots of a 16-byte header only.
        Assert.InRange(s.Server.SnapshotBytesSent(s.Clients[0].LocalPlayer) - sent, 1, 61 * 16);
    }

    /// <summary>
    /// Twenty objects share one score and then stay still. If any were sent again, the bytes would
    /// rise above the bare headers.
    /// </summary>
    [Fact]
    public void Still_objects_are_not_sent_again_once_acknowledged_however_long_ago()
    {
        using var s = new TestSession(7, LinkConditions.Perfect, clients: 1);
        var id = s.AddTemplate("Probe", r => r.AddComponent<Probe>());
        var probes = Enumerable.Range(0, 20).Select(i => s.Server.Spawn(id, new Vector3(i, 0, 0)).GetComponent<Probe>()!).ToList();
        foreach (var p in probes)
            p.Score = 3;
        s.Run(0.5);
        var player = s.Clients[0].LocalPlayer;
        // Read only after the half second in which the scores were sent and acknowledged. Three
        // seconds then allow 180 headers and one spare, 2896 bytes.
        var sent = s.Server.SnapshotBytesSent(player);
        // Well past the age after which a changed object's baseline is no longer trusted.
        s.Run(3);
        Assert.InRange(s.Server.SnapshotBytesSent(player) - sent, 1, 181 * 16);
        // After the long rest one object changes. Its new score must arrive, and its neighbour
        // must keep the old one.
        probes[7].Score = 4;
        s.Run(0.5);
        Assert.Equal(4, s.OnClient(s.Clients[0], probes[7].Object!)!.GetComponent<Probe>()!.Score);
        Assert.Equal(3, s.OnClient(s.Clients[0], probes[8].Object!)!.GetComponent<Probe>()!.Score);
    }

    public static TheoryData<bool> Links => [false, true];

    /// <summary>
    /// Follows one object as it enters, leaves and re-enters the client's cells. The reference in
    /// "seen" serves throughout, because leaving interest hides the client's object without
    /// removing it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Links))]
    public void A_client_is_told_when_an_object_leaves_its_interest_and_draws_it_again_only_from_fresh_state(bool lossy)
    {
        using var s = new TestSession(8, lossy ? LinkConditions.Lossy(200, 0.1) : LinkConditions.Perfect, clients: 1, interest: true);
        var id = s.AddTemplate("Probe", r => r.AddComponent<Probe>());
        var probe = s.Server.Spawn(id, new Vector3(16, 16, 16)).GetComponent<Probe>()!;
        var cells = s.Server.GetAreaOfInterestCells(s.Clients[0].LocalPlayer)!;
        // The set starts out empty, so this one cell is the client's whole interest.
        cells.Add(InterestGrid.CellOf(probe.Transform.Position));
        probe.Score = 1;
        s.Run(1);
        var seen = s.OnClient(s.Clients[0], probe.Object!)!;
        Assert.True(seen.IsInInterest);
        Assert.Equal(1, seen.GetComponent<Probe>()!.Score);

        // Leaves interest and changes in the same moment. The client must be told to hide the
        // object but must not get the 2, so its copy stays at 1.
        cells.Clear();
        probe.Score = 2;
        s.Run(1);
        Assert.False(seen.IsInInterest);
        Assert.Equal(1, seen.GetComponent<Probe>()!.Score);
        // Still out of interest: a second without news keeps it hidden.
        s.Run(1);
        Assert.False(seen.IsInInterest);

        // The score did not change again, so the 2 must come from the object's return alone. The
        // run is longer than the earlier ones, which gives the lossy link time for resends.
        cells.Add(InterestGrid.CellOf(probe.Transform.Position));
        s.Run(1.5);
        Assert.True(seen.IsInInterest);
        Assert.Equal(2, seen.GetComponent<Probe>()!.Score);
    }

    /// <summary>
    /// With a full-rate distance of 20 the objects at 10, 30 and 200 fall within it, within twice
    /// it, and beyond four times it.
    /// </summary>
    [Fact]
    public void Far_from_a_players_focus_a_changing_object_reaches_that_player_less_often_and_ends_where_the_server_is()
    {
        using var s = new TestSession(9, LinkConditions.Perfect, clients: 1, fullRateDistance: 20);
        var id = s.AddTemplate("Probe", r => r.AddComponent<Probe>());
        var near = s.Server.Spawn(id, new Vector3(10, 0, 0)).GetComponent<Probe>()!;
        var middle = s.Server.Spawn(id, new Vector3(30, 0, 0)).GetComponent<Probe>()!;
        var far = s.Server.Spawn(id, new Vector3(200, 0, 0)).GetComponent<Probe>()!;
        // Distances are measured from this point, so it has to be set before the counted frames.
        s.Server.SetPlayerFocus(s.Clients[0].LocalPlayer, Vector3.Zero);
        s.Run(0.5);
        Probe Seen(Probe p) => s.OnClient(s.Clients[0], p.Object!)!.GetComponent<Probe>()!;
        // Changes seen before the loop are taken off later, so only the 120 counted frames decide
        // the rates.
        var before = new[] { near, middle, far }.Select(p => Seen(p).ChangesSeen).ToArray();
        for (var frame = 0; frame < 120; frame++)
        {
            near.Score++;
            middle.Score++;
            far.Score++;
            s.Run(1.0 / 60);
        }
        var seen = new[] { near, middle, far }.Select((p, i) => Seen(p).ChangesSeen - before[i]).ToArray();
        // Every tick within the distance, every second tick within twice it, every fourth beyond four times.
        Assert.InRange(seen[0], 110, 121);
        // Half of 120 changes is 60 and a quarter is 30. The ranges leave a few for where the loop
        // starts and stops among the sending ticks.
        Assert.InRange(seen[1], 55, 62);
        Assert.InRange(seen[2], 27, 32);
        // Twelve more ticks without changes let the slowest object send its last value, so a low
        // rate delays the final state but does not lose it.
        s.Run(0.2);
        Assert.Equal(120, Seen(far).Score);
    }

    /// <summary>
    /// Loads the link far beyond its cap and checks three things: the share of the reliable
    /// messages, the total of each second, and that the last values arrive once the load ends.
    /// </summary>
    [Fact]
    public void Under_a_rate_cap_everything_sent_keeps_to_it_and_every_object_still_arrives()
    {
        const int cap = 3000;
        using var s = new TestSession(10, LinkConditions.Perfect, clients: 1, maxSendBytesPerSecond: cap);
        var id = s.AddTemplate("Probe", r => r.AddComponent<Probe>());
        var probes = Enumerable.Range(0, 40).Select(i => s.Server.Spawn(id, new Vector3(i, 0, 0)).GetComponent<Probe>()!).ToList();
        // The forty spawns went at once, reliably, and were charged: the snapshots after them pay that back first.
        s.Run(2);
        var player = s.Clients[0].LocalPlayer;
        // Every probe changes every tick, far more than the cap carries, and reliable messages that must go come
        // too: a short-lived object every fourth tick, spawned whole and despawned.
        NetworkObject? passing = null;
        var seconds = new List<long>();
        var objects = s.Server.BytesSent(player, TrafficKind.Objects);
        for (var second = 0; second < 4; second++)
        {
            // Read at the start of each second, so a burst in one second cannot hide behind a
            // quiet one, as it could in an average.
            var wire = s.Server.WireBytesSent(player);
            for (var frame = 0; frame < 60; frame++)
            {
                // The factor of 1000 changes each score on each frame: second 1, frame 1 gives
                // 61000 plus the hash of the object's id, which keeps the probes apart.
                foreach (var p in probes)
                    p.Score = (second * 60 + frame) * 1000 + p.Object!.Id.GetHashCode();
                // True on 15 of 60 frames. Each time the previous object is despawned before the
                // next is spawned, so at most one is alive.
                if (frame % 4 == 0)
                {
                    if (passing is not null)
                        s.Server.Despawn(passing);
                    passing = s.Server.Spawn(id, new Vector3(0, 5, 0));
                }
                s.Run(1.0 / 60);
            }
            seconds.Add(s.Server.WireBytesSent(player) - wire);
        }
        // The reliable messages took a fifth of the cap and more, and the snapshots yielded to them: each second
        // within the cap but for what may have been saved up before it, one full snapshot at most.
        Assert.InRange(s.Server.BytesSent(player, TrafficKind.Objects) - objects, 4 * cap / 5, 4 * cap / 2);
        // A second may carry 2400 to 4200 bytes. The lower bound matters too: the cap should be
        // used and not merely kept.
        Assert.All(seconds, bytes => Assert.InRange(bytes, cap * 0.8, cap + 1200));
        // The scores no longer change, so the capped link can catch up and each client copy must
        // end at its probe's last value.
        s.Run(1.5);
        Assert.All(probes, p => Assert.Equal(p.Score, s.OnClient(s.Clients[0], p.Object!)!.GetComponent<Probe>()!.Score));
    }
}
