/*
 * Assembles the playable scene entirely in code. Build sets up the atmosphere, creates the camera,
 * game master, pools, tunnel, joystick and craft, then the components that need those, and hands
 * the main ones back in Parts. The order of calls follows the references: the joystick exists
 * before the craft that reads it, and the craft before the obstacle spawner and crash effects that
 * point at it. Nothing is kept in static state here, apart from the render settings that
 * Atmosphere overwrites. Sizes and most colours come from BurrowinTuning, meshes and materials
 * from BurrowinArt.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;
using Tellimo.Engine.UI;
using static Tellimo.Burrowin.BurrowinTuning;

namespace Tellimo.Burrowin;

/// <summary>
/// Builds the game scene: the fogged burrow, the chase camera, the craft, the game master, the pools, the tunnel
/// and obstacle spawners, the crash effect, the joystick and the music.
/// </summary>
public static class BurrowinScene
{
    public const string CraftName = "Craft";
    public const string JoystickName = "Joystick";

    /// <summary>What the builder made, for the shell adapter and the tests.</summary>
    public sealed record Parts(
        Burrowin_GameManager Manager,
        Burrowin_PlayerController Craft,
        Burrowin_Joystick Joystick,
        Burrowin_ObstacleSpawnerZ Obstacles,
        Burrowin_TunnelSpawn Tunnel,
        Burrowin_CrashFeedback Crash,
        Camera Camera
    );

    /// <summary>The pools' templates: "Tunnel", then "Obstacle1".."Obstacle5".</summary>
    public static List<Burrowin_ObjectPooler.Pool> Pools()
    {
        var pools = new List<Burrowin_ObjectPooler.Pool>
        {
            new()
            {
                // TunnelSegments also goes to the tunnel spawner as poolSize, so pool and spawner
                // agree on the count. Five segments of 30 units make 150 units of tunnel, against
                // a far clip of 130.
                tag = "Tunnel",
                template = BurrowinArt.TunnelSegment,
                size = TunnelSegments,
            },
        };
        // Tags count from 1, so index 0 becomes "Obstacle1". They must match the strings in
        // ObstacleDraw: a new row in Obstacles gets a pool here, but its tag also has to be listed
        // there to be in the draw.
        for (var i = 0; i < Obstacles.Length; i++)
            pools.Add(
                new()
                {
                    tag = "Obstacle" + (i + 1),
                    template = BurrowinArt.Obstacle(i),
                    size = PoolSize,
                }
            );
        return pools;
    }

    public static Parts Build(World world)
    {
        _ = world;
        Atmosphere();
        var camera = BuildCamera();

        var manager = new Entity("GameManager").AddComponent<Burrowin_GameManager>();
        // The initializer fills pools before Attach receives the component, so its start-up code
        // can rely on them. The other Attach calls in Build follow the same pattern.
        var pooler = (Burrowin_ObjectPooler)new Entity("ObjectPooler").Attach(new Burrowin_ObjectPooler { pools = Pools() });
        _ = pooler;

        // Shared by the tunnel spawner and the crystals, which BuildCrystals places in this
        // entity's local space.
        var tunnelParent = new Entity("TunnelParent");
        var tunnel = (Burrowin_TunnelSpawn)
            new Entity("TunnelSpawn").Attach(
                new Burrowin_TunnelSpawn
                {
                    tunnelParent = tunnelParent.Transform,
                    poolSize = TunnelSegments,
                    tunnelLength = TunnelLength,
                    viewCamera = camera,
                }
            );

        var joystick = BuildJoystick();
        var craft = BuildCraft(joystick);
        // The rig was made with the camera, before there was a craft to follow, so the link is
        // closed here. BuildCamera adds the rig itself, which is why the lookup can't come back
        // null.
        camera.Entity.GetComponent<Burrowin_CameraRig>()!.craft = craft;

        // The opening shape is the first entry of ObstacleDraw, so reordering that list changes
        // it. The tags are spread into a new collection, which leaves the shared array out of the
        // spawner's hands.
        var obstacles = (Burrowin_ObstacleSpawnerZ)
            new Entity("ObstacleSpawner").Attach(
                new Burrowin_ObstacleSpawnerZ
                {
                    poolTags = [.. ObstacleDraw],
                    openingTag = ObstacleDraw[0],
                    obstacleCount = ObstacleCount,
                    startAheadZ = ObstacleStartAhead,
                    spacingZ = ObstacleSpacing,
                    player = craft.Transform,
                    referenceCamera = camera,
                }
            );

        var crash = BuildCrash(camera.Entity.GetComponent<Burrowin_CameraRig>()!);
        // The lookup is by type and finds the hum because BuildCraft puts a single AudioSource on
        // the craft's root. A second source there would make the result ambiguous, and Finish
        // might then silence the wrong one.
        crash.engineHum = craft.Entity.GetComponent<AudioSource>();
        BuildCrystals(tunnelParent);
        // The player has to be set before Attach: the controller copies its Transform once, in
        // OnCreate, and later uses that copy to place the crash and destroy the craft.
        new Entity("Effects").Attach(new Burrowin_EffectsController { collisionFeedback = crash, player = craft.Entity });
        // The joystick's parent is the "GameHud" element, because BuildJoystick creates the stick
        // area directly under it. Nesting the joystick deeper would pass a different element as
        // the hud.
        new Entity("PassFeedback").Attach(new Burrowin_PassFeedback { manager = manager, hud = joystick.Transform.Parent!.Entity });

        var music = new Entity("Music").AddComponent<AudioSource>();
        music.Clip = BurrowinSounds.Music;
        music.Loop = true;
        music.Group = AudioMixer.Music;
        music.Volume = 0.4f;
        music.Play();
        return new Parts(manager, craft, joystick, obstacles, tunnel, crash, camera);
    }

    static void Atmosphere()
    {
        var settings = RenderSettings.Current;
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        // Linear fog thickens evenly between the two distances: at 64, halfway from 18 to 110, it
        // covers half. It is complete 20 units before the far clip, so distant geometry has faded
        // out before it is cut off.
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
        settings.FogColor = Fog;
        settings.AmbientSky = Color.Hex("#b88a78");
        settings.AmbientEquator = Color.Hex("#7a5a58");
        settings.AmbientGround = Color.Hex("#4a3340");
        settings.AmbientIntensity = 1.1f;

        var sun = new Entity("Light");
        sun.Transform.EulerAngles = new Vector3(35, 20, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.7f;
        light.Color = Color.Hex("#ffe1c4");
        light.Shadows = false;
        settings.Sun = light;
    }

    static Camera BuildCamera()
    {
        var e = new Entity("Main Camera") { Tag = "MainCamera" };
        // Equals the rig's default basePosition, so its first late update starts without a jump.
        // The rig rewrites the position on each late update, so a lasting move of the camera has
        // to go through basePosition.
        e.Transform.Position = CameraPosition;
        var camera = e.AddComponent<Camera>();
        camera.FieldOfView = CameraFov;
        camera.NearClip = 0.1f;
        camera.FarClip = FarClip;
        camera.ClearFlags = CameraClear.Color;
        // Must stay the same colour as the fog, or fully fogged walls would stand out as
        // silhouettes against the background.
        camera.BackgroundColor = Fog;
        camera.AllowShadows = false;
        e.AddComponent<Burrowin_CameraRig>();
        e.AddComponent<AudioListener>();
        return camera;
    }

    static Burrowin_PlayerController BuildCraft(Burrowin_Joystick joystick)
    {
        var e = new Entity(CraftName);
        var model = new Entity("Model", e);
        var hull = model.AddComponent<MeshRenderer>();
        hull.Mesh = BurrowinArt.Craft;
        hull.Material = BurrowinArt.Lit;
        var nozzle = new Entity("Nozzle", model).AddComponent<MeshRenderer>();
        nozzle.Mesh = BurrowinArt.CraftGlow;
        nozzle.Material = BurrowinArt.Glow;
        // Hover goes on the Model child, apart from the root that holds the body, the collider and
        // the controller.
        model.Attach(new Burrowin_CraftHover());

        var body = e.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the craft is moved by code and not by forces; the trigger
        // collider below reports overlaps instead of blocking.
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = e.AddComponent<SphereCollider>();
        sphere.Radius = CraftRadius;
        sphere.IsTrigger = true;

        var exhaust = new Entity("Exhaust", e);
        // Sits 0.7 behind the centre, just outside the 0.5 collision radius, and is turned to blow
        // along -Z, toward the chase camera.
        exhaust.Transform.LocalPosition = new Vector3(0, 0, -0.7f);
        exhaust.Transform.LocalRotation = Rotations.LookRotation(-Vector3.UnitZ);
        var jet = exhaust.AddComponent<ParticleSystem>();
        jet.EmissionRate = 70;
        jet.StartLifetime = new FloatRange(0.18f, 0.32f);
        jet.StartSpeed = new FloatRange(5, 8);
        jet.StartSize = new FloatRange(0.14f, 0.24f);
        jet.StartColor = Exhaust;
        jet.StartColorMax = Color.White;
        jet.ColorOverLifetime = new ColorGradient(Color.White, Exhaust.WithAlpha(0));
        jet.SizeOverLifetime = t => 1 - t * 0.8f;
        jet.ConeAngle = 8;
        jet.Additive = true;
        // A ceiling that steady emission doesn't reach: 70 particles a second living at most 0.32
        // s leave about 22 alive at once.
        jet.MaxParticles = 60;
        jet.CastShadows = false;

        var hum = e.AddComponent<AudioSource>();
        hum.Clip = BurrowinSounds.Engine;
        hum.Loop = true;
        hum.Volume = 0.35f;
        hum.Group = AudioMixer.Effects;
        hum.PlayOnEnable = true;

        // The field tunnelRadius gets SteerRadius (5), not the wall's TunnelRadius (6). With its
        // centre at 5 the craft's 0.5 radius reaches 5.5, half a unit short of the wall.
        return (Burrowin_PlayerController)e.Attach(new Burrowin_PlayerController { joystick = joystick, tunnelRadius = SteerRadius });
    }

    /// <summary>Glowing crystal clusters by the burrow's mouth that lean in toward the axis while the countdown runs.</summary>
    static void BuildCrystals(Entity tunnelParent)
    {
        var mover = new Entity("CrystalMover", tunnelParent);
        mover.Transform.LocalPosition = new Vector3(0, 0, 14);
        var meshes = new Transform?[4];
        for (var i = 0; i < meshes.Length; i++)
        {
            // Four clusters a quarter turn apart. The half step and the extra 0.3 rad keep them
            // off the axes: they land at about 62, 152, 242 and 332 degrees.
            var angle = MathF.Tau * (i + 0.5f) / meshes.Length + 0.3f;
            var e = new Entity("Crystal" + i, tunnelParent);
            // A radius of 5.8 puts each cluster just inside the wall, and the depths 6, 11, 16 and
            // 21 string them out as a spiral.
            e.Transform.LocalPosition = new Vector3(
                MathF.Cos(angle) * (TunnelRadius - 0.2f),
                MathF.Sin(angle) * (TunnelRadius - 0.2f),
                6 + i * 5
            );
            // The added quarter turn points local up at the tunnel's axis: up becomes (-cos angle,
            // -sin angle), the reverse of the cluster's own offset.
            e.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle + MathF.PI / 2);
            var r = e.AddComponent<MeshRenderer>();
            r.Mesh = BurrowinArt.Crystals;
            r.Material = BurrowinArt.Glow;
            r.CastShadows = false;
            meshes[i] = e.Transform;
        }
        mover.Attach(
            new Burrowin_MeshInwardMover
            {
                targetMeshes = meshes,
                minInwardPercent = 0.12f,
                maxInwardPercent = 0.18f,
            }
        );
    }

    static Burrowin_CrashFeedback BuildCrash(Burrowin_CameraRig rig)
    {
        var e = new Entity("CrashFeedback");
        var sparks = new Entity("Sparks", e).AddComponent<ParticleSystem>();
        // No looping, no automatic start and a zero rate keep both systems silent until
        // Burrowin_CrashFeedback.Play emits a counted burst from them.
        sparks.Looping = false;
        sparks.PlayOnEnable = false;
        sparks.EmissionRate = 0;
        sparks.Shape = ParticleShape.Sphere;
        sparks.StartLifetime = new FloatRange(0.5f, 1.1f);
        sparks.StartSpeed = new FloatRange(4, 13);
        sparks.StartSize = new FloatRange(0.15f, 0.45f);
        sparks.StartColor = Color.Hex("#ffd166");
        sparks.StartColorMax = Color.Hex("#ff5a36");
        sparks.ColorOverLifetime = new ColorGradient(Color.White, Color.Hex("#ff5a36").WithAlpha(0));
        sparks.SizeOverLifetime = t => 1 - t;
        sparks.Drag = 1.5f;
        sparks.Additive = true;
        sparks.CastShadows = false;

        var debris = new Entity("Debris", e).AddComponent<ParticleSystem>();
        debris.Looping = false;
        debris.PlayOnEnable = false;
        debris.EmissionRate = 0;
        debris.Shape = ParticleShape.Sphere;
        debris.StartLifetime = new FloatRange(0.9f, 1.6f);
        debris.StartSpeed = new FloatRange(2, 7);
        debris.StartSize = new FloatRange(0.12f, 0.3f);
        debris.StartColor = Hull;
        debris.StartColorMax = HullTrim;
        // Unlike the sparks, debris falls and tumbles, up to a full turn a second either way, and
        // wears the hull's colours.
        debris.GravityModifier = 1.2f;
        debris.AngularVelocity = new FloatRange(-360, 360);
        debris.CastShadows = false;

        // One source serves both endings: Play uses the clip set here, while Finish plays
        // finishSound as a one-shot and leaves the clip in place.
        var sound = e.AddComponent<AudioSource>();
        sound.Clip = BurrowinSounds.Crash;
        sound.Group = AudioMixer.Effects;
        return (Burrowin_CrashFeedback)
            e.Attach(
                new Burrowin_CrashFeedback
                {
                    particles = sparks,
                    debris = debris,
                    sound = sound,
                    finishSound = Engine.Audio.Synthesis.Sfx.WinJingle,
                    camera = rig,
                }
            );
    }

    static Burrowin_Joystick BuildJoystick()
    {
        var canvas = UiBuilder.Canvas("BurrowinCanvas", 10);
        var ui = new UiBuilder(canvas.Entity);
        var hud = ui.Element("GameHud", Place.Stretch());
        // An invisible touch area larger than the ring: 220 * 1.45 = 319 units square. The factor
        // 0.725 is half of 1.45 and centres it on StickPosition (190 - 159.5 = 30.5 from each
        // edge), so change both together. The pictures inside turn off RaycastTarget so that
        // touches reach this area, which carries the joystick.
        var area = new UiBuilder(hud).Image(
            JoystickName,
            Place.BottomLeft(
                StickRingSize * 1.45f,
                StickRingSize * 1.45f,
                StickPosition.X - StickRingSize * 0.725f,
                StickPosition.Y - StickRingSize * 0.725f
            ),
            Color.White.WithAlpha(0)
        );
        var under = new UiBuilder(area.Entity);
        var ring = under.Image("StickRing", Place.Center(StickRingSize, StickRingSize), Color.White.WithAlpha(0.1f));
        ring.CornerRadius = StickRingSize / 2;
        ring.RaycastTarget = false;
        // Being 16 units narrower leaves a rim of 8 all round. The corner radius below repeats the
        // 16 to keep the shape a circle.
        var inner = new UiBuilder(ring.Entity).Image(
            "StickRingInner",
            Place.Center(StickRingSize - 16, StickRingSize - 16),
            Fog.WithAlpha(0.35f)
        );
        inner.CornerRadius = (StickRingSize - 16) / 2;
        inner.RaycastTarget = false;
        var knob = under.Image("StickKnob", Place.Center(StickKnobSize, StickKnobSize), HullTrim.WithAlpha(0.9f));
        knob.CornerRadius = StickKnobSize / 2;
        knob.Shadow = true;
        knob.RaycastTarget = false;
        var dot = new UiBuilder(knob.Entity).Image(
            "StickKnobDot",
            Place.Center(StickKnobSize * 0.4f, StickKnobSize * 0.4f),
            Color.White.WithAlpha(0.85f)
        );
        dot.CornerRadius = StickKnobSize * 0.2f;
        dot.RaycastTarget = false;
        // The range is (220 - 96) / 2 + 6 = 68 units, so at full deflection the knob's edge
        // reaches 116, 6 past the ring's radius of 110.
        var stick = (Burrowin_Joystick)
            area.Entity.Attach(new Burrowin_Joystick { knob = knob.Entity.RectTransform, range = (StickRingSize - StickKnobSize) / 2 + 6 });
        var hint = new UiBuilder(hud).Label(
            "Hint",
            "Drag the stick or use the arrow keys to dodge",
            Place.Bottom(640, 44, 0, 48),
            TextRole.Heading,
            Alignment.MiddleCenter,
            Color.White
        );
        // On a canvas 1280 wide the centred label starts at x 320, while the stick area runs to
        // 349.5. Without this the hint could swallow drags where the two overlap.
        hint.RaycastTarget = false;
        hint.Entity.Attach(new Burrowin_Hint { label = hint, stick = stick });
        return stick;
    }
}
