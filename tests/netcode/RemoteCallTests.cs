/*
 * Tests who may make a remote call, where it runs and how often. Each RPC_ method of Caller is the
 * sending half, and the OnRPC_ method with the same ending is what runs on a receiving peer; the
 * handlers only record into the lists and counter of their own instance. A test spawns an object
 * on the server, takes each peer's own copy of the component, makes calls, runs the session where
 * messages have to travel, and then compares the records copy by copy.
 */
using System.Numerics;

namespace Tellimo.Netcode.Tests;

/// <summary>Calls both ways; each side keeps what arrived.</summary>
public sealed partial class Caller : NetworkBehaviour
{
    public readonly List<int> Received = [];
    public readonly List<PlayerRef> Senders = [];
    public readonly List<int> Announced = [];

    /// <summary>
    /// Callers leave info out; the handler receives it filled in, and the tests read the caller's
    /// identity from its Source.
    /// </summary>
    [Rpc(RpcSources.InputAuthority, RpcTargets.StateAuthority)]
    public partial void RPC_Report(int value, Vector3 where, RpcInfo info = default);

    [Rpc(RpcSources.StateAuthority, RpcTargets.All)]
    public partial void RPC_Announce(int value);

    /// <summary>
    /// Seven matrices of 16 four-byte floats make 448 bytes before the four strings are counted,
    /// which puts a single call past the size limit.
    /// </summary>
    [Rpc(RpcSources.InputAuthority, RpcTargets.StateAuthority)]
    public partial void RPC_Big(
        NetworkString a,
        NetworkString b,
        NetworkString c,
        NetworkString d,
        Matrix4x4 m1,
        Matrix4x4 m2,
        Matrix4x4 m3,
        Matrix4x4 m4,
        Matrix4x4 m5,
        Matrix4x4 m6,
        Matrix4x4 m7
    );

    public readonly List<(string text, PlayerRef from)> Said = [];
    public readonly List<PlayerRef> Asked = [];
    public int Told;

    [Rpc(RpcSources.InputAuthority, RpcTargets.All)]
    public partial void RPC_Say(string text, RpcInfo info = default);

    /// <summary>
    /// Proxies covers every peer without state authority here, so the client that holds input
    /// authority may call this as well.
    /// </summary>
    [Rpc(RpcSources.Proxies, RpcTargets.StateAuthority)]
    public partial void RPC_Ask(RpcInfo info = default);

    [Rpc(RpcSources.StateAuthority, RpcTargets.Proxies)]
    public partial void RPC_Tell();

    void OnRPC_Say(string text, RpcInfo info) => Said.Add((text, info.Source));

    void OnRPC_Ask(RpcInfo info) => Asked.Add(info.Source);

    void OnRPC_Tell() => Told++;

    /// <summary>
    /// The position is not recorded, but it still decides the outcome: a call whose vector holds a
    /// NaN must not get as far as this handler.
    /// </summary>
    void OnRPC_Report(int value, Vector3 where, RpcInfo info)
    {
        Received.Add(value);
        Senders.Add(info.Source);
    }

    void OnRPC_Announce(int value) => Announced.Add(value);

    /// <summary>
    /// Records -1, which lies outside the expected 0 to 99, so one arrival is enough to fail the
    /// comparison of Received.
    /// </summary>
    void OnRPC_Big(
        NetworkString a,
        NetworkString b,
        NetworkString c,
        NetworkString d,
        Matrix4x4 m1,
        Matrix4x4 m2,
        Matrix4x4 m3,
        Matrix4x4 m4,
        Matrix4x4 m5,
        Matrix4x4 m6,
        Matrix4x4 m7
    ) => Received.Add(-1);
}

public sealed class RemoteCallTests
{
    /// <summary>
    /// Set by Templates, which each test hands to its session, and read by the Spawn calls after
    /// it. It is static, which works because xUnit runs the tests of one class one after another.
    /// </summary>
    static NetworkTemplateId caller;

    static void Templates(TestSession s) => caller = s.AddTemplate("Caller", root => root.AddComponent<Caller>());

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    [InlineData(23)]
    public void Reliable_calls_arrive_once_and_in_order_and_only_from_the_input_authority(int seed)
    {
        using var s = new TestSession(
            seed,
            LinkConditions.Lossy(150, 0.10, reorder: 0.2, duplicate: 0.05),
            clients: 2,
            templates: Templates
        );
        var owned = s.Server.Spawn(caller, inputAuthority: s.Clients[0].LocalPlayer);
        // The spawn must reach both clients before their copies can be fetched below; OnClient's
        // result is used without a null check.
        s.Run(1);
        var mine = s.OnClient(s.Clients[0], owned)!.GetComponent<Caller>()!;
        var theirs = s.OnClient(s.Clients[1], owned)!.GetComponent<Caller>()!;
        var server = owned.GetComponent<Caller>()!;
        for (var i = 0; i < 100; i++)
        {
            mine.RPC_Report(i, new Vector3(i, 0, 0));
            theirs.RPC_Report(1000 + i, Vector3.Zero); // not theirs to call: dropped at the sender
            server.RPC_Announce(i);
            // Steps after i = 0, 10 and so on to 90, so up to ten calls of each kind pile up
            // between steps, and the last nine wait for the longer run below.
            if (i % 10 == 0)
                s.Run(1 / 60.0);
        }
        mine.RPC_Report(-5, new Vector3(float.NaN, 0, 0)); // refused by the server
        mine.RPC_Big("a", "b", "c", "d", default, default, default, default, default, default, default); // over the cap
        s.Run(3);
        // A gap, repeat or swap here means delivery failed; 1000 or more, -5 or -1 means a refused
        // call got through.
        Assert.Equal(Enumerable.Range(0, 100), server.Received);
        Assert.All(server.Senders, p => Assert.Equal(s.Clients[0].LocalPlayer, p));
        Assert.Equal(Enumerable.Range(0, 100), server.Announced); // to all: on the sender too, once
        Assert.Equal(Enumerable.Range(0, 100), mine.Announced);
        Assert.Equal(Enumerable.Range(0, 100), theirs.Announced);
        // A report runs on the state authority alone, so the caller's own copy records nothing.
        Assert.Empty(mine.Received);
    }

