using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics2D;
using Tellimo.Engine.UI;
using Tellimo.ZQ;
using static Tellimo.Stellune.StelluneTuning;

namespace Tellimo.Stellune;

/// <summary>Builds the game scene: camera, skies, terrain, glider spawn, sound and the pop-up interface.</summary>
public static class StelluneScene
{
    /// <summary>The parts a test or the shell link reaches for.</summary>
    public sealed record Parts(
        ZQ_GameManager Game,
        ZQ_DuneGenerationManager Dunes,
        ZQ_DynamicCameraOffset Camera,
        ZQ_AudioManager Audio,
        ZQ_EnvSkinsManager Environment
    );

    public static Parts Build(World world)
    {
        StelluneTemplates.Register();

        var camera = BuildCamera();
        var environment = BuildEnvironment();
        BuildLeftCliff();

        var spawn = new Entity("PlayerSpawnPoint");
        spawn.Transform.Position = new Vector3(SpawnPoint, StelluneArt.GliderZ);

        var listener = new Entity("Listener");
        listener.Transform.Position = new Vector3(SpawnPoint.X, 0, -10);
        listener.AddComponent<AudioListener>();
        var follower = listener.AddComponent<ZQ_BallFollower>();

        var audio = new Entity("ZQ_AudioManager").AddComponent<ZQ_AudioManager>();
        audio.audioClips = StelluneSounds.Clips();
        audio.music = StelluneSounds.Music();

        var dunes = new Entity("DuneGeneration").AddComponent<ZQ_DuneGenerationManager>();
        dunes.allZoneConfigSettings = DuneConfig();
        dunes.mainCamera = camera.Camera ?? camera.GetComponent<Camera>();

        var game = new Entity("ZQ_GameManager").AddComponent<ZQ_GameManager>();
        game.zqStats = Stats();
        game.camTargetGroup = camera;
        game.playerFollower = follower;
        game.playerSpawnPoint = spawn.Transform;
        game.currentScoreText = BuildPopup();
        BuildHint(game);

        return new Parts(game, dunes, camera, audio, environment);
    }

    static ZQ_DynamicCameraOffset BuildCamera()
    {
        var e = new Entity("Main Camera") { Tag = "MainCamera" };
        e.Transform.Position = new Vector3(SpawnPoint.X + 8, 0, -50);
        var cam = e.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = BaseOrthoSize;
        cam.NearClip = 0.1f;
        cam.FarClip = 200;
        cam.ClearFlags = CameraClear.Color;
        cam.BackgroundColor = StellunePalette.Dusk.SkyHorizon;
        cam.AllowFog = false;
        cam.AllowShadows = false;
        var follow = e.AddComponent<ZQ_DynamicCameraOffset>();
        follow.smoothSpeed = CameraSmoothTime;
        follow.yOffset = CameraYOffset;
        follow.lookAheadDistance = LookAheadDistance;
        follow.baseOrthoSize = BaseOrthoSize;
        follow.maxExtraSize = MaxExtraSize;
        follow.zoomThresholdY = ZoomThresholdY;
        follow.maxHeight = MaxZoomHeight;
        follow.sizeAdjustSpeed = SizeAdjustSpeed;
        follow.groundLevel = GroundLevel;
        return follow;
    }

    /// <summary>How far ahead of the camera the moon hangs, in world units.</summary>
    const float MoonAhead = 9;

    /// <summary>Three skies, one chosen at random: gradient, stars, moon and two ridges of far dunes.</summary>
    static ZQ_EnvSkinsManager BuildEnvironment()
    {
        var root = new Entity("Environment");
        var variants = new Entity[StellunePalette.Skies.Length];
        for (var i = 0; i < variants.Length; i++)
        {
            var look = StellunePalette.Skies[i];
            var v = new Entity("Sky" + look.Name, root);
            v.AddComponent<EnvLookActivator>().dunes = look.Dunes;

            var sky = new Entity("SkyGradient", v);
            sky.AddComponent<SkyBackdrop>();
            Draw(sky, StelluneArt.Gradient(look.SkyTop, look.SkyMiddle, look.SkyHorizon), StelluneArt.Flat());

            Tiles(
                v,
                "Stars",
                StelluneArt.StarsZ,
                StarFollow,
                k => StelluneArt.Stars(RidgeTileWidth, -4, 58, 220, 11 + k * 7 + i * 100, look.Stars, look.StarBrightness),
                StelluneArt.Glow()
            );

            // Kept in the middle of the sky, clear of the settings button at the top right whatever the zoom.
            var moon = new Entity("Moon", v);
            moon.Transform.Position = new Vector3(SpawnPoint.X + MoonAhead, 10.5f, StelluneArt.MoonZ);
            var drift = moon.AddComponent<ZQ_FollowCam>();
            drift.parallaxFactor = 1;
            drift.xOffset = MoonAhead;
            drift.smoothSpeed = 2;
            Draw(moon, StelluneArt.Moon(1.9f, look.Moon), StelluneArt.Flat());
            var halo = new Entity("Halo", moon);
            halo.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
            Draw(halo, StelluneArt.Halo(1.85f, 6f, look.Moon.WithAlpha(0.35f)), StelluneArt.Soft());

            Tiles(
                v,
                "FarRidge",
                StelluneArt.FarRidgeZ,
                FarRidgeParallax,
                k => StelluneArt.Ridge(RidgeTileWidth, -9, 9, 3 + i, look.FarRidge, Color.Lerp(look.FarRidge, look.SkyHorizon, 0.25f)),
                StelluneArt.Flat()
            );
            Tiles(
                v,
                "NearRidge",
                StelluneArt.NearRidgeZ,
                NearRidgeParallax,
                k => StelluneArt.Ridge(RidgeTileWidth, -11, 6, 17 + i, look.NearRidge, look.NearRidge * 0.8f),
                StelluneArt.Flat()
            );
            v.SetActive(false);
            variants[i] = v;
        }
        var manager = root.AddComponent<ZQ_EnvSkinsManager>();
        manager.envSkins = variants;
        return manager;
    }

