/*
 * Builds a playable movement test scene and runs it as a single-player network session. Register
 * puts Build in the scene catalog; Build lays out the static course, starts the runner and hands
 * runner, controls and camera to CourseDirector, which waits until the session runs before it
 * spawns anything. CourseControls gathers device input frame by frame, and the runner's Input
 * callback drains it through Read into a CourseInput. Look not yet drained reaches the walker
 * through PendingLook, so the view can turn ahead of the next tick.
 */
using System.Globalization;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller.Course;

/// <summary>
/// The controller's test course as a playable scene: a single-player session on its own runner, the walker under
/// the player's control (WASD, mouse look, Space to jump, right button to aim) and a third-person camera.
/// </summary>
public static class ControllerCourse
{
    public const string SceneName = "ControllerCourse";

    public static readonly Vector3 Start = new(0, 0, 0);

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    static void Build(World world)
    {
        var settings = RenderSettings.Of(world);
        settings.Fog = true;
        settings.FogStart = 35;
        settings.FogEnd = 110;
        settings.FogColor = new Color(0.8f, 0.86f, 0.93f);
        settings.SkyTop = Color.Hex("#4f86d9");
        settings.SkyHorizon = Color.Hex("#d7e6f5");
        DemoScene.AddSun(new Vector3(52, -40, 0), 0.9f);
        // This pose holds only until the walker is spawned; from then on CourseAgent places the
        // camera each frame.
        var camera = DemoScene.AddCamera(new Vector3(0, 2.6f, -4), new Vector3(12, 0, 0), 65);
        camera.FarClip = 200;

        CourseLayout.Build(world);

        var controls = new Entity("Course Controls").AddComponent<CourseControls>();
        var runner = NetworkRunner.Create("Course Runner", world);
        runner.SetInputChecks<CourseInput>();
        // Subscribed before StartGame so the session has its input source from the start. Read
        // uses up the stored jump and look, so a second caller in the same tick would find them
        // already spent.
        runner.Input += (r, input) => input.Set(controls.Read(r));
        // The result is discarded and Build goes on at once, so the session may not be running yet
        // when the scene is finished. That is why the director polls IsRunning.
        _ = runner.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Single,
                Scene = world,
                Templates = CourseTemplates.All(),
            }
        );
        var director = new Entity("Course Director").AddComponent<CourseDirector>();
        // Runner and Controls are declared non-null but start as null, and OnUpdate reads Runner
        // unchecked, so they must be set before the director's first update.
        director.Runner = runner;
        director.Controls = controls;
        director.CameraTransform = camera.Transform;

        BuildHud(director);
    }

    static void BuildHud(CourseDirector director)
    {
        var theme = Theme.Current;
        var canvas = UiBuilder.Canvas("Course Canvas");
        var ui = new UiBuilder(canvas.Entity, theme);
        var panel = ui.Panel("Help", Place.TopLeft(380, 176, 24, -24));
        var p = ui.Under(panel);
        p.Label("Title", "<b>Controller course</b>", Place.TopStretch(40, 22, -14), TextRole.Heading);
        p.Label("Keys", "WASD move · mouse look · Space jump", Place.TopStretch(26, 22, -58), TextRole.Caption);
        p.Label("Aim", "Right button aims · Esc frees the mouse", Place.TopStretch(26, 22, -84), TextRole.Caption);
        director.Readout = p.Label("Readout", "", Place.TopStretch(54, 22, -114), TextRole.Caption);
        var cross = ui.Label("Crosshair", "+", Place.Center(40, 40), TextRole.Heading, Alignment.MiddleCenter);
        director.Crosshair = cross;
    }
}

/// <summary>Spawns the course's networked things once the session runs, and keeps the readout current.</summary>
public sealed class CourseDirector : Component
{
    public NetworkRunner Runner = null!;
    public CourseControls Controls = null!;
    public Transform? CameraTransform;
    public Label? Readout;
    public Label? Crosshair;
    CourseAgent? _walker;
    float _nextReadout;

