/*
 * Puts together the whole playable scene in code, with lanes, distances and camera values taken
 * from DorvaneTuning. Build is the entry point: it registers the obstacle templates, sets the
 * lighting, creates the gameplay manager and then hands it the cars, spawner, audio and hints that
 * the private helpers make. Templates and the car, disc and cube materials are static and outlive
 * a scene, while entities and the roadside materials are created anew on each call. Several
 * helpers keep an entity inactive until its components are set up, and pools refer to their
 * templates by the key that TemplateKey forms.
 */
using System.Numerics;
using Tellimo.Dorvane.Art;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.UI;
using P = Tellimo.Dorvane.Art.DorvanePalette;
using T = Tellimo.Dorvane.DorvaneTuning;

namespace Tellimo.Dorvane;

/// <summary>Builds the game's scene: the road and its surroundings, the two cars, the spawner and its pools, sound, hints and the shell.</summary>
public static class DorvaneScene
{
    /// <summary>Content keys of the four obstacle templates; the pool of a colour at index k holds type k.</summary>
    public static string TemplateKey(ObstacleColor color, ObstacleType type) => $"Dorvane/{color}{type}";

    public static Dorvane_GameplayManager Build(World world)
    {
        // The pools made further down hold only a template key, so the keys are registered before
        // any pool is switched on.
        RegisterTemplates();
        Lighting(world);

        var gameEntity = new Entity("Dorvane Game");
        var game = gameEntity.AddComponent<Dorvane_GameplayManager>();
        game.SetGameSettings(Dorvane_GameSettings.ForScene());

        Camera();
        var env = Roadside(game);
        game.blueCar = Car("Blue Car", ObstacleColor.Blue, T.BlueLane1, T.BlueLane2);
        game.redCar = Car("Red Car", ObstacleColor.Red, T.RedLane1, T.RedLane2);
        game.SetObstacleSpawner(Spawner());
        game.SetAudioManager(Audio());
        game.SetVibrationSettings(new Entity("Vibration").AddComponent<Dorvane_VibrationController>());
        game.ftue = Hints();
        game.SetEnvMovement(env);

        game.Input = new Entity("Input").AddComponent<Dorvane_PlayerInputManager>();
        new Entity("Net Hooks").AddComponent<Dorvane_GameNetManager>();
        game.SetPlayerManager(new Entity("Player Hooks").AddComponent<Dorvane_PlayerManager>());
        return game;
    }

    /// <summary>
    /// Creates an entity switched off, so that a caller can add components and fill in their fields
    /// before turning it on. Every caller ends with SetActive(true); without that call the entity
    /// would stay off.
    /// </summary>
    static Entity Inactive(string name, Entity? parent = null)
    {
        var e = parent is null ? new Entity(name) : new Entity(name, parent);
        e.SetActive(false);
        return e;
    }