    [Fact]
    public void A_call_to_the_local_state_authority_runs_at_once_on_a_host()
    {
        using var s = new TestSession(5, LinkConditions.Perfect, clients: 0, mode: GameMode.Host, templates: Templates);
        var o = s.Server.Spawn(caller, inputAuthority: s.Server.LocalPlayer).GetComponent<Caller>()!;
        o.RPC_Report(7, Vector3.One);
        // The session is never run here, so the value can only be present if the handler ran
        // inside the call itself.
        Assert.Equal([7], o.Received);
        Assert.Equal(s.Server.LocalPlayer, o.Senders[0]);
    }

    [Fact]
    public void Calls_to_everyone_run_once_on_each_peer_with_the_callers_identity_and_never_when_too_large()
    {
        using var s = new TestSession(8, LinkConditions.Lossy(100, 0.1), clients: 2, templates: Templates);
        var owned = s.Server.Spawn(caller, inputAuthority: s.Clients[0].LocalPlayer);
        s.Run(1);
        var (a, b) = (s.Clients[0].LocalPlayer, s.Clients[1].LocalPlayer);
        var onServer = owned.GetComponent<Caller>()!;
        var mine = s.OnClient(s.Clients[0], owned)!.GetComponent<Caller>()!;
        var theirs = s.OnClient(s.Clients[1], owned)!.GetComponent<Caller>()!;

        mine.RPC_Say("hej");
        Assert.Equal([("hej", a)], mine.Said); // at once on the caller
        mine.RPC_Say(new string('x', 600)); // over the cap: neither sent nor run
        theirs.RPC_Say("not mine"); // not its input authority: dropped at the caller
        theirs.RPC_Ask(); // any client may ask the state authority
        mine.RPC_Ask();
        onServer.RPC_Ask(); // the state authority acts directly, it does not ask
        onServer.RPC_Tell(); // to the proxies: not run on the server
        s.Run(2);

        // One entry on each of the three copies, with the calling client as source, also rules out
        // the 600-character text and the call by the other client.
        foreach (var c in new[] { onServer, mine, theirs })
            Assert.Equal([("hej", a)], c.Said);
        // Both clients appear, including the one with input authority; the server's own call adds
        // no third entry.
        Assert.Equal([b, a], onServer.Asked);
        Assert.Empty(mine.Asked);
        // As a target too, Proxies means both clients, whoever has input authority.
        Assert.Equal((0, 1, 1), (onServer.Told, mine.Told, theirs.Told));
    }

    [Fact]
    public void A_host_calls_everyone_with_its_own_player()
    {
        using var s = new TestSession(2, LinkConditions.Perfect, clients: 1, mode: GameMode.Host, templates: Templates);
        // The host's player is given input authority, which RPC_Say demands of its caller; without
        // it the host's call would be dropped.
        var o = s.Server.Spawn(caller, inputAuthority: s.Server.LocalPlayer);
        s.Run(0.5);
        o.GetComponent<Caller>()!.RPC_Say("from the host");
        s.Run(0.5);
        var there = s.OnClient(s.Clients[0], o)!.GetComponent<Caller>()!;
        Assert.Equal([("from the host", s.Server.LocalPlayer)], there.Said);
        Assert.Equal([("from the host", s.Server.LocalPlayer)], o.GetComponent<Caller>()!.Said);
    }

    [Fact]
    public void A_single_player_measures_its_calls_too()
    {
        using var single = new TestSession(2, LinkConditions.Perfect, clients: 0, mode: GameMode.Single, templates: Templates);
        var alone = single.Server.Spawn(caller, inputAuthority: single.Server.LocalPlayer).GetComponent<Caller>()!;
        // There is no other peer to send to, yet the size limit must still apply, so that a call
        // too large for a networked game fails in single player as well. Nothing is run in
        // between: the accepted call must take effect at once.
        alone.RPC_Say(new string('x', 600));
        alone.RPC_Say("ok");
        Assert.Equal([("ok", single.Server.LocalPlayer)], alone.Said);
    }
}
