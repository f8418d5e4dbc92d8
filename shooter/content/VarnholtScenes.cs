using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Modes;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI;
using TellimoSDK.Scripts.UI;

namespace Tellimo.Shooter.Content;

/// <summary>The shooter's scenes: the start scene, the loading screen, the menu and the two match scenes.</summary>
public static class VarnholtScenes
{
    public const string StartScene = "Varnholt-Scene";
    public const string LoadingScene = "Varnholt-LoadingScene";
    public const string MenuScene = "Varnholt-Menu";
    public const string GameScene = "Varnholt-GameScene";
    public const string TrainingScene = "Varnholt-TrainingGrounds";
    public const string ServerScene = "Varnholt-Server";

    public static void Register()
    {
        SceneCatalog.Register(StartScene, _ => new Entity("Loader").AddComponent<Loader>());
        SceneCatalog.Register(LoadingScene, BuildLoading);
        SceneCatalog.Register(MenuScene, MenuBuilder.Build);
        SceneCatalog.Register(GameScene, w => BuildMatch(w, trainingGround: false), VarnholtDefaults.GameScenePath);
        SceneCatalog.Register(TrainingScene, w => BuildMatch(w, trainingGround: true), VarnholtDefaults.TrainingScenePath);
        SceneCatalog.Register(Gameplay.UI_SCENE_NAME, BuildGameplayUI);
        SceneCatalog.Register(ServerScene, _ => new Entity("StandaloneManager").AddComponent<StandaloneManager>());
    }

    static void BuildLoading(World world)
    {
        var canvas = UiBuilder.Canvas("LoadingCanvas", sortOrder: 100);
        // The screen is made transparent and both of its fades start from the alpha they find, so no frame shows it
        // before its fade in has begun, and the fade out goes from wherever the fade in got to.
        var group = canvas.Entity.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        var b = new UiBuilder(canvas.Entity);
        b.Image("Backdrop", Place.Stretch(), Color.Hex("#0C1016"));
        b.Label("Title", "VARNHOLT", Place.Center(600, 90, 0, 80), TextRole.Display, Alignment.MiddleCenter);
        var screen = new Entity("LoadingScene").AddComponent<LoadingScene>();
        screen.FadeInFader = Fader(canvas.Entity, "FadeIn", group, toAlpha: 1);
        screen.FadeOutFader = Fader(canvas.Entity, "FadeOut", group, toAlpha: 0);
        screen.StatusLabel = b.Label(
            "Status",
            "Loading",
            Place.Center(800, 50, 0, -20),
            TextRole.Heading,
            Alignment.MiddleCenter,
            Color.Hex("#7FA05A")
        );
        screen.DescriptionLabel = b.Label("Description", "", Place.Center(900, 40, 0, -70), TextRole.Caption, Alignment.MiddleCenter);
        b.Label("Hint", "Esc to leave", Place.BottomRight(240, 40, -32, 24), TextRole.Caption, Alignment.MiddleRight);
        var dialog = b.Dialog("LeaveDialog", 560, 300);
        var d = b.Under(dialog);
        d.Label("Title", "Leave?", Place.TopStretch(56, 32, -28), TextRole.Heading, Alignment.MiddleCenter);
        d.Label("Message", "Stop and go back to the menu?", Place.Stretch(32, 100, 32, 96), TextRole.Body, Alignment.MiddleCenter);
        d.Button("Yes", "YES", () => screen.CloseDialog(leave: true), Place.Bottom(180, 60, -100, 28), ButtonStyle.Danger);
        d.Button("No", "NO", () => screen.CloseDialog(leave: false), Place.Bottom(180, 60, 100, 28), ButtonStyle.Secondary);
        screen.Dialog = dialog.Entity.Parent;
    }

