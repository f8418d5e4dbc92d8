using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Island;

/// <summary>A headless engine with an island generated into a fresh scene, and a fingerprint of what was built.</summary>
sealed class IslandFixture : IDisposable
{
    public readonly HeadlessGame Game = new(options: new EngineOptions { Headless = true, Clock = new ManualClock(1.0 / 60) });
    public World World = null!;
    public GeneratedIsland Island = null!;

    public IslandFixture Generate(int seed, int size, int areaCount = IslandScene.AreaCount)
    {
        try
        {
            World = Game.Host.Scenes.CreateEmpty($"Island {seed}");
            Game.Host.Scenes.SetActive(World);
            Island = IslandScene.Create(World, seed, size, areaCount);
            return this;
        }
        catch
        {
            // The caller never gets the fixture to dispose, and the next test needs the engine gone.
            Dispose();
            throw;
        }
    }

    public LevelGenerator Generator => Island.Generator;

    public void Dispose() => Game.Dispose();

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
