/*
 * Checks that clients agree with the server over delayed and lossy links. Each test builds a
 * seeded TestSession, feeds it input computed only from the player and the tick or held constant,
 * runs it, and then compares state words, mismatch counts, tick leads or move counts. Input that
 * is a pure function of the tick matters here, because a client and its server can then differ
 * only through the netcode.
 */
using System.Numerics;

namespace Tellimo.Netcode.Tests;

public sealed class ConvergenceTests
{
    /// <summary>
    /// Filled by Templates when a session is built and set again by the next one; xUnit runs the
    /// tests of one class one after another, so they do not race.
    /// </summary>
    static NetworkTemplateId mover,
        churn;

    static void Templates(TestSession s)
    {
        mover = s.AddTemplate("Mover", root => root.AddComponent<Mover>());
        churn = s.AddTemplate("Churn", root => root.AddComponent<Churn>());
    }

    /// <summary>
    /// Past tick 300 the input is zero, so the movers are at rest when the words are compared after
    /// tick 400. A client that predicts ahead of a moving server would hold a later position.
    /// PlayerId shifts the sine, which gives the players different paths.
    /// </summary>
    static MoveInput Wander(PlayerRef player, int tick) =>
        tick > 300
            ? default
            : new MoveInput
            {
                Direction = Vector3.Normalize(new Vector3(MathF.Sin(tick * 0.05f + player.PlayerId), 0, MathF.Cos(tick * 0.031f))),
            };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Every_client_ends_with_the_servers_words_bit_for_bit(int seed)
    {
        using var s = new TestSession(
            seed,
            LinkConditions.Lossy(150, 0.10, reorder: 0.1, duplicate: 0.02),
            clients: 3,
            templates: Templates
        );
        s.InputFor = (_, p, t) => Wander(p, t);
        var objects = new List<NetworkObject>();
        foreach (var (c, i) in s.Clients.Select((c, i) => (c, i)))
            objects.Add(s.Server.Spawn(mover, inputAuthority: c.LocalPlayer));
        for (var i = 0; i < 12; i++)
        {
            var o = s.Server.Spawn(churn);
            o.GetComponent<Churn>()!.Seed = seed * 100 + i;
            objects.Add(o);
        }
        // The movers take indices 0 to 2 and the churns 3 to 14, so this is the second churn. The
        // despawn below removes index 14 and leaves this reference and its target alive.
        objects[4].GetComponent<Churn>()!.Other = objects[0];
        s.Run(3);
        // A late joiner must catch up too.
        var late = NetworkRunner.Create("Late");
        _ = late.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Client,
                Transport = s.Network.CreateTransport(),
                Port = 7000,
                Templates = s.Templates,
            }
        );
        s.Clients.Add(late);
        s.Server.Despawn(objects[^1]);
        objects.RemoveAt(objects.Count - 1);
        s.Run(5);

        Assert.True(s.Server.Tick > 400);
        foreach (var c in s.Clients)
        foreach (var o in objects)
        {
            var mine = s.OnClient(c, o);
            Assert.NotNull(mine);
            Assert.Equal(o.State.ToArray(), mine!.State.ToArray());
        }
        Assert.Equal(objects[0].Id, s.OnClient(s.Clients[1], objects[4])!.GetComponent<Churn>()!.Other!.Id);
        Assert.True(s.Clients.All(c => c.Objects.Count == objects.Count));
    }

    public static TheoryData<int> Seeds => new(Enumerable.Range(1, 16));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_predicted_mover_with_no_outside_force_is_never_corrected(int seed)
    {
        using var s = new TestSession(
            seed,
            LinkConditions.Lossy(150, 0.10, reorder: 0.1, duplicate: 0.02),
            clients: 2,
            templates: Templates
        );
        // The fixed 0.5 in y keeps the vector from having zero length, which Normalize would turn
        // into NaN.
        s.InputFor = (_, p, t) =>
            new MoveInput { Direction = Vector3.Normalize(new Vector3(MathF.Sin(t * 0.1f), 0.5f, MathF.Cos(t * 0.07f + p.PlayerId))) };
        foreach (var c in s.Clients)
            s.Server.Spawn(mover, inputAuthority: c.LocalPlayer);
        s.Run(10);
        foreach (var c in s.Clients)
        {
            // Zero mismatches would also hold for a mover that stood still or a client that did
            // not run ahead, so the two checks below rule those out.
            Assert.Equal(0, c.PredictionMismatches);
            var mine = c.Objects.Single(o => o.HasInputAuthority).GetComponent<Mover>()!;
            Assert.True(mine.Moves > 400, $"only {mine.Moves} moves");
            Assert.True(c.Tick > c.LatestServerTick, "the client runs ahead of the server");
        }
    }

    [Fact]
    public void When_the_latency_falls_a_client_far_ahead_waits_and_never_predicts_a_tick_twice()
    {
        using var s = new TestSession(5, LinkConditions.Lossy(800, 0), templates: Templates);
        s.InputFor = (_, p, t) => new MoveInput { Direction = Vector3.Normalize(new Vector3(MathF.Sin(t * 0.1f), 0, 1)) };
        var c = s.Clients[0];
        s.Server.Spawn(mover, inputAuthority: c.LocalPlayer);
        s.Run(3);
        var leadBefore = c.Tick - s.Server.Tick;
        s.Network.Conditions = LinkConditions.Lossy(60, 0);
        var last = c.Tick;
        var backwards = 0;
        for (var f = 0; f < 300; f++)
        {
            s.Host.Step();
            // Standing still while the server catches up is allowed; only a lower tick than in the
            // frame before counts.
            backwards += c.Tick < last ? 1 : 0;
            last = c.Tick;
        }
        Assert.Equal(0, backwards);
        Assert.Equal(0, c.PredictionMismatches);
        // The lead must shrink by at least 20 ticks yet stay at 2 or more: a lead of 60, say,
        // would have to end between 2 and 40.
        Assert.InRange(c.Tick - s.Server.Tick, 2, leadBefore - 20);
    }

    [Fact]
    public void Input_cut_off_repeats_the_last_record_for_a_quarter_second_then_zero()
    {
        using var s = new TestSession(3, LinkConditions.Lossy(60, 0), templates: Templates);
        s.InputFor = (_, _, _) => new MoveInput { Direction = Vector3.UnitX };
        var o = s.Server.Spawn(mover, inputAuthority: s.Clients[0].LocalPlayer);
        s.Run(1);
        s.Network.Conditions = s.Network.Conditions with { Loss = 1 };
        var cut = o.GetComponent<Mover>()!.Moves;
        s.Run(1.2);
        var after = o.GetComponent<Mover>()!.Moves - cut;
        // The inputs already on their way, then 15 ticks (0.25 s) of the last one repeated; then nothing.
        Assert.InRange(after, 15, 24);
        var still = o.GetComponent<Mover>()!.Moves;
        s.Run(1);
        Assert.Equal(still, o.GetComponent<Mover>()!.Moves);
    }
}
