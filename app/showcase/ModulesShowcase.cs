using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;
using Tellimo.Modules.Outline;
using Tellimo.Netcode;

namespace Tellimo.App.Showcase;

/// <summary>
/// The shared modules on show: a jointed figure animated by the networked animation graph (walk and idle blended by
/// speed, a torso-masked wave that cross-fades in and out, an additive look-around), and an outlined crate whose red
/// halo shows through the wall in front of it, while the lamp on top, marked to be ignored, has none.
/// </summary>
public static class ModulesShowcase
{
    public const string SceneName = "ModulesShowcase";

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    static void Build(World world)
    {
        var settings = RenderSettings.Current;
        settings.Fog = true;
        settings.FogStart = 18;
        settings.FogEnd = 60;
        settings.FogColor = Color.Hex("#c9d8e6");
        var sun = new Entity("Sun");
        sun.Transform.EulerAngles = new Vector3(48, -40, 0);
        sun.AddComponent<Light>().Intensity = 1;
        var camera = new Entity("Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0.2f, 2.1f, -6.2f);
        camera.Transform.EulerAngles = new Vector3(9, 0, 0);
        camera.AddComponent<Camera>().FieldOfView = 50;

        ShowcaseSet.Ground();
        ShowcaseSet.Crate(new Vector3(1.9f, 0, 0.9f));
        ShowcaseSet.Wall(new Vector3(1.5f, 0, -0.5f));

        if (EngineHost.Current?.GetSystem<RenderSystem>() is { } renderSystem)
            OutlineFeature.Install(renderSystem, new OutlineResources());

        new Entity("Director").AddComponent<ShowcaseDirector>();
        Caption();
    }

    static void Caption()
    {
        var theme = Theme.Current;
        var canvas = UiBuilder.Canvas("Modules Canvas");
        var ui = new UiBuilder(canvas.Entity, theme);
        var panel = ui.Panel("Panel", Place.TopLeft(460, 112, 24, -24));
        var p = ui.Under(panel);
        p.Label("Title", "<b>Shared modules</b>", Place.TopStretch(40, 24, -16), TextRole.Heading);
        p.Label("Subtitle", "Networked animation layers and the outline pass.", Place.TopStretch(28, 24, -60), TextRole.Caption);
    }

    /// <summary>Starts a single-player runner for the scene and spawns the figure once it runs.</summary>
    sealed class ShowcaseDirector : Component
    {
        NetworkRunner? runner;
        bool spawned;

        protected override void OnStart()
        {
            var id = NetworkTemplateId.FromName("ShowcaseFigure");
            runner = NetworkRunner.Create("Modules Runner", Entity.World);
            _ = runner.StartGame(
                new StartGameArgs
                {
                    Mode = GameMode.Single,
                    Templates = new Dictionary<NetworkTemplateId, Template> { [id] = ShowcaseFigure.Template() },
                }
            );
        }

        protected override void OnUpdate()
        {
            if (spawned || runner is not { IsRunning: true })
                return;
            spawned = true;
            runner.Spawn(
                NetworkTemplateId.FromName("ShowcaseFigure"),
                new Vector3(-1.5f, 0, 0.4f),
                Quaternion.CreateFromYawPitchRoll(MathF.PI * 0.9f, 0, 0)
            );
        }

        protected override void OnDestroy() => runner?.Shutdown();
    }
}
