using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Storage;
using Tellimo.Engine.UI;
using T = Tellimo.ColourSwap.ColourSwapTuning;

namespace Tellimo.ColourSwap;

/// <summary>
/// Drives the player group forward every physics step and scores each wall passed: the wall's "success" trigger
/// counts it, stores the score and the best, lays the next wall and floor piece 100 units on and speeds up a little.
/// </summary>
public sealed class PlayerLogic : Component, ITriggerListener
{
    public Rigidbody? rb;
    public float speed = T.StartSpeed;
    public int score;
    public Label? scoreText;
    public AudioSource? successSound;

    /// <summary>Continues taken in the current game; each one shifts the track 100 units on.</summary>
    public static int collision;

    /// <summary>Raised with the new score when a wall is passed, for the effects.</summary>
    public static event Action<int>? Scored;

    static PlayerLogic() =>
        StaticState.Register(() =>
        {
            collision = 0;
            Scored = null;
        });

    protected override void OnStart()
    {
        var scenes = EngineHost.Current!.Scenes;
        successSound = scenes.FindEntity(ColourSwapScene.SuccessSound)?.GetComponent<AudioSource>();
        scoreText = scenes.FindEntity(ColourSwapScene.CanvasName)?.Find("gameplayUI/score")?.GetComponent<Label>();
        score = Preferences.GetInt(Prefs.LastScore, 0);
        ShowScore();
        if (collision > 0)
        {
            PlaceNext();
            speed = score / 100f + T.StartSpeed;
        }
    }

    protected override void OnFixedUpdate()
    {
        var body = rb is not null && rb.IsAlive() ? rb.Transform : Transform;
        body.Position += new Vector3(0, 0, speed);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Entity.Name != ColourSwapScene.SuccessName)
            return;
        score++;
        Preferences.SetInt(Prefs.LastScore, score);
        // A missing best is no best at all: the first run's first wall is a record.
        if (Preferences.GetInt(Prefs.BestScore, 0) < score)
            Preferences.SetInt(Prefs.BestScore, score);
        ShowScore();
        PlaceNext();
        other.Entity.Parent?.Destroy(T.PassedWallLifetime);
        var behind = Transform.Position.Z - T.FloorKeptBehind;
        foreach (var floor in EngineHost.Current!.Scenes.FindAllWithTag(ColourSwapScene.FloorTag))
            if (floor.Transform.Position.Z < behind)
                floor.Destroy();
        successSound?.Play();
        speed += T.SpeedPerWall;
        Scored?.Invoke(score);
    }

    void ShowScore()
    {
        if (scoreText is not null)
            scoreText.Text = "SCORE: " + score;
    }

    // The next wall 100 units past the one just passed, and the floor piece that carries the player to it.
    void PlaceNext()
    {
        var at = (score + collision) * T.WallSpacing;
        var scenes = EngineHost.Current!.Scenes;
        if (
            Resources.Load<Template>(ColourSwapScene.ObstacleResource) is { } wall
            && scenes.FindEntity(ColourSwapScene.ObstaclesName) is { } walls
        )
            wall.Instantiate(walls.Transform).Transform.LocalPosition = new Vector3(0, T.PieceHeight, at + T.FirstWallOffset);
        if (
            Resources.Load<Template>(ColourSwapScene.FloorResource) is { } floor
            && scenes.FindEntity(ColourSwapScene.FloorPlanesName) is { } floors
        )
            floor.Instantiate(floors.Transform).Transform.LocalPosition = new Vector3(0, T.PieceHeight, at);
    }
}