    static UIFader Fader(Entity parent, string name, CanvasGroup group, float toAlpha)
    {
        var fader = new Entity(name, parent).AddComponent<UIFader>();
        fader.Group = group;
        fader.Direction = UIFader.EFadeDirection.FadeOut;
        fader.FadeOutValue = toAlpha;
        fader.Duration = UI.LoadingScene.FadeSeconds;
        fader.ResetOnDisable = false;
        fader.Enabled = false;
        return fader;
    }

    /// <summary>
    /// A match scene: the island generated from the session's seed, its light and sky, the root with the
    /// networked game root as a child, and the camera the local agent drives.
    /// </summary>
    static void BuildMatch(World world, bool trainingGround)
    {
        var itemBox = ShooterTemplates.Network.TryGetValue(Agents.AgentTemplates.ItemBoxId, out var box)
            ? box.Root.GetComponent<NetworkObject>()
            : null;
        var level = MatchLevel.Create(world, itemBox);
        IslandScene.Light(world, level.Level.Generator);
        var root = new Entity("Gameplay");
        root.AddComponent<Gameplay>();
        var game = new Entity("NetworkGame", root);
        // The game root reaches every peer wherever its player stands: the seed and the players come with it.
        game.AddComponent<NetworkObject>().IsGlobal = true;
        var networkGame = game.AddComponent<NetworkGame>();
        if (trainingGround)
            networkGame._gameplayModePrefab = GameplayModeTemplates.TrainingId;
        var invoker = new Entity("SortedUpdateInvoker", root);
        invoker.AddComponent<NetworkObject>();
        invoker.AddComponent<SortedUpdateInvoker>();
        new Entity("ObjectCache", root).AddComponent<ObjectCache>();
        new Entity("Backfill", root).AddComponent<Backfill>();
        new Entity("SceneAudio", root).AddComponent<SceneAudio>();
        Podium.MatchPresentation.Add(root);
        new Entity("SceneInput", root).AddComponent<SceneInput>();
        Bots.BotScene.Add(root, trainingGround);

        var camera = new Entity("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.FieldOfView = Agent.DefaultFieldOfView;
        camera.NearClip = 0.2f;
        camera.FarClip = 1500;
        // Until an agent takes it over, the camera looks over the island from above its middle.
        camera.Transform.Position = new Vector3(200, 120, 40);
        camera.Transform.EulerAngles = new Vector3(30, 0, 0);
        var sceneCamera = new Entity("SceneCamera", root).AddComponent<SceneCamera>();
        sceneCamera._camera = camera;
        sceneCamera._audioListener = camera.Entity.AddComponent<AudioListener>();
        sceneCamera._shakeEffect = camera.Entity.AddComponent<ShakeEffect>();
        var match = new Entity("Match Controls").AddComponent<MatchControls>();
        match.CameraTransform = camera.Transform;

        // Opened on its own (a developer's "--scene"), the scene starts a session of one in itself, with the bots of
        // the mode last chosen in the menu.
        new Entity("StandaloneManager")
            .AddComponent<StandaloneManager>()
            .DefaultConfiguration = new SessionRequest
        {
            GameMode = GameMode.Single,
            DisplayName = trainingGround ? "Training Grounds" : "Standalone",
            GameplayType = EGameplayType.Deathmatch,
            MaxPlayers = trainingGround ? 10 : 8,
        };

        // The island's sky, sun, haze and ambient light are what the scene keeps when it activates.
        new Entity("RenderSettingsUpdater")
            .AddComponent<RenderSettingsUpdater>()
            .Capture(RenderSettings.Of(world));
    }

    /// <summary>
    /// The match's UI scene: the gameplay UI service with its views, moved into the match scene when it activates.
    /// A dedicated server without a window never opens a view, so its scene stays empty.
    /// </summary>
    static void BuildGameplayUI(World world)
    {
        if (!ApplicationSettings.IsBatchServer)
            Tellimo.Shooter.UI.Hud.HudBuilder.BuildGameplayUI();
    }
}