    protected override void OnUpdate()
    {
        // A null walker doubles as the "not spawned yet" flag, so this block does its work once,
        // on the first frame after the session runs.
        if (_walker is null && Runner.IsRunning)
        {
            CourseTemplates.SpawnWorld(Runner);
            var o = Runner.Spawn(CourseTemplates.Walker, ControllerCourse.Start, Quaternion.Identity, Runner.LocalPlayer);
            _walker = o.Entity.GetComponent<CourseAgent>()!;
            _walker.CameraTransform = CameraTransform;
            // A delegate rather than a value, so each rendered frame asks for the look pending at
            // that moment.
            _walker.PendingLook = () => Controls.PendingLook;
        }
        if (_walker is null || Readout is null || Time.UnscaledTime < _nextReadout)
            return;
        // Refreshes about ten times a second, on unscaled time so that a changed time scale
        // doesn't slow the readout.
        _nextReadout = Time.UnscaledTime + 0.1f;
        var d = _walker.Controller.RenderData;
        // Horizontal speed only, so falling doesn't count: a velocity of (3, -10, 4) reads 5.0
        // m/s.
        var speed = new Vector2(d.RealVelocity.X, d.RealVelocity.Z).Length();
        Readout.Text = string.Create(
            CultureInfo.InvariantCulture,
            $"{speed:0.0} m/s · {(d.IsGrounded ? $"ground {d.GroundAngle:0}°" : "in the air")}{(d.IsSteppingUp ? " · step" : "")}{(d.Aim ? " · aiming" : "")}"
        );
        if (Crosshair is not null)
            Crosshair.Color = d.Aim ? Color.Hex("#ffd166") : Color.White.WithAlpha(0.7f);
    }
}

/// <summary>The local player's devices, read once per tick into <see cref="CourseInput"/>.</summary>
public sealed class CourseControls : Component
{
    readonly Vector2Accumulator _look = new();
    /// <summary>
    /// Latched on key down and held until Read, so a press between two ticks is not lost; several
    /// presses before one read make a single jump.
    /// </summary>
    bool _jump;
    bool _aim;
    int _settleFrames;

    /// <summary>Look gathered this frame but not yet handed to a tick, in degrees (pitch, yaw).</summary>
    public Vector2 PendingLook => Degrees(_look.AccumulatedValue);

    /// <summary>
    /// Swaps the axes, since horizontal counts turn yaw and vertical counts turn pitch: counts (10,
    /// -4) become (-4, 10) times the degrees per count.
    /// </summary>
    static Vector2 Degrees(Vector2 counts) => new Vector2(counts.Y, counts.X) * AgentController.LookDegreesPerCount;

    protected override void OnStart() => LockCursor(true);

    void LockCursor(bool locked)
    {
        Input.CursorLocked = locked;
        Input.CursorVisible = !locked;
        // Locking or freeing the cursor warps it; the first counts after that are the warp, not the player.
        _settleFrames = 5;
    }

    // Mouse counts: right turns right (yaw +), up looks up (pitch −, since positive pitch looks down).
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Escape))
            LockCursor(!Input.CursorLocked);
        // The countdown runs only while the cursor is locked, because && skips it otherwise.
        // Starting from 5, five locked frames give zero and the sixth lets the mouse through.
        var delta = Input.CursorLocked && _settleFrames-- <= 0 ? Input.MouseDelta : Vector2.Zero;
        _look.Accumulate(new Vector2(delta.X, -delta.Y));
        if (Input.GetKeyDown(Key.Space))
            _jump = true;
        if (Input.GetMouseButtonDown(MouseButton.Right))
            _aim = !_aim;
    }

    public CourseInput Read(NetworkRunner runner)
    {
        var look = Degrees(_look.ConsumeTickAligned(runner));
        // Opposite keys cancel out. W with D gives (1, 1), whose squared length of 2 still passes
        // the 2.0001 limit in CourseInput.IsValid.
        var move = Vector2.Zero;
        if (Input.GetKey(Key.W))
            move.Y += 1;
        if (Input.GetKey(Key.S))
            move.Y -= 1;
        if (Input.GetKey(Key.D))
            move.X += 1;
        if (Input.GetKey(Key.A))
            move.X -= 1;
        var buttons = (_jump ? CourseInput.JumpButton : 0) | (_aim ? CourseInput.AimButton : 0);
        // A press is good for one tick, while aim is a toggle and stays set until the next right
        // click.
        _jump = false;
        return new CourseInput
        {
            Move = move,
            Look = look,
            Buttons = buttons,
        };
    }
}
