/*
 * Runs a server and real clients over the in-memory network and checks that interest cells govern
 * which objects keep updating on a client. The session fills the template ids during construction,
 * the server spawns players tied to clients by input authority, and each Run lets the managers
 * refresh the cells before the asserts. Distances are chosen against 32 m cells, with the first
 * player in the middle of one, so the expected cell counts are exact.
 */
using System.Numerics;
using Tellimo.Modules.Interest;
using Tellimo.Netcode;

namespace Tellimo.Modules.Tests;

/// <summary>Interest decides what a real client receives: the server writes its cells, the runner sends by them.</summary>
public sealed class InterestReplicationTests
{
    [Fact]
    public void A_client_receives_what_its_view_reaches_and_what_is_registered_for_a_second()
    {
        // Assigned inside the templates callback, which the session constructor runs, so both ids
        // are set before the first Spawn.
        NetworkTemplateId player = default,
            crate = default;
        using var session = new ModulesSession(
            GameMode.Server,
            clients: 1,
            interest: true,
            templates: s =>
            {
                player = InterestScene.Player<PlayerInterestManager>(s, 50);
                crate = InterestScene.Crate(s);
            }
        );
        var client = session.Clients[0];
        var me = session.Server.Spawn(player, new Vector3(16, 16, 16), inputAuthority: client.LocalPlayer);
        // The crate at z 80 lies two cells ahead of the player (64 to 96) and within reach of
        // radius 50; the one at z 120 lies three cells ahead (96 to 128) and outside it.
        var near = session.Server.Spawn(crate, new Vector3(16, 16, 80));
        var far = session.Server.Spawn(crate, new Vector3(16, 16, 120));
        session.Run(1);

        Assert.Equal(57, session.Server.GetAreaOfInterestCells(client.LocalPlayer)!.Count);
        // The overlay draws the same cells and the crate inside them, and changes nothing.
        InterestGizmos.Enabled = true;
        InterestUtility.DrawInterestCells = true;
        try
        {
            me.GetComponent<PlayerInterestManager>()!.DrawGizmos();
            Assert.Equal(57, InterestGizmos.Shapes.Count(g => g.Kind == InterestGizmos.Kind.SolidCube));
            Assert.Contains(InterestGizmos.Shapes, g => g.Kind == InterestGizmos.Kind.WireSphere && g.A == near.Transform.Position);
            Assert.Equal(57, me.GetComponent<PlayerInterestManager>()!.InterestCellCount);
        }
        finally
        {
            InterestGizmos.Enabled = false;
            InterestUtility.DrawInterestCells = false;
            InterestGizmos.Clear();
        }
        // Gives -1 while the client has no such object or counter, so the comparisons below hold
        // whether the far crate never arrived or arrived and then froze.
        int OnClient(NetworkObject o) => client.FindObject(o.Id)?.GetComponent<Counter>()?.Value ?? -1;
        var serverNear = near.GetComponent<Counter>()!.Value;
        // The client trails the server, so up to 20 ticks of lag are accepted, but never a value
        // ahead of it.
        Assert.InRange(OnClient(near), serverNear - 20, serverNear);
        var farBefore = OnClient(far);
        session.Run(0.5);
        Assert.Equal(farBefore, OnClient(far));

        // Pulled into the view for one second: updates start, then stop about 60 ticks later.
        var view = me.GetComponent<PlayerInterestView>()!;
        Assert.True(view.RegisterProvider(far.GetComponent<InterestProvider>()!, 1));
        session.Run(0.5);
        var during = OnClient(far);
        Assert.True(during > farBefore, $"{during} after {farBefore}");
        session.Run(1);
        var after = OnClient(far);
        session.Run(0.5);
        Assert.Equal(after, OnClient(far));
        // The sample was taken half a second into the one-second registration, so about 30 more
        // ticks should arrive. A registration that never ended would add about 60 and fail the
        // upper bound.
        Assert.InRange(after - during, 20, 50);
    }

    [Fact]
    public void A_spectator_takes_the_cells_of_the_observed_player_and_keeps_them_when_that_player_leaves()
    {
        NetworkTemplateId player = default;
        using var session = new ModulesSession(
            GameMode.Server,
            clients: 2,
            interest: true,
            templates: s => player = InterestScene.Player<RecordingManager>(s, 20)
        );
        var a = session.Server.Spawn(player, new Vector3(16, 16, 16), inputAuthority: session.Clients[0].LocalPlayer);
        var b = session.Server.Spawn(player, new Vector3(400, 16, 16), inputAuthority: session.Clients[1].LocalPlayer);
        session.Run(0.25);
        // Both sets are fetched once and compared again after later runs, so the test relies on
        // them following the server's current cells.
        var aCells = session.Server.GetAreaOfInterestCells(session.Clients[0].LocalPlayer)!;
        var bCells = session.Server.GetAreaOfInterestCells(session.Clients[1].LocalPlayer)!;
        Assert.Equal(19, aCells.Count);
        Assert.False(aCells.SetEquals(bCells));

        var manager = a.GetComponent<RecordingManager>()!;
        manager.ObservedPlayer = session.Clients[1].LocalPlayer;
        session.Run(0.1);
        Assert.True(aCells.SetEquals(bCells));
        // A copy is needed because aCells itself goes on changing.
        var observed = aCells.ToHashSet();

        session.Server.Despawn(b);
        // Cleared with no Run since the despawn, so the list then holds just the updates made
        // without the observed player.
        manager.Updates.Clear();
        session.Run(0.1);
        Assert.True(aCells.SetEquals(observed));
        // Assert.All passes on an empty list, so this proves that updates did take place.
        Assert.NotEmpty(manager.Updates);
        Assert.All(manager.Updates, Assert.False);

        manager.ObservedPlayer = PlayerRef.None;
        session.Run(0.1);
        Assert.Equal(19, aCells.Count);
        // Both views hold 19 cells, so the count alone would not show that the player's own cells
        // are back.
        Assert.False(aCells.SetEquals(observed));
    }
}
