/*
 * Assembles the playable world in code and returns the game manager, which
 * PrismoShell.RegisterScene then binds to the shell's start, timer and result events. Build sets
 * up lighting, the manager with its settings, the sounds, the two templates with the pools that
 * refer to them, and then the cube and the hint. BuildCube makes the grids, camera and body first
 * and hands them to the player, swapper and effects afterwards. Cube and wall grids share
 * CellPosition and CellColliderSize so their cells line up, but they give solid and trigger
 * colliders opposite meanings, and the contact rule in Prismo_CubeCollision rests on that.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;
using Tellimo.Engine.UI;

namespace Tellimo.Prismo;

/// <summary>
/// The game scene: the cube with its two grids, its camera and effects; the pools with the wall and floor templates;
/// the sky, sun and fog; the sound object and the music.
/// </summary>
public static class PrismoScene
{
    /// <summary>
    /// Prismo_ColorSwapper searches for an entity of this name when the sound singleton yields no
    /// live source, so creation and lookup both go through this constant.
    /// </summary>
    public const string ChangeSoundName = "colorChangeSound";
    public const string CubeName = "Cube";

    /// <summary>Content addresses of the two templates the pools copy.</summary>
    public const string WallKey = "Prismo/Wall";
    public const string FloorKey = "Prismo/Floor";

    public static Prismo_GameManager Build(World world)
    {
        Light(world);
        var manager = new Entity("Prismo Game Manager").AddComponent<Prismo_GameManager>();
        manager.gameSettings = PrismoTuning.Settings();

        // The swapper's changeSound is left unset in BuildCube; on the first switched cell it
        // finds this entity, keeps its AudioSource and plays that source's own Clip, so the clip
        // has to be assigned here.
        var sound = new Entity(ChangeSoundName);
        var source = sound.AddComponent<AudioSource>();
        source.Clip = PrismoSounds.Toggle;
        source.Volume = 0.7f;
        sound.AddComponent<Prismo_SoundSingleton>();

        var music = new Entity("Music").AddComponent<AudioSource>();
        music.Clip = PrismoSounds.Music;
        music.Loop = true;
        music.Group = AudioMixer.Music;
        music.Volume = 0.45f;
        // Music starts while the scene is being built, before the shell's start event reaches
        // StartGame.
        music.Play();

        var pools = new Entity("Object Pooling").AddComponent<ObjectPooling>();
        PrismoShell.RegisterTemplate(WallKey, WallTemplate());
        PrismoShell.RegisterTemplate(FloorKey, FloorTemplate());
        // Each pool finds its template by assetReference, which must equal the key registered
        // above; the pool's own key is a separate name.
        pools.pools.Add(
            new Pool
            {
                key = "obstacle",
                assetReference = WallKey,
                size = PrismoTuning.ObstaclePoolSize,
            }
        );
        pools.pools.Add(
            new Pool
            {
                key = "floor",
                assetReference = FloorKey,
                size = PrismoTuning.FloorPoolSize,
            }
        );

        // Walls and floor tiles get parents outside the cube. As children of the cube they would
        // travel with it and it would never reach them.
        var obstacles = new Entity("Obstacles");
        var floors = new Entity("Floors");
        BuildCube(obstacles.Transform, floors.Transform);
        Hint();
        return manager;
    }

    static void Light(World world)
    {
        var settings = RenderSettings.Of(world);
        settings.Fog = true;
        // Fog is complete at 230 units while the camera clips at 420, so distant track fades into
        // the mist before the far plane could cut it off visibly.
        settings.FogStart = PrismoTuning.FogStart;
        settings.FogEnd = PrismoTuning.FogEnd;
        settings.FogColor = PrismoArt.Mist;
        settings.SkyTop = PrismoArt.SkyTop;
        settings.SkyHorizon = PrismoArt.SkyHorizon;
        settings.SkyBottom = PrismoArt.SkyBottom;
        settings.AmbientSky = Color.Hex("#7b8cc2");
        settings.AmbientEquator = Color.Hex("#7380b0");
        settings.AmbientGround = Color.Hex("#596187");
        var sun = new Entity("Sun");
        sun.Transform.EulerAngles = new Vector3(52, -28, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.8f;
        light.Color = Color.Hex("#fff6ea");
        settings.Sun = light;
    }

    // ---- The cube --------------------------------------------------------------------------------------------------------

    static void BuildCube(Transform obstacles, Transform floors)
    {
        var cube = new Entity(CubeName);
        cube.Transform.Position = new Vector3(0, PrismoTuning.TrackHeight, 0);
        var body = cube.AddComponent<Rigidbody>();
        // A kinematic body is not pushed by contacts or gravity, so a solid cell meeting a wall
        // does not knock the cube off course; Prismo_CubeCollision decides what the contact means.
        body.IsKinematic = true;
        body.UseGravity = false;
        // The cube's own trigger: reaches each wall's "success"; small and in front, so taps find the cells.
        var own = cube.AddComponent<BoxCollider>();
        own.IsTrigger = true;
        // The box spans z 0.4 to 0.7, while the cells' colliders end at 0.3. The camera sits
        // behind the cube at negative z, so a tap ray meets a cell before this trigger.
        own.Center = PrismoTuning.CubeTriggerCenter;
        own.Size = PrismoTuning.CubeTriggerSize;

        var grid3 = CubeGrid(cube, "Grid 3x3", PrismoTuning.Rows);
        var grid4 = CubeGrid(cube, "Grid 4x3", PrismoTuning.LateRows);
        // Cell positions do not depend on the row count, so the lower three rows of both grids
        // coincide. Only one grid may be active at a time, or cells would overlap.
        grid4.SetActive(false);

        var shadow = new Entity("Shadow", cube);
        // The small lift keeps the shadow off the plane of the cube's origin, which lies at the
        // same TrackHeight used for floor tiles; surfaces in one plane would flicker.
        shadow.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        var shade = shadow.AddComponent<MeshRenderer>();
        shade.Mesh = PrismoArt.CubeShadow;
        shade.Material = PrismoArt.Shadow;
        shade.CastShadows = false;

        var cameraEntity = new Entity("Main Camera", cube) { Tag = "MainCamera" };
        // Parented to the cube, the camera follows it without any code of its own.
        cameraEntity.Transform.LocalPosition = PrismoTuning.CameraStart;
        cameraEntity.Transform.LocalEulerAngles = new Vector3(PrismoTuning.CameraPitch, 0, 0);
        var camera = cameraEntity.AddComponent<Camera>();
        camera.FieldOfView = PrismoTuning.CameraFieldOfView;
        camera.FarClip = PrismoTuning.CameraFarClip;
        cameraEntity.AddComponent<AudioListener>();
        var target = new Entity("Camera Target 4x3", cube);
        // A bare marker for the 4x3 view: 1.8 higher and 2.4 farther back than the start position,
        // which makes room for the fourth row.
        target.Transform.LocalPosition = PrismoTuning.CameraTarget;

        var player = cube.AddComponent<Prismo_Player>();
        player.rb = body;
        player.obstacleParent = obstacles;
        player.floorParent = floors;
        player.grid3X3 = grid3;
        player.grid4X3 = grid4;
        player.cameraTargetPosition4x3 = target.Transform;
        player.cubeCamera = camera;

        var swapper = cube.AddComponent<Prismo_ColorSwapper>();
        // These must be the materials the cells are built with, because the swapper tells a cell's
        // state by comparing material names.
        swapper.opaqueMaterial = PrismoArt.CubeOpaque;
        swapper.transparentMaterial = PrismoArt.CubeGlass;
        swapper.player = player;
        swapper.mainCamera = camera;

        var effects = cube.AddComponent<PrismoEffects>();
        effects.player = player;
        effects.swapper = swapper;
        effects.cubeCamera = camera;
        effects.passBurst = PassBurst();
        // Both texts are centred above the taller grid, whose top edge is at 4.05 + 0.5 = 4.55.
        effects.popup = Text(cube, "Points", 0.9f, new Vector3(0, 4.9f, 1.5f));
        effects.banner = Text(cube, "Banner", 1.1f, new Vector3(0, 6.2f, 3));
    }

    /// <summary>
    /// Builds rows times three cells, row by row from the bottom, so a cell's child index is r * 3
    /// + c; "Cell 1-2" is child 5. WallGrid uses the same order.
    /// </summary>
    static Entity CubeGrid(Entity cube, string name, int rows)
    {
        var grid = new Entity(name, cube);
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < PrismoTuning.Columns; c++)
        {
            var cell = new Entity($"Cell {r}-{c}", grid);
            // Columns are centred on x = 0: column 0, row 0 lies at (-1.1, 0.75, 0) and column 2,
            // row 2 at (1.1, 2.95, 0).
            cell.Transform.LocalPosition = PrismoTuning.CellPosition(c, r);
            var renderer = cell.AddComponent<MeshRenderer>();
            renderer.Mesh = PrismoArt.CubeCell;
            renderer.Material = PrismoArt.CubeOpaque;
            var collider = cell.AddComponent<BoxCollider>();
            // IsTrigger is not set here, as an opaque cube cell must be solid; the swapper turns
            // it on when the cell becomes see-through and off again afterwards.
            collider.Size = CellColliderSize(PrismoTuning.CubeCellDepth);
            var rim = new Entity("Rim", cell).AddComponent<MeshRenderer>();
            rim.Mesh = PrismoArt.CellRim;
            rim.Material = PrismoArt.Rim;
            rim.CastShadows = false;
            var collision = cell.AddComponent<Prismo_CubeCollision>();
            collision.cellCollider = collider;
            // Each cell owns a burst, since Prismo_CubeCollision detaches it into the world and
            // drops its reference once it has played.
            collision.explosion = Explosion(cell);
            // The swapper looks for this component on the very entity whose collider the ray hit,
            // so it must sit beside the BoxCollider; without it, taps on the cell do nothing.
            cell.AddComponent<Prismo_TouchCollider>();
        }
        return grid;
    }

    /// <summary>A cell's collider: about 0.8 of the pitch, so neighbouring cells never touch.</summary>
    public static Vector3 CellColliderSize(float depth) =>
        new(PrismoTuning.CellPitch * PrismoTuning.ColliderShare, PrismoTuning.CellPitch * PrismoTuning.ColliderShare, depth);

    /// <summary>
    /// Stays silent until Play is called on a broken cell, then throws 36 shards at once, within
    /// the limit of 64. With no emission rate, the single burst is the only source, and the shards
    /// shrink to nothing as they age.
    /// </summary>
    static ParticleSystem Explosion(Entity cell)
    {
        var e = new Entity("Explosion", cell);
        var p = e.AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = 1.2f;
        p.EmissionRate = 0;
        p.Bursts.Add(new ParticleBurst(0, 36));
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.4f;
        p.StartLifetime = new FloatRange(0.6f, 1.2f);
        p.StartSpeed = new FloatRange(3, 9);
        p.StartSize = new FloatRange(0.12f, 0.32f);
        p.StartColor = PrismoArt.Shard;
        p.StartColorMax = PrismoArt.GlassRim;
        p.GravityModifier = 1.2f;
        p.Drag = 0.5f;
        p.SizeOverLifetime = t => 1 - t;
        p.MaxParticles = 64;
        return p;
    }

    /// <summary>
    /// Neither an emission rate nor a burst is configured, so playing it is not enough: the caller
    /// has to supply the particles. They shrink only to 0.4 of their size, and the fade to zero
    /// alpha is what hides their end.
    /// </summary>
    static ParticleSystem PassBurst()
    {
        var p = new Entity("Pass Burst").AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Looping = false;
        p.EmissionRate = 0;
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 1.8f;
        p.StartLifetime = new FloatRange(0.4f, 0.9f);
        p.StartSpeed = new FloatRange(2, 6);
        p.StartSize = new FloatRange(0.1f, 0.25f);
        p.StartColor = PrismoArt.Spark;
        p.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
        p.SizeOverLifetime = t => 1 - t * 0.6f;
        p.Additive = true;
        p.MaxParticles = 160;
        return p;
    }

    static WorldText Text(Entity parent, string name, float size, Vector3 at)
    {
        var e = new Entity(name, parent);
        e.Transform.LocalPosition = at;
        var t = e.AddComponent<WorldText>();
        t.Size = size;
        t.Font = Font.Bold;
        // Zero alpha keeps the text invisible until something changes its colour.
        t.Color = Color.White.WithAlpha(0);
        return t;
    }

    static void Hint()
    {
        var canvas = UiBuilder.Canvas("Prismo Canvas", referenceResolution: new Vector2(540, 960));
        var ui = new UiBuilder(canvas.Entity);
        var label = ui.Label(
            "Hint",
            "Tap the cells to match the wall ahead",
            Place.Bottom(500, 48, 0, 120),
            TextRole.Heading,
            Alignment.MiddleCenter,
            PrismoArt.Ink
        );
        label.Entity.AddComponent<PrismoHint>();
    }

    // ---- Templates ---------------------------------------------------------------------------------------------------------

    /// <summary>A wall: both grids (cells first, the lattice last, so renderers and colliders pair by child order) and "success" past it.</summary>
    public static Template WallTemplate() =>
        Template.Build(
            "Wall",
            root =>
            {
                var wall = root.AddComponent<Prismo_Obstacle>();
                wall.opaqueMaterial = PrismoArt.WallOpaque;
                wall.transparentMaterial = PrismoArt.WallGlass;
                wall.grid3X3 = WallGrid(root, "Grid 3x3", PrismoTuning.Rows);
                wall.grid4X3 = WallGrid(root, "Grid 4x3", PrismoTuning.LateRows);
                // Copies start on the 3x3 grid, matching the cube's initial state.
                wall.grid4X3.SetActive(false);
                // Prismo_CubeCollision exempts this exact name. Under another name, a see-through
                // cell touching this trigger would end the game.
                var success = new Entity("success", root);
                success.Transform.LocalPosition = new Vector3(
                    0,
                    PrismoTuning.GridBase + PrismoTuning.CellPitch,
                    PrismoTuning.SuccessOffset
                );
                var trigger = success.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                // The box is 0.5 deep and centred 3 past the cells, so it spans 2.75 to 3.25 and
                // is reached only after the cells have met the wall.
                trigger.Size = PrismoTuning.SuccessSize;
            }
        );

    static Entity WallGrid(Entity wall, string name, int rows)
    {
        var grid = new Entity(name, wall);
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < PrismoTuning.Columns; c++)
        {
            var cell = new Entity($"Cell {r}-{c}", grid);
            cell.Transform.LocalPosition = PrismoTuning.CellPosition(c, r);
            var renderer = cell.AddComponent<MeshRenderer>();
            renderer.Mesh = PrismoArt.WallCell;
            renderer.Material = PrismoArt.WallOpaque;
            var collider = cell.AddComponent<BoxCollider>();
            collider.Size = CellColliderSize(PrismoTuning.WallCellDepth);
            // An opaque wall cell is a trigger, the reverse of an opaque cube cell. Opaque against
            // opaque is therefore a mixed pair and passes, while a see-through cube cell here
            // makes trigger meet trigger and ends the game.
            collider.IsTrigger = true;
        }
        // Adds a renderer without a collider, giving 10 renderers to 9 colliders in the 3x3 grid.
        // Placed before the cells, it would shift every pairing by one.
        var frame = new Entity("Frame", grid).AddComponent<MeshRenderer>();
        frame.Mesh = PrismoArt.WallFrame(rows);
        frame.Material = PrismoArt.Shaded;
        return grid;
    }

    /// <summary>
    /// Tiles are only drawn: with no collider, they cannot cause contacts or intercept tap rays.
    /// </summary>
    public static Template FloorTemplate() =>
        Template.Build(
            "Floor",
            root =>
            {
                var r = root.AddComponent<MeshRenderer>();
                r.Mesh = PrismoArt.FloorTile;
                r.Material = PrismoArt.Shaded;
            }
        );
}
