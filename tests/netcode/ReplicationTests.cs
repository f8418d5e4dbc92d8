/*
 * Tests which clients receive an object's networked words. Three counters change only on the state
 * authority: one is shared with everyone, one is limited to its input authority from the moment it
 * spawns, and one is limited later, by MakePrivate. The tests spawn them on the server, run the
 * session, and compare the server's values with the copies held by the owning client and by
 * another client.
 */
namespace Tellimo.Netcode.Tests;

/// <summary>Counts up on the server for its first second.</summary>
public sealed partial class Counter : NetworkBehaviour
{
    [Networked]
    public partial int Count { get; set; }

    /// <summary>
    /// The step is the object's id, so objects with ids 2 and 5 reach different totals and a value
    /// delivered to the wrong object shows up. An id of 0 would never count, hence the 1. Stopping
    /// at tick 60 lets the copies catch up, so that a test can ask for exact equality.
    /// </summary>
    public override void FixedUpdateNetwork()
    {
        if (HasStateAuthority && Runner!.Tick < 60)
            Count += Object!.Id.Raw == 0 ? 1 : (int)Object.Id.Raw;
    }
}

/// <summary>The same, but only its input authority receives it.</summary>
public sealed partial class OwnerCounter : NetworkBehaviour
{
    [Networked]
    public partial int Count { get; set; }

    /// <summary>
    /// First closes the words to everyone, then opens them to the one player, as early as the
    /// spawn, so the other client's copy is never given a count.
    /// </summary>
    public override void Spawned()
    {
        ReplicateToAll(false);
        ReplicateTo(Object!.InputAuthority, true);
    }

    public override void FixedUpdateNetwork()
    {
        if (HasStateAuthority && Runner!.Tick < 60)
            Count += 7;
    }
}

/// <summary>Counts up every tick; its words go to everyone until the match makes them the owner's alone.</summary>
public sealed partial class LateOwnerCounter : NetworkBehaviour
{
    [Networked]
    public partial int Count { get; set; }

    public void MakePrivate()
    {
        ReplicateToAll(false);
        ReplicateTo(Object!.InputAuthority, true);
    }

    /// <summary>
    /// Has no last tick, unlike the other counters: a copy that is cut off falls further behind all
    /// the time and can be told from one still being updated.
    /// </summary>
    public override void FixedUpdateNetwork()
    {
        if (HasStateAuthority)
            Count++;
    }
}

public sealed class ReplicationTests
{
    [Fact]
    public void Words_made_the_owners_alone_while_the_object_lives_stop_reaching_the_others()
    {
        using var s = new TestSession(5, LinkConditions.Lossy(60, 0), clients: 2);
        var template = s.AddTemplate("Late", r => r.AddComponent<LateOwnerCounter>());
        var (owner, other) = (s.Clients[0], s.Clients[1]);
        var o = s.Server.Spawn(template, inputAuthority: owner.LocalPlayer);
        s.Run(2);
        var counter = o.GetComponent<LateOwnerCounter>()!;
        // At least 1 proves that the words did reach the other client before they were made
        // private.
        Assert.InRange(s.OnClient(other, o)!.GetComponent<LateOwnerCounter>()!.Count, 1, counter.Count);
        counter.MakePrivate();
        var made = counter.Count;
        s.Run(2);
        // The owner keeps up; the other player's copy stays near where it was when the words became private.
        Assert.InRange(s.OnClient(owner, o)!.GetComponent<LateOwnerCounter>()!.Count, counter.Count - 30, counter.Count);
        // Two seconds add about 120 counts on the server, so a copy still being updated would be
        // far past made + 10. The margin of 10 leaves room for updates already on their way.
        Assert.InRange(s.OnClient(other, o)!.GetComponent<LateOwnerCounter>()!.Count, 1, made + 10);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Words_for_the_owner_only_reach_the_owner_while_shared_words_reach_everyone(int seed)
    {
        using var s = new TestSession(seed, LinkConditions.Lossy(120, 0.1), clients: 2);
        var shared = s.AddTemplate("Shared", r => r.AddComponent<Counter>());
        var mixed = s.AddTemplate(
            "Mixed",
            r =>
            {
                r.AddComponent<Counter>();
                r.AddComponent<OwnerCounter>();
            }
        );
        var (owner, other) = (s.Clients[0], s.Clients[1]);
        var objects = new List<NetworkObject>();
        for (var i = 0; i < 3; i++)
        {
            objects.Add(s.Server.Spawn(shared));
            objects.Add(s.Server.Spawn(mixed, inputAuthority: owner.LocalPlayer));
        }
        // Counting ends at tick 60, so most of this run is time for lost updates to be made good.
        s.Run(4);

        foreach (var o in objects)
        {
            // The owner is entitled to everything, so its whole word array must match. The other
            // client's can't, as its OwnerCounter words stay unset; its counters are compared one
            // by one.
            Assert.Equal(o.Words, s.OnClient(owner, o)!.Words);
            var seen = s.OnClient(other, o)!;
            Assert.Equal(o.GetComponent<Counter>()!.Count, seen.GetComponent<Counter>()!.Count);
            if (o.GetComponent<OwnerCounter>() is { } secret)
            {
                // Without a count on the server, the 0 expected on the other client would prove
                // nothing.
                Assert.True(secret.Count > 0);
                Assert.Equal(0, seen.GetComponent<OwnerCounter>()!.Count);
            }
        }
    }
}
