/*
 * Builds the smallest world in which the game master, pooler and spawner can run together, for
 * tests that need exact distances and scores. The constructor makes the manager first, then the
 * pool, then the spawner that draws from it by tag, and runs one frame before handing over. Tests
 * then start the run through Manager and advance it through Game. Disposing the burrow disposes
 * the game.
 */
using System.Numerics;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;

namespace Tellimo.Burrowin.Tests;

/// <summary>
/// A bare burrow without the shell: a game master, a pooler with plain 2-deep boxes of a chosen difficulty and a
/// spawner with its default spacing, measured from a reference at z 0.
/// </summary>
internal sealed class Burrow : IDisposable
{
    public HeadlessGame Game { get; }
    public Burrowin_GameManager Manager { get; }
    public Burrowin_ObjectPooler Pooler { get; }
    public Burrowin_ObstacleSpawnerZ Spawner { get; }

    /// <summary>
    /// Shared by every test obstacle. Its depth of 2 along z enters into the front edges that the
    /// tests expect.
    /// </summary>
    static readonly Mesh Box = new MeshBuilder().AddBox(new Vector3(4, 4, 2)).Build("test box");

    public static Template Obstacle(int difficulty) =>
        Template.Build(
            "Test obstacle",
            root =>
            {
                root.AddComponent<MeshRenderer>().Mesh = Box;
                root.AddComponent<Burrowin_Obstacle>().difficulty = difficulty;
            }
        );

    public Burrow(int difficulty = 1, int poolSize = 12, Action<Burrowin_ObstacleSpawnerZ>? configure = null)
    {
        Log.WriteToConsole = false;
        Game = new HeadlessGame();
        Manager = new Entity("GameManager").AddComponent<Burrowin_GameManager>();
        Pooler = (Burrowin_ObjectPooler)
            new Entity("ObjectPooler").Attach(
                new Burrowin_ObjectPooler
                {
                    pools =
                    [
                        new()
                        {
                            tag = "Obstacle1",
                            template = Obstacle(difficulty),
                            size = poolSize,
                        },
                    ],
                }
            );
        var reference = new Entity("Reference");
        var spawner = new Burrowin_ObstacleSpawnerZ { poolTags = ["Obstacle1"], player = reference.Transform };
        // Runs before the spawner is attached, so a test's count, jitter or seed is in place when
        // the first obstacles are laid out.
        configure?.Invoke(spawner);
        Spawner = (Burrowin_ObstacleSpawnerZ)new Entity("Spawner").Attach(spawner);
        Game.RunFrames(1);
    }

    /// <summary>
    /// In the order of Spawner.Active, which is not sorted here: a recycled obstacle may be the
    /// farthest and still come first.
    /// </summary>
    public float[] FrontEdges => [.. Spawner.Active.Select(Spawner.FrontEdge)];

    public void Dispose() => Game.Dispose();
}
