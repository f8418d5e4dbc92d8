/*
 * Builds the whole Halvex scene in code; HalvexModule registers Build with the hub as the scene's
 * builder. Build sets up sky and camera, registers the ring, chunk and bead templates under string
 * keys, then creates the game components and connects them by hand, handing each key to the
 * component that needs it. Sizes come from HalvexTuning, colours and meshes from HalvexArt.
 * Several lists filled here are matched by position, so their order matters as much as their
 * content.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;
using Tellimo.Engine.UI;

namespace Tellimo.Halvex;

/// <summary>
/// The game scene: sky and fog, the camera behind the ring, the game's components, the three content templates
/// (ring, path chunk, bead), the music players and the pop-up.
/// </summary>
public static class HalvexScene
{
    public const string RingKey = "Halvex/Ring";
    public const string ChunkKey = "Halvex/Chunk";
    public const string ShapeKey = "Halvex/Shape";

    /// <summary>
    /// Returns the manager with its references filled in. The world argument is used only for the
    /// render settings; the entities are created without naming it.
    /// </summary>
    public static Halvex_GameManager Build(World world)
    {
        Sky(world);
        var cameraEntity = new Entity("Main Camera") { Tag = "MainCamera" };
        cameraEntity.Transform.Position = HalvexTuning.CameraPosition;
        cameraEntity.Transform.EulerAngles = new Vector3(HalvexTuning.CameraPitch, 0, 0);
        var camera = cameraEntity.AddComponent<Camera>();
        camera.FieldOfView = HalvexTuning.CameraFieldOfView;
        camera.FarClip = HalvexTuning.CameraFarClip;
        cameraEntity.AddComponent<AudioListener>();

        // These keys are the only link between a template and its user: the manager gets RingKey,
        // the chunk pool ChunkKey and the collectable spawner ShapeKey further down.
        HalvexShell.RegisterTemplate(RingKey, RingTemplate());
        HalvexShell.RegisterTemplate(ChunkKey, ChunkTemplate());
        HalvexShell.RegisterTemplate(ShapeKey, ShapeTemplate());

        var spawn = new Entity("Player Spawn Point");
        spawn.Transform.Position = HalvexTuning.RingSpawn;

        var managerEntity = new Entity("Halvex Game Manager");
        var manager = managerEntity.AddComponent<Halvex_GameManager>();
        manager.gameSettings = HalvexTuning.Settings();
        manager.playerManagerTemplate = RingKey;
        manager.playerSpawnPoint = spawn.Transform;

        var pool = new Entity("Path Chunk Pool").AddComponent<Halvex_PathChunkPool>();
        pool.checkTemplateAssetReference = ChunkKey;
        var generator = new Entity("Spline Path Generator").AddComponent<Halvex_SplinePathGenerator>();
        generator.chunkPool = pool;
        var spawner = new Entity("Collectable Spawner").AddComponent<Halvex_CollectableSpawner>();
        spawner.collectibleTemplateReference = ShapeKey;
        spawner.splinePatchGenerator = generator;
        // Generator and spawner refer to each other, so this half of the pair can be set only once
        // both exist.
        generator.collectableSpawner = spawner;
        var movement = new Entity("Path Movement").AddComponent<Halvex_PathMovement>();
        // Copied from the manager, so the manager's settings must be assigned before this line;
        // otherwise the movement would get the unset value.
        movement.gameSettings = manager.gameSettings;
        movement.splinePathGenerator = generator;

        manager.splinePatchGenerator = generator;
        manager.pathMovement = movement;
        manager.audioManager = Audio();
        manager.vibrationController = new Entity("Vibration Controller").AddComponent<Halvex_VibrationController>();
        manager.streakScoreText = Interface();
        return manager;
    }

    static void Sky(World world)
    {
        var settings = RenderSettings.Of(world);
        settings.Fog = true;
        settings.FogStart = HalvexTuning.FogStart;
        settings.FogEnd = HalvexTuning.FogEnd;
        settings.FogColor = HalvexArt.Mist;
        settings.SkyTop = HalvexArt.SkyTop;
        settings.SkyHorizon = HalvexArt.SkyHorizon;
        settings.SkyBottom = HalvexArt.SkyBottom;
        settings.AmbientSky = Color.Hex("#8c7fd6");
        settings.AmbientEquator = Color.Hex("#5b4f99");
        settings.AmbientGround = Color.Hex("#2b2452");
        var sun = new Entity("Key Light");
        sun.Transform.EulerAngles = new Vector3(40, -30, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.Color = Color.Hex("#ffe9d6");
        settings.Sun = light;
    }

    static Halvex_AudioManager Audio()
    {
        var e = new Entity("Audio Manager");
        var audio = e.AddComponent<Halvex_AudioManager>();
        audio.backgroundAudioSourceA = MusicPlayer(e, "Music A");
        audio.backgroundAudioSourceB = MusicPlayer(e, "Music B");
        // Adds tracks 0 to 4 in order, so a clip's place in the list equals its track number.
        for (var i = 0; i < 5; i++)
            audio.backgroundAudioClips.Add(HalvexSounds.Track(i));
        audio.sfxAudioSource = new Entity("Effects", e).AddComponent<AudioSource>();
        // Places in this list: 0 rope collision, 1 streak, 2 perfect passing, 3 obstacle
        // collision. Inserting or reordering changes what each index returns.
        audio.clips.Add(HalvexSounds.RopeCollision);
        audio.clips.Add(HalvexSounds.Streak);
        audio.clips.Add(HalvexSounds.PerfectPassing);
        audio.clips.Add(HalvexSounds.ObstacleCollision);
        return audio;
    }

    /// <summary>
    /// Only the two music players come through here and join the Music group; the effects source is
    /// made directly in Audio and its group is left alone.
    /// </summary>
    static AudioSource MusicPlayer(Entity parent, string name)
    {
        var source = new Entity(name, parent).AddComponent<AudioSource>();
        source.Group = AudioMixer.Music;
        return source;
    }

    /// <summary>
    /// Returns only the pop-up, because the manager needs a reference to it; the hint and the
    /// time-up label run from their own components on the canvas.
    /// </summary>
    static HalvexPopup Interface()
    {
        var canvas = UiBuilder.Canvas("Halvex Canvas", referenceResolution: new Vector2(540, 960));
        var ui = new UiBuilder(canvas.Entity);
        // The text and colour given here do not reach a pop-up: HalvexPopup hides the label on
        // start, and Show sets text, colour and position anew each time.
        var label = ui.Label("Streak Score", "+5", Place.Center(300, 80), TextRole.Title, Alignment.MiddleCenter, Color.White);
        // Sits on the canvas and not on the label, so that hiding the label's entity does not
        // switch off the pop-up component itself.
        var popup = canvas.Entity.AddComponent<HalvexPopup>();
        popup.text = label;
        var hint = ui.Label(
            "Hint",
            "Drag to keep the rope inside the ring",
            Place.Bottom(500, 48, 0, 110),
            TextRole.Heading,
            Alignment.MiddleCenter,
            Color.Hex("#bfefff")
        );
        // Unlike the pop-up, the hint belongs on the label's own entity: it looks up the Label
        // there, and deactivating that entity after the fade also ends its updates.
        hint.Entity.AddComponent<HalvexHint>();
        var timeUp = ui.Label(
            "Time Up",
            HalvexTimeUp.Text,
            Place.Center(400, 80, 0, 292),
            TextRole.Display,
            Alignment.MiddleCenter,
            HalvexArt.Rope
        );
        canvas.Entity.AddComponent<HalvexTimeUp>().text = timeUp;
        return popup;
    }

    // ---- Templates ---------------------------------------------------------------------------------------------------------

    /// <summary>
    /// The ring: a kinematic body carrying a small opening trigger at its centre and a hollow body of convex links
    /// around it (both triggers share the body, so they never see each other); four looks and the flash ring.
    /// </summary>
    public static Template RingTemplate() =>
        Template.Build(
            "Ring",
            root =>
            {
                var body = root.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                var player = root.AddComponent<Halvex_PlayerManager>();
                player.rb = body;

                // The opening and the body links are separate children, so each collider has its
                // own handler beside it: the collection system here, a collision manager on each
                // link.
                var opening = new Entity("Opening", root);
                var inner = opening.AddComponent<SphereCollider>();
                inner.IsTrigger = true;
                inner.Radius = HalvexTuning.OpeningTriggerRadius;
                opening.AddComponent<Halvex_PlayerCollectionSystem>();

                var hull = new Entity("Body", root);
                // The links' centre line. Their inner edge lies one thickness further in, at
                // exactly OpeningRadius, which matches the torus that HalvexArt.Ring builds from
                // the same two values.
                var r = HalvexTuning.OpeningRadius + HalvexTuning.BodyThickness;
                var n = HalvexTuning.BodySegments;
                // The straight distance between two neighbouring link centres on a circle of
                // radius r. With r = 1 and 12 segments it would be 2 * sin(15°), about 0.52.
                var chord = 2 * r * MathF.Sin(MathF.PI / n);
                for (var i = 0; i < n; i++)
                {
                    // The half step puts each link in the middle of its slice of the circle: four
                    // segments would sit at 45, 135, 225 and 315 degrees.
                    var a = 2 * MathF.PI * (i + 0.5f) / n;
                    var link = new Entity("Body Link", hull);
                    link.Transform.LocalPosition = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0);
                    // Turning by the link's own angle, converted to degrees, points its local y
                    // along the ring's tangent; Direction = 1 then lays the capsule along that y.
                    // Change one without the other and the links would stick out like spokes.
                    link.Transform.LocalRotation = Rotations.FromEuler(0, 0, a * 180 / MathF.PI);
                    var capsule = link.AddComponent<CapsuleCollider>();
                    capsule.IsTrigger = true;
                    capsule.Direction = 1;
                    capsule.Radius = HalvexTuning.BodyThickness;
                    // The height includes both round caps, so adding two radii leaves a straight
                    // part one chord long. The caps of neighbouring links overlap and close the
                    // small gaps at the corners.
                    capsule.Height = chord + 2 * HalvexTuning.BodyThickness;
                    link.AddComponent<Halvex_CollisionManager>();
                }

                // Built once, outside the loop, and shared by the four looks and the flash ring,
                // so they have the same outline.
                var mesh = HalvexArt.Ring(HalvexTuning.OpeningRadius, HalvexTuning.BodyThickness);
                for (var look = 0; look < HalvexArt.Looks.Length; look++)
                {
                    var e = new Entity("Look " + look, root);
                    var rend = e.AddComponent<MeshRenderer>();
                    rend.Mesh = mesh;
                    rend.Material = HalvexArt.RingMaterial(look);
                    var effect = e.AddComponent<Halvex_RingEffect>();
                    effect._rend = rend;
                    // Plain steel gets no sparks. The others emit more with each step: 18, 28 and
                    // 38 a second for looks 1, 2 and 3.
                    if (look > 0)
                        effect.effects.Add(Sparks(e, HalvexArt.Looks[look].Body, 8 + look * 10));
                    // Added in loop order, so ringEffects[look] goes with HalvexArt.Looks[look].
                    player.ringEffects.Add(effect);
                }

                var flash = new Entity("Flash Ring", root);
                var flashRend = flash.AddComponent<MeshRenderer>();
                flashRend.Mesh = mesh;
                // Held in a local because the renderer and the player must be given the same
                // material; a second call to FlashMaterial would make a separate one, and changes
                // to it would not show on the ring.
                var flashMaterial = HalvexArt.FlashMaterial();
                flashRend.Material = flashMaterial;
                flashRend.CastShadows = false;
                player.shadowRing = flash.Transform;
                player.shadowMaterial = flashMaterial;
                flash.SetActive(false);
            }
        );

    static ParticleSystem Sparks(Entity parent, Color color, float rate)
    {
        var p = new Entity("Sparks", parent).AddComponent<ParticleSystem>();
        // Stays silent until something calls for it to play; enabling the look is not enough.
        p.PlayOnEnable = false;
        p.Looping = true;
        p.EmissionRate = rate;
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = HalvexTuning.OpeningRadius + HalvexTuning.BodyThickness;
        p.StartLifetime = new FloatRange(0.3f, 0.7f);
        p.StartSpeed = new FloatRange(0.2f, 0.8f);
        p.StartSize = new FloatRange(0.04f, 0.1f);
        p.StartColor = color;
        p.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
        p.Additive = true;
        // Well above what is needed: at the highest rate, 38 a second, and the longest life, 0.7
        // s, about 27 sparks are alive at once.
        p.MaxParticles = 64;
        return p;
    }

    /// <summary>A path chunk: the rope's renderer, its halo, and the chunk component that builds both and the collider chain.</summary>
    public static Template ChunkTemplate() =>
        Template.Build(
            "Path Chunk",
            root =>
            {
                // No mesh is set here; the chunk component gets this renderer through
                // splineMesher.
                var rend = root.AddComponent<MeshRenderer>();
                rend.Material = HalvexArt.RopeMaterial();
                rend.CastShadows = false;
                var chunk = root.AddComponent<Halvex_PathChunk>();
                chunk.splineMesher = rend;
            }
        );

    /// <summary>A bead: three shapes on a holder, one shatter effect per shape, and one collider.</summary>
    public static Template ShapeTemplate() =>
        Template.Build(
            "Streak Object",
            root =>
            {
                // Not marked as a trigger here, unlike the ring's opening and body links.
                var collider = root.AddComponent<SphereCollider>();
                collider.Radius = HalvexTuning.ShapeRadius;
                var streak = root.AddComponent<Halvex_StreakObject>();
                streak.mainCollider = collider;
                var holder = new Entity("Holder", root);
                streak.holder = holder.Transform;
                var r = HalvexTuning.ShapeRadius;
                // Meshes, names, ShapeMaterial and ShapeColors are all read with the same index
                // below, so a new shape needs an entry in each, and the loop's limit raised.
                Mesh[] meshes = [HalvexArt.CylinderBead(r), HalvexArt.CubeBead(r), HalvexArt.PrismBead(r)];
                string[] names = ["Cylinder", "Cube", "Prism"];
                for (var i = 0; i < 3; i++)
                {
                    var shape = new Entity(names[i], holder);
                    var rend = shape.AddComponent<MeshRenderer>();
                    rend.Mesh = meshes[i];
                    rend.Material = HalvexArt.ShapeMaterial(i);
                    // All three start hidden, so a bead shows nothing until one of its shapes is
                    // activated.
                    shape.SetActive(false);
                    streak.streakObjects.Add(shape);
                    // Parented to the root and not to the shape, so that hiding the shape does not
                    // take its shatter effect with it. effects[i] pairs with streakObjects[i].
                    streak.effects.Add(Shatter(root, HalvexArt.ShapeColors[i]));
                }
            }
        );

    static ParticleSystem Shatter(Entity parent, Color color)
    {
        var p = new Entity("Shatter", parent).AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = 0.8f;
        // No steady emission: the particles come only from the single burst of 28 at time 0.
        p.EmissionRate = 0;
        p.Bursts.Add(new ParticleBurst(0, 28));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.3f;
        p.StartLifetime = new FloatRange(0.4f, 0.8f);
        p.StartSpeed = new FloatRange(2, 6);
        p.StartSize = new FloatRange(0.06f, 0.16f);
        p.StartColor = color;
        p.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
        p.GravityModifier = 0.6f;
        // Leaves room for one full burst of 28, but not for two overlapping ones, which would need
        // 56.
        p.MaxParticles = 40;
        return p;
    }
}
