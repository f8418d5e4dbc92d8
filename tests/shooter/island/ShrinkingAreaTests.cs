using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Island;

public sealed class ShrinkingAreaTests
{
    /// <summary>Players standing still, whose health only counts what it was dealt.</summary>
    sealed class Standing(params Vector3[] positions) : IActivePlayers
    {
        public readonly Counter[] Healths = [.. positions.Select(_ => new Counter())];
        public bool[] Alive = [.. positions.Select(_ => true)];

        public int ActivePlayerCount => positions.Length;

        public void CollectActiveAgents(List<ActiveAgent> into)
        {
            for (var i = 0; i < positions.Length; i++)
                into.Add(new ActiveAgent(positions[i], Healths[i], Alive[i]));
        }
    }

    sealed class Counter : IHitTarget
    {
        public float Taken;
        public int Hits;
        public readonly HashSet<EHitType> Types = [];
        public bool Fatal;
        public Transform HitPivot => null!;

        public void ProcessHit(ref HitData hit)
        {
            Assert.True(hit.InstigatorRef.IsNone);
            Types.Add(hit.HitType);
            Fatal |= hit.IsFatal;
            Taken += hit.Amount;
            Hits++;
        }
    }

    static (IslandFixture Fixture, NetworkRunner Runner, ShrinkingArea Zone) Start(IActivePlayers players)
    {
        var fixture = new IslandFixture();
        var world = fixture.Game.Host.Scenes.CreateEmpty("Zone");
        var id = NetworkTemplateId.FromName("Zone");
        var template = Template.Build(
            "Zone",
            root =>
            {
                root.AddComponent<NetworkObject>();
                root.AddComponent<ShrinkingArea>();
            }
        );
        var runner = NetworkRunner.Create("Runner", world);
        _ = runner.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Single,
                Templates = new Dictionary<NetworkTemplateId, Template> { [id] = template },
            }
        );
        var zone = runner.Spawn(id).GetComponent<ShrinkingArea>()!;
        zone.Players = players;
        return (fixture, runner, zone);
    }

    [Fact]
    public void The_match_zone_closes_from_390_to_50_in_five_stages_within_the_map()
    {
        var (fixture, _, zone) = Start(new Standing());
        using var _ = fixture;
        zone.OverrideParameters(new Vector3(377, 0, 377), 390, 390, 50);
        Assert.True(zone.SetEndCenter(new Vector2(300, 420), force: false));

        Assert.Equal([390f, 322, 254, 186, 118, 50], zone.Stages.Select(s => MathF.Round(s.Radius, 3)));
        // Every circle lies within the map's circle (each contains the next whenever one of its tries succeeded).
        Assert.All(zone.Stages, s => Assert.True(Vector2.Distance(s.Center, new Vector2(377, 377)) <= 390 - s.Radius + 1e-3f));
        Assert.Equal(new Vector2(300, 420), zone.Stages[^1].Center);
        Assert.False(zone.SetEndCenter(new Vector2(377 + 400, 377), force: false));
        Assert.True(zone.SetEndCenter(new Vector2(377 + 400, 377), force: true));
        Assert.True(Vector2.Distance(zone.Stages[^1].Center, new Vector2(377, 377)) <= 340 + 1e-3f);
    }

    [Fact]
    public void Two_players_wait_65_s_see_the_next_circle_30_s_before_and_whoever_is_outside_loses_5_a_second()
    {
        // One player in the middle, one exactly on the first circle's edge: the edge counts as outside.
        var players = new Standing(new Vector3(0, 0, 0), new Vector3(100, 30, 0));
        var (fixture, runner, zone) = Start(players);
        using var _ = fixture;
        // A map circle as wide as the first circle pins the first circle to the zone's own position.
        zone.OverrideParameters(Vector3.Zero, 100, 100, 40);
        zone.SetEndCenter(Vector2.Zero, force: false);
        var announced = 0;
        zone.ShrinkingAnnounced += (_, radius) =>
        {
            announced++;
            Assert.Equal(88, radius);
        };
        zone.Activate();
        var start = runner.Tick;
        void RunTo(float seconds) => fixture.Game.Host.RunUntil(() => runner.Tick >= start + (int)(seconds * 60), 200);

        Assert.Equal(65, zone.ShrinkDelay);
        RunTo(34.9f);
        Assert.False(zone.IsAnnounced);
        RunTo(35.1f);
        Assert.True(zone.IsAnnounced);
        Assert.InRange(players.Healths[1].Taken, 5 * 34, 5 * 35);
        Assert.Equal(0, players.Healths[0].Hits);
        RunTo(75.1f);
        Assert.True(zone.IsShrinking);
        Assert.InRange(zone.Radius, 93.5f, 94.5f);
        RunTo(85.2f);
        Assert.False(zone.IsShrinking);
        Assert.Equal(88, zone.Radius);
        Assert.Equal(1, announced);
        Assert.Equal(35, zone.ShrinkDelay);
        Assert.Equal([EHitType.ShrinkingArea], players.Healths[1].Types);
    }

    [Fact]
    public void The_kill_floor_takes_the_living_below_it_once_each_tick_and_leaves_the_rest()
    {
        using var fixture = new IslandFixture().Generate(seed: 3, size: 6);
        var players = new Standing(new Vector3(10, -6, 10), new Vector3(10, 2, 10), new Vector3(10, -9, 10));
        players.Alive[2] = false;
        var floor = fixture.Island.KillFloor;
        Assert.Equal(IslandSetup.KillFloorHeight, floor.Transform.Position.Y);
        floor.Players = players;
        var runner = fixture.Island.Runner;
        var start = runner.Tick;
        fixture.Game.Host.RunUntil(() => runner.Tick >= start + 1, 5);

        Assert.True(players.Healths[0].Fatal);
        Assert.Equal([EHitType.Suicide], players.Healths[0].Types);
        Assert.Equal(99999 * (runner.Tick - start), players.Healths[0].Taken);
        Assert.Equal(0, players.Healths[1].Hits);
        Assert.Equal(0, players.Healths[2].Hits);
    }
}
