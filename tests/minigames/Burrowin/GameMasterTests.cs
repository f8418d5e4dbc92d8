/*
 * Pins down the rules of speed, distance and score on a bare Burrow, without the scene or the
 * shell's interface. Tests call the manager directly or start a run and step the clock, then
 * compare with worked numbers. Several cut the spawner down to one obstacle so that obstacle
 * bonuses do not mix with distance points.
 */
namespace Tellimo.Burrowin.Tests;

public sealed class GameMasterTests
{
    [Theory]
    [InlineData(0, 10)]
    [InlineData(60, 18.32f)]
    [InlineData(180, 26.64f)]
    [InlineData(1000, 44.46f)]
    public void Speed_grows_with_the_log_of_the_distance(float distance, float speed)
    {
        using var b = new Burrow();
        // The rows fit 10 + 12 * ln(1 + distance / 60). At 60 that is 10 + 12 * ln 2 = 18.32, and
        // at 180 it is 10 + 12 * ln 4 = 26.64.
        Assert.Equal(speed, b.Manager.SpeedAt(distance), 2);
    }

    [Fact]
    public void The_run_starts_at_speed_10_and_reaches_18_32_at_distance_60()
    {
        using var b = new Burrow(configure: s => s.obstacleCount = 1);
        b.Manager.StartGame();
        Assert.Equal(10, b.Manager.JetSpeed);
        b.Game.RunFrames(1);
        Assert.Equal(0, b.Manager.Score);
        b.Game.RunUntil(() => b.Manager.DistanceTraveled >= 60, 10);
        // The speed follows the distance within one frame's travel.
        Assert.InRange(b.Manager.JetSpeed, 18.32f, 18.32f + 0.06f);
    }

    [Fact]
    public void With_default_spacing_and_difficulty_1_the_score_at_distance_100_is_35()
    {
        using var b = new Burrow(difficulty: 1);
        // The first front edge lies at 30 and the rest follow 14 apart, so the twelfth is at 30 +
        // 11 * 14 = 184. Each pays 7 units after its front edge reaches the craft, hence 37 for
        // the first; the sixth would pay at 107.
        Assert.Equal([30f, 44, 58, 72, 86, 100, 114, 128, 142, 156, 170, 184], b.FrontEdges.Select(e => MathF.Round(e)));
        b.Manager.StartGame();
        b.Game.RunUntil(() => b.Manager.DistanceTraveled >= 100, 20);
        // 10 distance points and five obstacles passed (at distance 37, 51, 65, 79 and 93), 5 points each.
        Assert.Equal(35, b.Manager.Score);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5)]
    [InlineData(3, 15)]
    [InlineData(5, 25)]
    [InlineData(6, 0)]
    public void An_obstacle_pays_five_per_difficulty_from_1_to_5(int difficulty, int points)
    {
        using var b = new Burrow();
        b.Manager.AddObstacleBonusByDifficulty(difficulty);
        // Difficulty 6 lies outside the range and pays nothing; it is not capped to 25.
        Assert.Equal(points, b.Manager.Score);
    }

    [Fact]
    public void Extra_distance_counts_its_points_and_a_long_frame_counts_every_mark_it_crosses()
    {
        using var b = new Burrow(configure: s => s.obstacleCount = 1);
        b.Manager.AddDistance(5, true);
        // The first 5 units pay nothing yet but are kept: with the next 25 the total reaches 30
        // and crosses the marks at 10, 20 and 30, one point each.
        b.Manager.AddDistance(25, true);
        Assert.Equal((30f, 3), (b.Manager.DistanceTraveled, b.Manager.Score));
        // A negative amount is ignored, so the distance never runs backwards here.
        b.Manager.AddDistance(-4, true);
        Assert.Equal(30f, b.Manager.DistanceTraveled);

        b.Manager.baseSpeed = 70;
        b.Manager.StartGame(); // the score starts again at 0; the distance stays
        b.Game.Host.Step(0.3); // 21 units in one frame: from 30 to 51 crosses two marks
        // The marks at 40 and 50 pay one point each. The distance kept from before the start earns
        // nothing again.
        Assert.Equal(2, b.Manager.Score);
    }

    [Fact]
    public void After_the_end_nothing_moves_nothing_pays_and_a_second_end_does_nothing()
    {
        using var b = new Burrow();
        b.Manager.StartGame();
        b.Game.Run(1);
        var ended = 0;
        Burrowin_GameManager.GameoverEvent += () => ended++;
        b.Manager.Gameover();
        b.Manager.Gameover();
        // Taken after the end, so any later change must come from the calls or the five seconds of
        // frames below.
        var (score, distance, edges) = (b.Manager.Score, b.Manager.DistanceTraveled, b.FrontEdges);
        b.Manager.AddScore(10);
        b.Manager.AddObstacleBonusByDifficulty(2);
        b.Manager.AddDistance(50, true);
        b.Game.Run(5);
        Assert.Equal(1, ended);
        Assert.Equal((score, distance), (b.Manager.Score, b.Manager.DistanceTraveled));
        Assert.Equal(edges, b.FrontEdges);
        // The shell gets one report although Gameover was called twice.
        Assert.Single(BurrowinShell.Reports);
    }
}
