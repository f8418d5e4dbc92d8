using System.Globalization;
using System.Numerics;
using System.Text;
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
        World = Game.Host.Scenes.CreateEmpty($"Island {seed}");
        Game.Host.Scenes.SetActive(World);
        Island = IslandScene.Create(World, seed, size, areaCount);
        return this;
    }

    public LevelGenerator Generator => Island.Generator;

    /// <summary>Every block (kind, place, turn, mirror) and connector, and every networked object to spawn, in order.</summary>
    public string Fingerprint()
    {
        var text = new StringBuilder();
        foreach (var child in Generator.Transform.Children)
        {
            var t = child.Transform;
            var kind = child.Entity.GetComponent<LevelBlock>()?.Kind ?? child.Entity.Name;
            text.Append(CultureInfo.InvariantCulture, $"{kind} {t.LocalPosition:F4} {t.LocalRotation:F4} {t.LocalScale.X}\n");
        }
        foreach (var o in Generator.ObjectsToSpawn)
            text.Append(CultureInfo.InvariantCulture, $"spawn {o.Prefab.Entity.Name} {o.Position:F4} {o.Height} {o.AreaID}\n");
        return text.ToString();
    }

    public void Dispose() => Game.Dispose();

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
