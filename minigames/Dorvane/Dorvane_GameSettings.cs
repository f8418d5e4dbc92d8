namespace Tellimo.Dorvane;

/// <summary>One spacing row: waves are <see cref="minDistance"/> apart until the match has run <see cref="time"/> seconds.</summary>
public sealed class ObstaclesDistanceConfig
{
    public float minDistance;
    public float time;
    public int minOscillationObstacleGap = 3;
    public int maxOscillationObstacleGap = 5;

    public ObstaclesDistanceConfig() { }

    public ObstaclesDistanceConfig(float time, float minDistance)
    {
        this.time = time;
        this.minDistance = minDistance;
    }
}

/// <summary>The game's settings asset: the speed ramp and the obstacle rules, shared by the game master and the spawner.</summary>
public sealed class Dorvane_GameSettings
{
    public float initialSpeed = 150;
    public float maxSpeed = 500;
    public float speedIncrementTime = 150;

    public int MaxRepeats = 3;
    public List<ObstaclesDistanceConfig> obstaclesDistanceConfig = [];
    public float startOscillationTime = 120;
    public float oscillationSpeed = 120;
    public float oscillationPause = 0.2f;

    /// <summary>The settings the scene uses: the defaults with the spacing rows and sweep values of the tuning table.</summary>
    public static Dorvane_GameSettings ForScene()
    {
        var settings = new Dorvane_GameSettings
        {
            initialSpeed = DorvaneTuning.InitialSpeed,
            maxSpeed = DorvaneTuning.MaxSpeed,
            speedIncrementTime = DorvaneTuning.SpeedIncrementTime,
            MaxRepeats = DorvaneTuning.MaxRepeats,
            startOscillationTime = DorvaneTuning.StartSweepTime,
            oscillationSpeed = DorvaneTuning.SweepSpeed,
            oscillationPause = DorvaneTuning.SweepPause,
        };
        foreach (var (time, distance) in DorvaneTuning.WaveSpacing)
            settings.obstaclesDistanceConfig.Add(
                new ObstaclesDistanceConfig(time, distance)
                {
                    minOscillationObstacleGap = DorvaneTuning.MinSweepGap,
                    maxOscillationObstacleGap = DorvaneTuning.MaxSweepGap,
                }
            );
        return settings;
    }
}

public enum ObstacleType
{
    Score = 0,
    Damage = 1,
}

public enum ObstacleColor
{
    Red = 0,
    Blue = 1,
}
