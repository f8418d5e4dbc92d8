using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Content.Island;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Content;

/// <summary>
/// The drop as a passenger sees it, on the match island: the airplane circling outside the zone with the local
/// player aboard, its camera behind the seat. The mouse looks round (Esc frees it), D opens the drop window so the
/// airplane turns across the island, F closes it and sends the airplane away. Seed and size come from
/// TELLIMO_ISLAND_SEED and TELLIMO_ISLAND_SIZE, as for the island on its own.
/// </summary>
public static class AirdropScene
{
    public const string SceneName = "VarnholtAirdrop";

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    static void Build(World world)
    {
        var size = Math.Clamp(IslandScene.Setting("TELLIMO_ISLAND_SIZE", IslandScene.MatchSize), 4, 60);
        var seed = IslandScene.Setting("TELLIMO_ISLAND_SEED", IslandScene.DefaultSeed);

        var level = IslandSetup.Prepare(world);
        var templates = new Dictionary<NetworkTemplateId, Template>(level.Templates);
        AirplaneTemplates.AddTo(templates);

        var root = new Entity("Airdrop");
        root.MoveToWorld(world);
        var scene = root.AddComponent<Scene>();
        var camera = new Entity("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Entity.MoveToWorld(world);
        camera.FieldOfView = 60;
        camera.FarClip = 2500;
        camera.NearClip = 0.5f;
        var sceneCamera = new Entity("SceneCamera", root).AddComponent<SceneCamera>();
        sceneCamera._camera = camera;
        camera.Entity.AddComponent<Tellimo.Engine.Audio.AudioListener>();
        scene.Context.Camera = sceneCamera;
        scene.Context.HasInput = true;

        var runner = NetworkRunner.Create("Airdrop Runner", world);
        _ = runner.StartGame(new StartGameArgs { Mode = GameMode.Single, Templates = templates });
        IslandSetup.Generate(level, seed, size, IslandScene.AreaCount);
        var (zone, _) = IslandSetup.SpawnServerObjects(runner, level, IslandScene.AreaCount);
        IslandScene.Light(world, level.Generator);
        IslandKit.CreateClouds(level.Generator.Center, level.Generator.Dimensions.X);
        zone.Activate();
        zone.Pause(true);

        scene.Context.Runner = runner;
        scene.Context.LocalPlayerRef = scene.Context.ObservedPlayerRef = runner.LocalPlayer;

        var (position, rotation) = Airplane.SpawnPose(zone.Center, zone.Radius, 20, 80, GlobalRandom.Value, GlobalRandom.Value);
        var airplane = runner.Spawn(AirplaneTemplates.AirplaneId, position, rotation).GetComponent<Airplane>()!;
        airplane.Zone = zone;
        var passenger = runner.Spawn(AirplaneTemplates.PassengerId, inputAuthority: runner.LocalPlayer).GetComponent<AirplaneAgent>()!;
        passenger.Airplane = airplane;
        root.AddComponent<AirdropKeys>().Airplane = airplane;
        Input.CursorLocked = true;
        Input.CursorVisible = false;
    }
}

/// <summary>The viewer's keys: D opens the drop window, F closes it, Esc frees or takes the mouse.</summary>
public sealed class AirdropKeys : Component
{
    public Airplane? Airplane;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            Input.CursorLocked = !Input.CursorLocked;
            Input.CursorVisible = !Input.CursorLocked;
        }
        if (Airplane is not { Object.IsValid: true } airplane)
            return;
        if (Input.GetKeyDown(Key.D))
            airplane.ActivateDropWindow();
        if (Input.GetKeyDown(Key.F))
            airplane.DeactivateDropWindow();
    }
}
