/*
 * Assembles the scene in code and returns the pieces that callers need to wire up. Build makes the
 * camera and overlay first, then the game manager, the ball, the pool and the obstacle manager,
 * since later pieces take references to earlier ones. References that point the other way, such as
 * the manager's player and the camera's follow target, are filled in afterwards. SurloFitToView
 * then resizes the background to the camera's view each frame.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics2D;

namespace Tellimo.Surlo;

/// <summary>Builds the game scene: camera and gradient, the ball, the game master, the pools and the overlay.</summary>
public static class SurloScene
{
    public const string PlayerName = "player";

    /// <summary>What the scene builder made, for the shell adapter and the tests.</summary>
    public sealed record Parts(
        Surlo_GameManager Manager,
        Surlo_Player Player,
        Camera Camera,
        Surlo_ObstaclePool Pool,
        Surlo_ObstacleManager Obstacles
    );

    public static Parts Build(World world)
    {
        // Comes before Surlo_DisplayManager, which reads Camera.Main when created and keeps the
        // swing width it computes; without a camera it would fall back to the default half-height.
        var camera = BuildCamera();
        var hud = SurloHud.Build();

        var player = new Entity(PlayerName);
        var gm = new Entity("GameManager");
        gm.AddComponent<Surlo_DisplayManager>();
        var settings = new Surlo_GameSettings
        {
            itemClip = SurloSounds.Item,
            deathClip = SurloSounds.Death,
            colorChangeEffect = SurloEffects.StarBurst,
            deathEffect = SurloEffects.Shatter,
        };
        // The initializer fills the fields before Attach runs, so the manager joins its entity
        // with settings and streak widgets in place.
        var manager = (Surlo_GameManager)
            gm.Attach(
                new Surlo_GameManager
                {
                    gameSettings = settings,
                    streakFillImage = hud.streakFill,
                    streakText = hud.streakText,
                }
            );
        var ball = BuildPlayer(player, gm, manager);

        // BuildCamera adds the follower before the ball exists, so its target is set here.
        camera.Entity.GetComponent<Surlo_FollowPlayer>()!.player = player;

        var poolEntity = new Entity("ObstaclePool");
        var pool = (Surlo_ObstaclePool)
            poolEntity.Attach(
                new Surlo_ObstaclePool
                {
                    pools =
                    [
                        new ObstaclePoolEntry
                        {
                            key = SurloTuning.EasyKey,
                            assetReferences = [.. SurloContent.EasyAddresses],
                            initialSize = SurloTuning.InitialSize,
                        },
                        new ObstaclePoolEntry
                        {
                            key = SurloTuning.NormalKey,
                            assetReferences = [.. SurloContent.NormalAddresses],
                            initialSize = SurloTuning.InitialSize,
                        },
                    ],
                }
            );
        var obstacles = (Surlo_ObstacleManager)new Entity("Obstacles").Attach(new Surlo_ObstacleManager { player = player });

        var music = new Entity("Music").AddComponent<AudioSource>();
        music.Clip = SurloSounds.Music;
        music.Loop = true;
        music.Group = AudioMixer.Music;
        music.Volume = 0.45f;
        music.Play();
        return new Parts(manager, ball, camera, pool, obstacles);
    }

    static Camera BuildCamera()
    {
        var e = new Entity("Main Camera") { Tag = "MainCamera" };
        // Puts the ball's start 5 units below the view's centre: y is -15 + 5 = -10, and a
        // half-height of 10 shows -20 to 0.
        e.Transform.Position = new Vector3(0, SurloTuning.PlayerStart.Y + SurloTuning.CameraYOffset, -10);
        var camera = e.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = SurloTuning.CameraHalfHeight;
        camera.ClearFlags = CameraClear.Color;
        camera.BackgroundColor = Color.Hex("#3d6fcc");
        camera.NearClip = 0.1f;
        camera.FarClip = 100;
        camera.AllowFog = false;
        camera.AllowShadows = false;
        e.AddComponent<Surlo_FollowPlayer>();

        // As a child of the camera the background moves with it; 60 units ahead lies within the
        // far clip of 100.
        var background = new Entity("Background", e);
        background.Transform.LocalPosition = new Vector3(0, 0, 60);
        var gradient = background.AddComponent<SurloGradient>();
        background.AddComponent<SurloFitToView>().camera = camera;
        // Shares the gradient's own material instance: the manager writes the colours there and
        // SurloGradient reads them, so a copy would break the link.
        var colors = background.Attach(new Surlo_BackgroundColorManager { gradientMaterial = gradient.material });
        _ = colors;
        return camera;
    }

    static Surlo_Player BuildPlayer(Entity player, Entity gm, Surlo_GameManager manager)
    {
        player.Transform.Position = new Vector3(SurloTuning.PlayerStart, 0);
        var rb = player.AddComponent<Rigidbody2D>();
        rb.Mass = SurloTuning.PlayerMass;
        // With a zero gravity scale the body doesn't fall by itself, so its vertical motion has to
        // come from code.
        rb.GravityScale = SurloTuning.PlayerGravityScale;
        rb.FreezeRotation = true;
        rb.IsBullet = true;
        var circle = player.AddComponent<CircleCollider2D>();
        circle.Radius = SurloTuning.PlayerRadius;
        // A trigger reports overlaps without pushing back, so obstacles don't bounce the ball.
        circle.IsTrigger = true;
        var audio = player.AddComponent<AudioSource>();
        audio.Group = AudioMixer.Effects;

        var trail = player.AddComponent<TrailRenderer>();
        trail.Time = 0.45f;
        trail.StartWidth = SurloTuning.PlayerRadius * 1.6f;
        trail.EndWidth = 0;
        trail.MinVertexDistance = 0.08f;
        trail.Colors = new ColorGradient(SurloTuning.TrailStart, SurloTuning.TrailEnd);
        trail.SortingOrder = SurloArt.TrailOrder;
        trail.CastShadows = false;

        var haloEntity = new Entity("Halo", player);
        var halo = SurloArt.Sprite(
            haloEntity,
            SpriteShape.Circle,
            new Vector2(SurloTuning.PlayerRadius * 3.4f),
            Color.White.WithAlpha(0.12f),
            SurloArt.BallOrder - 1
        );
        var ball = SurloArt.Sprite(
            player,
            SpriteShape.Circle,
            new Vector2(SurloTuning.PlayerRadius * 2),
            SurloTuning.BallColor,
            SurloArt.BallOrder
        );
        ball.Segments = 40;

        // Attached after the body, collider and audio source, so they are present if it looks them
        // up.
        var p = (Surlo_Player)player.Attach(new Surlo_Player { gameManager = gm });
        // The manager was attached before the ball was built, so it gets its player only at this
        // point.
        manager.player = p;
        player.Attach(
            new SurloBallLook
            {
                player = p,
                ball = ball,
                trail = trail,
                halo = halo,
            }
        );
        return p;
    }
}

/// <summary>Scales the background quad to fill its camera's view, whatever the window's shape.</summary>
public sealed class SurloFitToView : Component
{
    public Camera? camera;

    protected override void OnLateUpdate()
    {
        if (camera is null)
            return;
        // The extra 4% covers the view's edges: a half-height of 10 gives 20.8, and an aspect of
        // 0.5625 a width of 11.7. The 0.1 floor below keeps the quad from collapsing in a very
        // narrow window.
        var h = camera.OrthographicSize * 2 * 1.04f;
        Transform.LocalScale = new Vector3(h * MathF.Max(camera.Aspect, 0.1f), h, 1);
    }
}
