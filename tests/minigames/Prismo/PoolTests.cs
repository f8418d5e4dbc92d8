/*
 * Tests ObjectPooling apart from the game, in a one-entity scene built by the nested Fixture. The
 * fixture registers a template and the scene, loads it, and returns from its constructor once the
 * pools are ready, so a test can spawn at once. Copies go from idle to handed out through
 * SpawnFromPool and back through Despawn, and IdleCount and PeekInactive show the idle side. Each
 * test disposes its own fixture and with it the engine host.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Prismo.Tests;

/// <summary>The keyed pools on a small fixture: three plain "floor" copies.</summary>
public sealed class PoolTests
{
    sealed class Fixture : IDisposable
    {
        public readonly EngineHost Host = new();
        public readonly ObjectPooling Pools = null!;
        public readonly Transform Parent = null!;
        public bool ReadySeen;
        /// <summary>
        /// Starts at -1 so that an event never raised can't be mistaken for one raised with no idle
        /// copies.
        /// </summary>
        public int IdleAtReady = -1;

        public Fixture(bool roundRobin = false, bool preload = true)
        {
            Log.WriteToConsole = false;
            Resources.Register("Test/Tile", Template.Build("Tile", _ => { }));
            ObjectPooling? pools = null;
            Transform? parent = null;
            SceneCatalog.Register(
                "Pools",
                _ =>
                {
                    var e = new Entity("Pools");
                    // Kept inactive while the modes, definitions and handler are set, so the
                    // component does not begin its work half configured.
                    e.SetActive(false);
                    pools = e.AddComponent<ObjectPooling>();
                    pools.roundRobinMode = roundRobin;
                    pools.preloadMode = preload;
                    pools.pools.Add(
                        new Pool
                        {
                            key = "floor",
                            assetReference = "Test/Tile",
                            size = 3,
                        }
                    );
                    // The blank key makes this definition invalid; its two copies must not be
                    // made.
                    pools.pools.Add(
                        new Pool
                        {
                            key = " ",
                            assetReference = "Test/Tile",
                            size = 2,
                        }
                    );
                    // Subscribed before activation so the event can't be missed. The idle count is
                    // taken inside the handler, because a later reading would not show that the
                    // copies existed when it was raised.
                    pools.onPoolReady += () =>
                    {
                        ReadySeen = true;
                        IdleAtReady = pools.IdleCount("floor");
                    };
                    e.SetActive(true);
                    parent = new Entity("Track").Transform;
                }
            );
            Host.Scenes.LoadNow("Pools");
            // Loading has run the scene builder by now, so both captured variables are set.
            Pools = pools!;
            Parent = parent!;
            Host.RunUntil(() => Pools.IsReady, 5);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Copies_are_made_parked_and_idle_before_ready_is_raised_and_a_bad_definition_is_skipped()
    {
        using var f = new Fixture();
        Assert.True(f.ReadySeen);
        Assert.Equal(3, f.IdleAtReady);
        // Three and not five: the blank-keyed pool added nothing.
        Assert.Equal(3, f.Pools.CreatedCount);
        Assert.Equal(new Vector3(10000), f.Pools.PeekInactive("floor")!.Position);
        Assert.False(f.Pools.PeekInactive("floor")!.Entity.ActiveSelf);
        Assert.Contains(Log.Captured, l => l.Text == "[ObjectPooling] Invalid pool definition.");
    }

    [Fact]
    public void Handing_out_places_and_wakes_a_copy_until_none_is_left_and_returns_queue_each_once()
    {
        using var f = new Fixture();
        var taken = Enumerable.Range(0, 3).Select(i => f.Pools.SpawnFromPool("floor", new Vector3(0, 0, i * 10), f.Parent)!).ToList();
        Assert.All(taken, t => Assert.True(t.ActiveSelf));
        Assert.Equal(20, taken[2].Transform.Position.Z);
        // All three copies are out, so a fourth request gives null and no new copy is made; an
        // unknown key gives null too.
        Assert.Null(f.Pools.SpawnFromPool("floor", Vector3.Zero, f.Parent));
        Assert.Null(f.Pools.SpawnFromPool("wall", Vector3.Zero, f.Parent));

        f.Pools.Despawn(taken[0]);
        f.Pools.Despawn(taken[0]);
        f.Pools.Despawn(new Entity("Stranger"));
        // Three calls but one idle copy: the repeated return and the entity the pool never made
        // are both ignored. Queuing a copy twice would let it be handed to two users.
        Assert.Equal(1, f.Pools.IdleCount("floor"));
        // With the default preload mode a returned copy stays where it was.
        Assert.Equal(Vector3.Zero, taken[0].Transform.Position);
        Assert.False(taken[0].ActiveSelf);
    }

    [Fact]
    public void Without_preload_a_returned_copy_is_parked_offscreen()
    {
        using var f = new Fixture(preload: false);
        // Placed at z 5, away from the parking spot, so the position below shows that the return
        // moved it.
        var tile = f.Pools.SpawnFromPool("floor", new Vector3(0, 0, 5), f.Parent)!;
        f.Pools.Despawn(tile);
        Assert.Equal(new Vector3(10000), tile.Transform.Position);
    }

    [Fact]
    public void Round_robin_hands_the_same_copies_out_again_in_turn()
    {
        using var f = new Fixture(roundRobin: true);
        var first = Enumerable.Range(0, 3).Select(_ => f.Pools.SpawnFromPool("floor", Vector3.Zero, f.Parent)).ToList();
        // Nothing was returned in between, so without round robin these requests would all give
        // null.
        var again = Enumerable.Range(0, 3).Select(_ => f.Pools.SpawnFromPool("floor", Vector3.Zero, f.Parent)).ToList();
        Assert.Equal(first, again);
        // Rules out one copy repeated, or only nulls, which would also make the two lists equal.
        Assert.Equal(3, first.Distinct().Count());
    }
}