    /// <summary>A layer of three tiles that leap-frog round the camera (the same art in each: it repeats seamlessly).</summary>
    static void Tiles(Entity parent, string name, float z, float parallax, Func<int, Mesh> art, Material material)
    {
        var layer = new Entity(name, parent);
        layer.Transform.Position = new Vector3(SpawnPoint.X + 8, 0, z);
        var parallaxer = layer.AddComponent<ZQ_Parallax>();
        parallaxer.parallaxEffect = parallax;
        parallaxer.width = RidgeTileWidth;
        var mesh = art(0);
        for (var k = 0; k < 3; k++)
        {
            var tile = new Entity(name + "Tile" + k, layer);
            parallaxer.spriteShapeRenderer.Add(Draw(tile, mesh, material));
        }
    }

    /// <summary>
    /// The rock the run starts from: it closes the terrain on the left, and is not ground to land on. It leans back
    /// and ends below the top of the first view, so the run starts beside a cliff with sky above it rather than a slab;
    /// its wall reaches well above what is drawn, so nothing flies back over it. A glider left alone rolls back down
    /// the first dune and comes to rest against the wall, so the wall stays off the ground layer: taken for ground,
    /// its normal would turn the slope push straight down into the sand, and holding would never get the glider going.
    /// </summary>
    static void BuildLeftCliff()
    {
        var cliff = new Entity("LeftStop") { Layer = StelluneTemplates.CliffLayer };
        var b = new MeshBuilder();
        const float top = 11f,
            lean = 2.5f,
            rim = 0.45f,
            face = 1.6f;
        // A dark rock in the distant hills' hue sits before any of the skies; its lit face and rim give it depth.
        b.Color(Color.Hex("#3f3149")).AddQuad(new(-80, -40, 0.1f), new(-80, top, 0.1f), new(-lean, top, 0.1f), new(0, -40, 0.1f));
        b.Color(Color.Hex("#57425f"))
            .AddQuad(new(-face, -40, 0.05f), new(-lean - face, top, 0.05f), new(-lean, top, 0.05f), new(0, -40, 0.05f));
        b.Color(Color.Hex("#7d6283")).AddQuad(new(-80, top - rim, 0), new(-80, top, 0), new(-lean, top, 0), new(-lean, top - rim, 0));
        Draw(cliff, b.Build("cliff"), StelluneArt.Flat());
        var wall = cliff.AddComponent<EdgeCollider2D>();
        wall.SetPoints([new Vector2(0, -6), new Vector2(0, 60), new Vector2(-80, 60)]);
        wall.Friction = 0;
        wall.LinkNeighbours = false;
    }

    static MeshRenderer Draw(Entity e, Mesh mesh, Material material)
    {
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.CastShadows = false;
        r.ReceiveShadows = false;
        return r;
    }

    static Label BuildPopup()
    {
        var canvas = UiBuilder.Canvas("StelluneCanvas", 10);
        var ui = new UiBuilder(canvas.Entity);
        var shadow = ui.Label(
            "ScorePopupShadow",
            "",
            Place.Top(600, 120, 303, -177),
            TextRole.Display,
            Alignment.MiddleCenter,
            StellunePalette.PopupShadow.WithAlpha(0.55f)
        );
        var label = ui.Label(
            "ScorePopup",
            "",
            Place.Top(600, 120, 300, -174),
            TextRole.Display,
            Alignment.MiddleCenter,
            StellunePalette.PopupHeight
        );
        label.FontSize = 84;
        shadow.FontSize = 84;
        var mirror = shadow.Entity.AddComponent<LabelMirror>();
        mirror.source = label;
        label.Entity.SetActive(false);
        return label;
    }

    static void BuildHint(ZQ_GameManager game)
    {
        var canvas = UiBuilder.Canvas("StelluneHintCanvas", 9);
        var ui = new UiBuilder(canvas.Entity);
        var hint = ui.Label(
            "HowToPlay",
            "Hold to push down the slopes  ·  let go to fly  ·  land going downhill",
            Place.Bottom(1100, 60, 0, 36),
            TextRole.Heading,
            Alignment.MiddleCenter,
            Color.White.WithAlpha(0.92f)
        );
        var fade = hint.Entity.AddComponent<HintFade>();
        fade.game = game;
        fade.label = hint;
    }
}