    static void Lighting(World world)
    {
        var settings = RenderSettings.Of(world);
        settings.Fog = true;
        settings.FogStart = T.FogStart;
        settings.FogEnd = T.FogEnd;
        settings.FogColor = P.Fog;
        settings.SkyTop = P.SkyTop;
        settings.SkyHorizon = P.SkyHorizon;
        settings.SkyBottom = P.SkyBottom;
        settings.AmbientSky = Color.Hex("#7d7fb8");
        settings.AmbientEquator = Color.Hex("#b88a86");
        settings.AmbientGround = Color.Hex("#3a3a4a");

        var sun = new Entity("Sun");
        sun.Transform.EulerAngles = new Vector3(42, 28, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.Hex("#ffe2c4");
        light.Intensity = 1.05f;
        settings.Sun = light;
    }

    static void Camera()
    {
        var e = new Entity("Main Camera") { Tag = "MainCamera" };
        e.Transform.Position = T.CameraPosition;
        e.Transform.EulerAngles = new Vector3(T.CameraPitch, 0, 0);
        var camera = e.AddComponent<Camera>();
        camera.FieldOfView = T.CameraFieldOfView;
        camera.FarClip = T.CameraFarClip;
        camera.NearClip = 0.5f;
        var adjust = e.AddComponent<Dorvane_CameraAdjust>();
        adjust.baseAspect = T.BaseAspect;
        // Must equal the field of view set on the camera above, since it is the angle that belongs
        // to baseAspect; both read the same constant to stay in step.
        adjust.baseFieldOfView = T.CameraFieldOfView;
        e.AddComponent<DorvaneCameraShake>();
    }

    static Dorvane_EnvMovement Roadside(Dorvane_GameplayManager game)
    {
        var scenery = new Material(ShaderKind.Lit) { Name = "dorvane scenery" };

        var road = Inactive("Road");
        road.Transform.Position = new Vector3(0, T.RoadSurfaceY, 0);
        var roadRenderer = road.AddComponent<MeshRenderer>();
        roadRenderer.Mesh = DorvaneMeshes.Road();
        roadRenderer.Material = new Material(ShaderKind.Lit) { Name = "dorvane road", Texture = DorvaneTextures.Road };
        roadRenderer.CastShadows = false;
        var roadMovement = road.AddComponent<Dorvane_RoadMovement>();
        road.SetActive(true);

        var verges = new Entity("Verges").AddComponent<MeshRenderer>();
        verges.Mesh = DorvaneMeshes.Verges();
        verges.Material = scenery;
        verges.CastShadows = false;

        var mountains = new Entity("Mountains").AddComponent<MeshRenderer>();
        mountains.Mesh = DorvaneMeshes.Mountains();
        // Unlit and free of fog, so the mountains keep their own colours at distances where the
        // fog would swallow them.
        mountains.Material = new Material(ShaderKind.Unlit) { Name = "dorvane horizon", Fog = false };
        mountains.CastShadows = false;
        mountains.ReceiveShadows = false;

        var poles = new Entity("Poles").AddComponent<Dorvane_PolesMovement>();
        poles.maxZ = T.PoleMaxZ;
        poles.resetZ = T.PoleResetZ;
        var parents = new Transform[T.PoleGroups];
        for (var i = 0; i < T.PoleGroups; i++)
        {
            var group = new Entity($"Pole Group {i + 1}", poles.Entity);
            // Lines the groups up from -PoleMaxZ in steps of PoleSpacing: group 0 stands at
            // -PoleMaxZ, group 2 two spacings further along z. The array keeps that order.
            group.Transform.Position = new Vector3(0, 0, -T.PoleMaxZ + i * T.PoleSpacing);
            var r = group.AddComponent<MeshRenderer>();
            // Cycles through three pole variants, so group 3 gets the same one as group 0.
            r.Mesh = DorvaneMeshes.PoleGroup(i % 3);
            r.Material = scenery;
            parents[i] = group.Transform;
        }
        poles.poleParents = parents;

        var env = new Entity("Env Movement").AddComponent<Dorvane_EnvMovement>();
        env._roadMovement = roadMovement;
        env._polesMovement = poles;
        game.SetEnvMovement(env);
        return env;
    }

    /// <summary>
    /// Builds a car standing on its first lane, with startInLeftLane set to go with it; a different
    /// start lane needs both the position and that flag changed. Everything the components refer to
    /// is set before the entity is switched on.
    /// </summary>
    static Dorvane_Car Car(string name, ObstacleColor color, float firstLane, float secondLane)
    {
        var e = Inactive(name);
        e.Transform.Position = new Vector3(firstLane, T.CarHeight, T.CarZ);
        var car = e.AddComponent<Dorvane_Car>();
        car.firstLane = firstLane;
        car.secondLane = secondLane;
        car.startInLeftLane = true;

        var model = new Entity("Model", e);
        var body = model.AddComponent<MeshRenderer>();
        body.Mesh = DorvaneMeshes.Car(color);
        body.Material = CarMaterial;

        var effects = e.AddComponent<Dorvane_CarEffects>();
        effects.exposionEffect = DorvaneEffects.Explosion(e);
        effects.fireEffect = DorvaneEffects.Fire(e);

        var fx = e.AddComponent<DorvaneCarFx>();
        fx.Car = car;
        fx.Model = model.Transform;
        fx.Body = body;
        fx.Sparkle = DorvaneEffects.Sparkle(e, color);
        e.SetActive(true);
        return car;
    }

    static readonly Material CarMaterial = new(ShaderKind.Lit) { Name = "dorvane car" };

    /// <summary>
    /// Emission belongs to the material, so each colour needs its own; the glow is the car colour
    /// scaled to 35 percent. A new obstacle colour needs an entry here, or the lookup in
    /// ObstacleTemplate throws KeyNotFoundException.
    /// </summary>
    static readonly Dictionary<ObstacleColor, Material> DiscMaterials = new()
    {
        [ObstacleColor.Blue] = new Material(ShaderKind.Lit) { Name = "dorvane disc blue", Emission = P.Blue * 0.35f },
        [ObstacleColor.Red] = new Material(ShaderKind.Lit) { Name = "dorvane disc red", Emission = P.Red * 0.35f },
    };

    static readonly Material CubeMaterial = new(ShaderKind.Lit) { Name = "dorvane cube" };

    // Built once per process: every scene load copies from the same four.
    static readonly Lazy<Dictionary<string, Template>> templates = new(() =>
    {
        // Covers two colours times two types, giving keys such as Dorvane/RedScore; a new colour
        // or type must be added to these loops before a pool can ask for it.
        var made = new Dictionary<string, Template>();
        foreach (var color in new[] { ObstacleColor.Red, ObstacleColor.Blue })
        foreach (var type in new[] { ObstacleType.Score, ObstacleType.Damage })
            made[TemplateKey(color, type)] = ObstacleTemplate(color, type);
        return made;
    });

    /// <summary>
    /// Runs on every Build: the first call creates the templates through the Lazy, and later calls
    /// register the same instances under the same keys.
    /// </summary>
    static void RegisterTemplates()
    {
        foreach (var (key, template) in templates.Value)
            DorvaneShell.RegisterTemplate(key, template);
    }

    static Template ObstacleTemplate(ObstacleColor color, ObstacleType type) =>
        Template.Build(
            $"{color} {(type == ObstacleType.Score ? "Disc" : "Cube")}",
            root =>
            {
                var obstacle = root.AddComponent<Dorvane_Obstacle>();
                obstacle.obstacleType = type;
                obstacle.obstacleColor = color;
                var model = new Entity("Model", root);
                var r = model.AddComponent<MeshRenderer>();
                var spin = root.AddComponent<DorvaneSpin>();
                spin.Model = model.Transform;
                if (type == ObstacleType.Score)
                {
                    r.Mesh = DorvaneMeshes.Disc(color);
                    r.Material = DiscMaterials[color];
                    // A wobble above zero makes DorvaneSpin swing the disc 28 degrees to either
                    // side instead of turning it right round, so DegreesPerSecond has no effect
                    // here.
                    spin.Wobble = 28;
                    spin.BobHeight = 0.35f;
                }
                else
                {
                    r.Mesh = DorvaneMeshes.Cube(color);
                    r.Material = CubeMaterial;
                    // Wobble stays at zero, so the cube turns steadily, one full turn in about 3.3
                    // seconds (360 / 110), and with BobHeight at zero it does not bob.
                    spin.DegreesPerSecond = 110;
                }
            }
        );

    static Dorvane_ObstacleSpawner Spawner()
    {
        var e = new Entity("Obstacle Spawner");
        var spawner = e.AddComponent<Dorvane_ObstacleSpawner>();
        spawner.red1 = T.RedLane1;
        spawner.red2 = T.RedLane2;
        spawner.blue1 = T.BlueLane1;
        spawner.blue2 = T.BlueLane2;
        spawner.zPos = T.SpawnZ;
        spawner.redObs = [Pool(e, ObstacleColor.Red, ObstacleType.Score), Pool(e, ObstacleColor.Red, ObstacleType.Damage)];
        spawner.blueObs = [Pool(e, ObstacleColor.Blue, ObstacleType.Score), Pool(e, ObstacleColor.Blue, ObstacleType.Damage)];
        return spawner;
    }

    static Dorvane_DynamicObjectPool Pool(Entity spawner, ObstacleColor color, ObstacleType type)
    {
        var e = Inactive($"Pool {color} {type}", spawner);
        var pool = e.AddComponent<Dorvane_DynamicObjectPool>();
        // Must be formed by the same method as the registered key: Blue and Damage give
        // Dorvane/BlueDamage. The pool stays inactive until this and initialSize are set.
        pool.templateReference = TemplateKey(color, type);
        pool.initialSize = T.PoolSize;
        e.SetActive(true);
        return pool;
    }

    static Dorvane_AudioManager Audio()
    {
        var e = Inactive("Audio");
        AudioSource Player(string name, bool music)
        {
            var source = new Entity(name, e).AddComponent<AudioSource>();
            source.Group = music ? AudioMixer.Music : AudioMixer.Effects;
            return source;
        }
        var audio = e.AddComponent<Dorvane_AudioManager>();
        // Two music sources let one track fade out while the next fades in over crossfadeDuration.
        audio.backgroundAudioSourceA = Player("Music A", music: true);
        audio.backgroundAudioSourceB = Player("Music B", music: true);
        audio.sfxAudioSource = Player("Effects", music: false);
        // The spread makes a new collection, so the array cached in DorvaneSounds is not shared.
        // Reading it renders the songs if this process has not done so yet, which makes the first
        // scene build slower.
        audio.backgroundAudioClips = [.. DorvaneSounds.Tracks];
        // The position of a clip identifies it: 0 is the move, 1 the coin, 2 the crash.
        audio.clips = [DorvaneSounds.CarMove, DorvaneSounds.CoinCollect, DorvaneSounds.CarCrash];
        audio.crossfadeDuration = T.CrossfadeDuration;
        e.SetActive(true);
        return audio;
    }

    static Dorvane_FTUE Hints()
    {
        var canvas = UiBuilder.Canvas("Dorvane Hints", sortOrder: 5, referenceResolution: new Vector2(540, 960));
        var ui = new UiBuilder(canvas.Entity);
        var ftue = canvas.Entity.AddComponent<Dorvane_FTUE>();
        ftue.FTUE =
        [
            HalfHint(ui, "Hint Blue", left: true, P.Blue, "Tap the left half\nto switch the <b>blue</b> car"),
            HalfHint(ui, "Hint Red", left: false, P.Red, "Tap the right half\nto switch the <b>red</b> car"),
            GoalHint(ui),
        ];
        // Panels start hidden, so nothing covers the road until one is switched on; the entries
        // were all just built, so none is null.
        foreach (var panel in ftue.FTUE)
            panel!.SetActive(false);
        return ftue;
    }

    /// <summary>Height of the hint cards above the bottom edge, in canvas units.</summary>
    const float HintBottom = 40;

    static Entity HalfHint(UiBuilder ui, string name, bool left, Color color, string text)
    {
        // Half of the 540-unit reference width is 270, so the left hint is inset by 270 on its
        // right and the right hint by 270 on its left.
        var root = ui.Element(name, left ? Place.Stretch(0, 0, 270, 0) : Place.Stretch(270, 0, 0, 0));
        var h = ui.Under(root);
        var wash = h.Image("Wash", Place.Stretch(), color.WithAlpha(0.16f));
        // The wash covers half the screen, so it must not catch pointer input, or the tap it asks
        // for would land on the hint.
        wash.RaycastTarget = false;
        // Below the cars, where the road has already gone by: the lanes ahead and the cars stay in view.
        var card = h.Panel(name + " Card", Place.Bottom(236, 150, 0, HintBottom), Color.Hex("#141826").WithAlpha(0.86f));
        card.RaycastTarget = false;
        var c = ui.Under(card);
        c.Icon("Tap", ShapeKind.Circle, Place.Top(40, 40, 0, -16), color).RaycastTarget = false;
        // The last inset of 62 clears the icon, which starts 16 down and is 40 high, ending at 56.
        var label = c.Label("Text", text, Place.Stretch(12, 10, 12, 62), TextRole.Caption, Alignment.MiddleCenter, Color.White);
        label.WordWrap = true;
        label.RaycastTarget = false;
        return root;
    }

    static Entity GoalHint(UiBuilder ui)
    {
        var card = ui.Panel("Hint Goal", Place.Bottom(420, 150, 0, HintBottom), Color.Hex("#141826").WithAlpha(0.88f));
        card.RaycastTarget = false;
        var c = ui.Under(card);
        // Icons are 44 wide and placed 52 apart, leaving 8 between a pair (122 - 70 - 44); the
        // crosses mirror the circles from the right edge.
        c.Icon("Circle", ShapeKind.Circle, Place.TopLeft(44, 44, 70, -22), P.Blue).RaycastTarget = false;
        c.Icon("Circle 2", ShapeKind.Circle, Place.TopLeft(44, 44, 122, -22), P.Red).RaycastTarget = false;
        c.Icon("Square", ShapeKind.Cross, Place.TopRight(44, 44, -122, -22), P.Blue).RaycastTarget = false;
        c.Icon("Square 2", ShapeKind.Cross, Place.TopRight(44, 44, -70, -22), P.Red).RaycastTarget = false;
        var label = c.Label(
            "Text",
            "Catch every circle.\nDodge every square.",
            Place.Stretch(16, 12, 16, 76),
            TextRole.Body,
            Alignment.MiddleCenter,
            Color.White
        );
        label.RaycastTarget = false;
        return card.Entity;
    }
}
