/*
 * Registers a scene that shows the HUD over a generated island without a real match behind it.
 * Build creates the island, places a camera and a practice target along the same heading, then
 * fills a DemoSource with the camera, map, shrinking area and battle royale state. The view is
 * built from that source, so those fields are set before HudBuilder.Build runs. HudDemo and
 * MapBinding then sit on the view's entity and keep working on the same source.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Shooter.Content.Island;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.UI.Hud.Demo;

/// <summary>The HUD over the island, fed by a scripted match: for looking at it in the window.</summary>
public static class HudScene
{
    public const string SceneName = "VarnholtHud";

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    static void Build(World world)
    {
        var island = IslandScene.Create(world, IslandScene.DefaultSeed, IslandScene.PracticeSize, IslandScene.AreaCount);
        IslandScene.Light(world, island.Generator);
        IslandKit.CreateClouds(island.Generator.Center, island.Generator.Dimensions.X);
        island.Zone.Activate();

        var (eye, yaw) = IslandScene.GroundEye(island.Generator);
        var camera = new Entity("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.FieldOfView = 60;
        camera.FarClip = 2500;
        camera.NearClip = 0.3f;
        // Turns the yaw in degrees into a flat unit direction: yaw 0 gives (0, 0, 1) and yaw 90
        // gives (1, 0, 0). Camera and target both hang off it, so they stay in line.
        var forward = new Vector3(MathF.Sin(yaw * MathF.PI / 180), 0, MathF.Cos(yaw * MathF.PI / 180));
        // Over the player's shoulder and a little above, looking down the street.
        camera.Transform.Position = eye - forward * 3 + new Vector3(0, 3.5f, 0);
        camera.Transform.EulerAngles = new Vector3(10, yaw, 0);
        var target = new Entity("Practice Target");
        target.MoveToWorld(world);
        target.Transform.Position = eye + forward * 14 + new Vector3(0, 0.8f, 0);

        var source = new DemoSource { Camera = camera };
        var dims = island.Map.WorldDimensions;
        source.Map = new HudMap(island.Map.MapTexture, island.Map.Transform.Position, new Vector2(dims.X, dims.Y));
        source.MatchState.ShrinkingArea = new ShrinkingAreaZone(island.Zone);
        source.MatchState.Royale = new DemoBattleRoyale();
        var view = HudBuilder.Build(source);
        var demo = view.Entity.AddComponent<HudDemo>();
        demo.Source = source;
        demo.View = view;
        demo.Target = target.Transform;
        demo.Setup(eye, yaw);
        view.Entity.AddComponent<MapBinding>().Bind(source, island.Map);
    }

    /// <summary>The map's picture is made anew on each regeneration: keep the source's copy current.</summary>
    sealed class MapBinding : Component
    {
        /// <summary>
        /// Null until Bind is called; until then OnUpdate does nothing.
        /// </summary>
        DemoSource? source;
        SceneMap? map;

        public void Bind(DemoSource s, SceneMap m)
        {
            source = s;
            map = m;
        }

        protected override void OnUpdate()
        {
            // Replacing the map only when the texture differs avoids a new copy each frame.
            if (source?.Map is { } current && map is not null && current.Texture != map.MapTexture)
                source.Map = current with { Texture = map.MapTexture };
        }
    }
}
