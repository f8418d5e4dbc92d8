using System.Numerics;

namespace Tellimo.Surlo.Tests;

public sealed class PoolTests
{
    [Fact]
    public void Slot_0_waits_at_height_0_and_slot_1_comes_when_the_ball_passes_30()
    {
        using var g = new SurloGame();
        var obstacles = g.Game.Host.Scenes.ActiveWorld!.FindEntity("Obstacles")!;
        g.RunUntil(() => obstacles.Transform.ChildCount > 0, 5, "Slot 0");
        Assert.False(g.Manager.IsGameStarted); // placed before the match starts
        var slot0 = obstacles.Transform.GetChild(0).Entity;
        Assert.Equal(Vector3.Zero, slot0.Transform.Position);
        slot0.Destroy(); // a clear way up
        g.WaitForStart().Hold(true);
        g.RunUntil(() => g.Ball.Y > 29.5f, 10);
        Assert.Equal(0, obstacles.Transform.ChildCount(active: true));
        g.RunUntil(() => g.Ball.Y > 30.5f, 2);
        Assert.Equal(new Vector3(0, 50, 0), obstacles.Transform.GetChild(obstacles.Transform.ChildCount - 1).Position);
    }

    [Theory]
    [InlineData(19, SurloTuning.EasyKey)]
    [InlineData(20, SurloTuning.NormalKey)]
    public void Groups_come_from_normal_from_score_20(int score, string key)
    {
        using var g = new SurloGame();
        g.WaitForStart();
        g.Manager.AddScore(score);
        var manager = g.Game.Host.Scenes.ActiveWorld!.FindEntity("Obstacles")!.GetComponent<Surlo_ObstacleManager>()!;
        Assert.Equal(key, manager.CurrentKey);
        // The group placed next is one of that key's templates: it comes out of that key's queues (which may be
        // topped up again in the same call, so the count of groups placed under the manager is what is checked).
        var placed = manager.Transform.ChildCount;
        manager.SpawnObstacle();
        Assert.Equal(placed + 1, manager.Transform.ChildCount);
    }

    [Fact]
    public void A_low_queue_is_topped_up_to_seven_once_one_instance_a_frame()
    {
        using var g = new SurloGame();
        var pool = Surlo_ObstaclePool.Instance!;
        g.RunUntil(() => pool.IsReady, 5);
        pool.random = new FixedRandom(0);
        var q = pool.poolDictionary[SurloTuning.NormalKey][0];
        Assert.Equal(SurloTuning.InitialSize, q.Count);
        pool.GetRandomFromPool(SurloTuning.NormalKey, Vector3.Zero);
        pool.GetRandomFromPool(SurloTuning.NormalKey, Vector3.Zero); // leaves 2: a top-up starts
        Assert.Single(pool.toppingUpFlags);
        var started = q.Count;
        pool.GetRandomFromPool(SurloTuning.NormalKey, Vector3.Zero); // taken while topping up: no second top-up
        Assert.Single(pool.toppingUpFlags);
        g.Game.RunFrames(2);
        Assert.InRange(q.Count, started, started + 2); // one a frame, never all at once
        g.Game.RunFrames(20);
        // The top-up filled to reserve 3 + batch 4 = 7 as it started; the take made meanwhile stays taken.
        Assert.Equal(6, q.Count);
        Assert.Empty(pool.toppingUpFlags);
    }

    sealed class FixedRandom(int value) : Random
    {
        public override int Next(int minValue, int maxValue) => value;
    }
}

static class TransformCounts
{
    public static int ChildCount(this Transform t, bool active)
    {
        var n = 0;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Entity.ActiveSelf == active)
                n++;
        return n;
    }
}
