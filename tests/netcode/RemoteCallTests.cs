using System.Numerics;

namespace Tellimo.Netcode.Tests;

/// <summary>Calls both ways; each side keeps what arrived.</summary>
public sealed partial class Caller : NetworkBehaviour
{
    public readonly List<int> Received = [];
    public readonly List<PlayerRef> Senders = [];
    public readonly List<int> Announced = [];

    [Rpc(RpcSources.InputAuthority, RpcTargets.StateAuthority)]
    public partial void RPC_Report(int value, Vector3 where, RpcInfo info = default);

    [Rpc(RpcSources.StateAuthority, RpcTargets.All)]
    public partial void RPC_Announce(int value);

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

    void OnRPC_Report(int value, Vector3 where, RpcInfo info)
    {
        Received.Add(value);
        Senders.Add(info.Source);
    }

    void OnRPC_Announce(int value) => Announced.Add(value);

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
        s.Run(1);
        var mine = s.OnClient(s.Clients[0], owned)!.GetComponent<Caller>()!;
        var theirs = s.OnClient(s.Clients[1], owned)!.GetComponent<Caller>()!;
        var server = owned.GetComponent<Caller>()!;
        for (var i = 0; i < 100; i++)
        {
            mine.RPC_Report(i, new Vector3(i, 0, 0));
            theirs.RPC_Report(1000 + i, Vector3.Zero); // not theirs to call: dropped at the sender
            server.RPC_Announce(i);
            if (i % 10 == 0)
                s.Run(1 / 60.0);
        }
        mine.RPC_Report(-5, new Vector3(float.NaN, 0, 0)); // refused by the server
        mine.RPC_Big("a", "b", "c", "d", default, default, default, default, default, default, default); // over the cap
        s.Run(3);
        Assert.Equal(Enumerable.Range(0, 100), server.Received);
        Assert.All(server.Senders, p => Assert.Equal(s.Clients[0].LocalPlayer, p));
        Assert.Equal(Enumerable.Range(0, 100), server.Announced); // to all: on the sender too, once
        Assert.Equal(Enumerable.Range(0, 100), mine.Announced);
        Assert.Equal(Enumerable.Range(0, 100), theirs.Announced);
        Assert.Empty(mine.Received);
    }

    [Fact]
    public void A_call_to_the_local_state_authority_runs_at_once_on_a_host()
    {
        using var s = new TestSession(5, LinkConditions.Perfect, clients: 0, mode: GameMode.Host, templates: Templates);
        var o = s.Server.Spawn(caller, inputAuthority: s.Server.LocalPlayer).GetComponent<Caller>()!;
        o.RPC_Report(7, Vector3.One);
        Assert.Equal([7], o.Received);
        Assert.Equal(s.Server.LocalPlayer, o.Senders[0]);
    }
}
