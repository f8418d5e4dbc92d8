/*
 * Creates a small lit, clouded island for a scene and a main camera that looks down on it from
 * beyond one corner, then hands back the island.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Shooter.Content.Island;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Content.Podium;

/// <summary>The stage of the presentation scenes: a small island under a sunny sky, seen from above one corner.</summary>
public static class Backdrop
{
    public static GeneratedIsland SmallIsland(World world, float distance, float height)
    {
        var island = IslandScene.Create(world, IslandScene.DefaultSeed, size: 9, areaCount: 3);
        IslandScene.Light(world, island.Generator);
        IslandKit.CreateClouds(island.Generator.Center, island.Generator.Dimensions.X);
        var camera = new Entity("Island Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.FarClip = 2500;
        // The camera stands off the centre towards negative X and Z and aims a tenth of height
        // above the centre: distance 140 and height 120 give a view along (140, -108, 140).
        var offset = new Vector3(-distance, height, -distance);
        camera.Transform.SetPositionAndRotation(
            island.Generator.Center + offset,
            Rotations.LookRotation(Vector3.Normalize(-offset + new Vector3(0, height * 0.1f, 0)), Vector3.UnitY)
        );
        return island;
    }
}
