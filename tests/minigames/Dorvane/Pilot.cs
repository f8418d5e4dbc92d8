using Tellimo.Engine;

namespace Tellimo.Dorvane.Tests;

/// <summary>
/// A scripted player that steers through the input layer only: for each car it looks at the nearest obstacle of the
/// car's colour still ahead, and presses the car's key when the car is not where that obstacle wants it (in the
/// disc's lane, out of the cube's).
/// </summary>
sealed class Pilot(DorvaneHub hub)
{
    /// <summary>Steering presses made so far.</summary>
    public int Presses;

    /// <summary>Dodge the discs too: the way to lose one on purpose.</summary>
    public bool MissDiscs;

    public void Step()
    {
        var game = hub.Master;
        if (!game.gameStarted || game.isGameOver)
            return;
        Steer(game.blueCar!, ObstacleColor.Blue, Key.A);
        Steer(game.redCar!, ObstacleColor.Red, Key.D);
    }

    void Steer(Dorvane_Car car, ObstacleColor color, Key key)
    {
        if (car.laneTween is not null)
            return;
        Dorvane_Obstacle? next = null;
        foreach (var o in hub.Spawner.activeObstacles)
            if (
                o.obstacleColor == color
                && o.Transform.Position.Z > car.Transform.Position.Z - 1
                && (next is null || o.Transform.Position.Z < next.Transform.Position.Z)
            )
                next = o;
        if (next is null)
            return;
        var inItsLane = MathF.Abs(car.TargetLane - next.Transform.Position.X) < 1;
        var wantsIt = next.obstacleType == ObstacleType.Score && !MissDiscs;
        if (inItsLane != wantsIt && !next.shouldOscillate)
        {
            Input.InjectKeyPress(key);
            Presses++;
        }
    }

    /// <summary>Plays for <paramref name="seconds"/> of game time, one frame at a time.</summary>
    public void Play(double seconds)
    {
        var frames = (int)(seconds * 60);
        for (var i = 0; i < frames && !hub.Master.isGameOver; i++)
        {
            Step();
            hub.Game.RunFrames(1);
        }
    }
}
