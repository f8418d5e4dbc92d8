using System.Collections;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>
/// "VarnholtTouchControls": the touch controls over a small outdoor stage, played with the mouse as a finger,
/// with the layout screens a button away. The camera turns with the look area, the way an agent's would.
/// </summary>
public sealed class TouchControlsScene : Scene
{
    public const string SceneName = "VarnholtTouchControls";

    public UIMobileInputView? MobileInput;
    public Agent? StandIn;

    public TouchControlsScene() => SelfInitialize = true;

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    protected override void OnPrepareContext(SceneContext context)
    {
        base.OnPrepareContext(context);
        // One local player observing its own agent: the controls show only then.
        context.LocalPlayerRef = context.ObservedPlayerRef = PlayerRef.FromIndex(0);
        // StandIn has to be assigned by now, as Build does right after creating the scene;
        // otherwise the context observes no agent.
        context.ObservedAgent = StandIn;
    }

    protected override IEnumerator OnActivate()
    {
        // The base activation is stepped by hand to its end, so the controls open only after it
        // has finished, and its own waits are passed on.
        var inner = base.OnActivate();
        while (inner.MoveNext())
            yield return inner.Current;
        if (MobileInput is not null)
            Context.UI?.Open(MobileInput);
    }

    public static void Build(World world)
    {
        var camera = Backdrop();
        var root = new Entity("TouchControls");
        var scene = root.AddComponent<TouchControlsScene>();
        scene.StandIn = new Entity("StandInAgent", root).AddComponent<Agent>();
        var ui = new Entity("SceneUI", root).AddComponent<SceneUI>();
        var canvas = UiBuilder.Canvas("TouchCanvas");
        // The canvas goes under the SceneUI entity, so the views built on it belong to that UI's
        // hierarchy.
        canvas.Entity.Transform.SetParent(ui.Entity.Transform);
        var b = new UiBuilder(canvas.Entity, controls: UIControls.Kinds);

        var view = TouchViewsBuilder.MobileInput(b);
        view.SimulateOverride = true;
        scene.MobileInput = view;
        var readout = Readout(b, view, camera);
        var selection = TouchViewsBuilder.LayoutScreens(b);
        // Set last because the layout screens are built after the readout; while it is null,
        // OpenLayouts does nothing.
        readout.Selection = selection;
    }

    static TouchReadout Readout(UiBuilder b, UIMobileInputView view, Transform camera)
    {
        var panel = b.Panel("Readout", Place.TopLeft(430, 132, 20, -20), b.Theme.Palette.Surface with { A = 0.82f });
        var p = b.Under(panel);
        var readout = panel.Entity.AddComponent<TouchReadout>();
        readout.View = view;
        readout.Camera = camera;
        // Rich text is needed for the colour tags that OnUpdate writes around the button names.
        readout.Text = p.Label("Outputs", "", Place.Stretch(20, 12, 20, 12), TextRole.Body, Alignment.UpperLeft, richText: true);
        readout.Text.WordWrap = false;
        var open = b.Button("ControlsButton", "CONTROLS", null, Place.TopLeft(200, 52, 470, -20), ButtonStyle.Secondary, ShapeKind.Gear);
        open.OnClick.AddListener(readout.OpenLayouts);
        readout.OpenButton = open;
        return readout;
    }

    /// <summary>A grassy island shelf under an afternoon sky, with crates and a tower to turn the camera towards.</summary>
    static Transform Backdrop()
    {
        var settings = RenderSettings.Current;
        settings.Fog = true;
        settings.FogStart = 40;
        settings.FogEnd = 140;
        // Same colour as the camera's background, so distant ground fades into the sky without a
        // visible edge.
        settings.FogColor = Color.Hex("#A8C6DE");
        var camera = new Entity("Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 1.7f, -6);
        var c = camera.AddComponent<Camera>();
        c.FieldOfView = 60;
        c.ClearFlags = CameraClear.Color;
        c.BackgroundColor = Color.Hex("#A8C6DE");
        var sun = new Entity("Sun");
        sun.Transform.EulerAngles = new Vector3(48, 35, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;
        // The boxes read as centre and size: the ground's top is at y 0 (-0.5 plus half of 1),
        // crates centred at 0.6 stand on it, and the one at 1.8 rests on the other two.
        var mesh = new MeshBuilder()
            .Color(Color.Hex("#5E8C4A"))
            .AddBox(new Vector3(0, -0.5f, 20), new Vector3(120, 1, 120))
            .Color(Color.Hex("#8A6A45"))
            .AddBox(new Vector3(-4, 0.6f, 4), new Vector3(1.2f, 1.2f, 1.2f))
            .AddBox(new Vector3(-2.6f, 0.6f, 4.4f), new Vector3(1.2f, 1.2f, 1.2f))
            .AddBox(new Vector3(-3.3f, 1.8f, 4.2f), new Vector3(1.2f, 1.2f, 1.2f))
            .Color(Color.Hex("#9AA3AD"))
            .AddBox(new Vector3(6, 3, 14), new Vector3(3, 6, 3))
            .AddBox(new Vector3(6, 6.4f, 14), new Vector3(4, 0.8f, 4))
            .Color(Color.Hex("#C9B27C"))
            .AddBox(new Vector3(-10, 1, 22), new Vector3(8, 2, 6))
            .Color(Color.Hex("#3F6B3A"))
            .AddCone(new Vector3(12, 0, 6), 1.6f, 5, 10)
            .AddCone(new Vector3(-14, 0, 10), 2, 6, 10)
            .AddCone(new Vector3(3, 0, 30), 2.4f, 7, 10)
            .Build("Backdrop");
        var r = new Entity("Backdrop").AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(ShaderKind.Lit);
        return camera.Transform;
    }
}

/// <summary>Shows the touch controls' outputs and turns the camera with the look output, as the agent's input reads it.</summary>
public sealed class TouchReadout : Component
{
    public UIMobileInputView? View;
    public Transform? Camera;
    public Label? Text;
    public Button? OpenButton;
    public UIControlsLayoutSelectionView? Selection;
    /// <summary>
    /// Camera angles in degrees, built up from the look output over the frames.
    /// </summary>
    float yaw,
        pitch;
    /// <summary>
    /// Whether a layout screen was open in the previous frame, kept to notice the moment the last
    /// one closes.
    /// </summary>
    bool hadScreens;

    public void OpenLayouts()
    {
        if (Selection?.SceneUI is not { } ui)
            return;
        // The layout screens take the fingers while they are open.
        if (View is not null)
            ui.Close(View);
        ui.Open(Selection);
    }

    bool AnyLayoutScreenOpen
    {
        get
        {
            if (Selection?.SceneUI is not { } ui)
                return false;
            foreach (var v in ui.Views)
                if (v.IsOpen && v is UIControlsLayoutSelectionView or UIControlsCustomizationView or UILayoutSelectView)
                    return true;
            return false;
        }
    }

    protected override void OnUpdate()
    {
        if (View is null || Text is null)
            return;
        var screens = AnyLayoutScreenOpen;
        // Reopens the controls only on the change from open to closed, not on each frame without a
        // screen.
        if (hadScreens && !screens)
            View.SceneUI?.Open(View);
        hadScreens = screens;
        OpenButton?.Entity.SetActive(!screens);

        // Read once per frame and clear the look, as the agent's input does.
        var look = View.Look * new Vector2(32, -32);
        View.Look = Vector2.Zero;
        // A look of (1, 0.5) becomes (32, -16), which adds 3.2 degrees of yaw and takes 1.6 from
        // the pitch.
        yaw += look.X * 0.1f;
        // The limit keeps the camera from tipping over; yaw may grow freely, since it only turns
        // around.
        pitch = Math.Clamp(pitch + look.Y * 0.1f, -60, 60);
        if (Camera is not null)
        {
            Camera.EulerAngles = new Vector3(pitch, yaw, 0);
            // Only the direction of the stick counts, so a slight push moves as fast as a full
            // one. The threshold avoids normalising a zero vector, which would give NaN and spoil
            // the camera's position.
            var move = View.Move.LengthSquared() > 1e-10f ? Vector2.Normalize(View.Move) : Vector2.Zero;
            var speed = View.Sprint ? 6f : 3f;
            // Pitch is left out so that looking up or down does not lift or sink the camera.
            var forward = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180, 0, 0);
            // At yaw 90, pushing straight ahead with sprint on for 0.02 s moves the camera 0.12
            // units along +X.
            var step = Vector3.Transform(new Vector3(move.X, 0, move.Y), forward) * speed * Time.DeltaTime;
            Camera.Position += step;
        }
        static string On(bool b, string name) => b ? $"<color=#7FD46A>{name}</color>" : $"<color=#8A93A0>{name}</color>";
        // Look is printed from the local copy, already scaled, because View.Look has been cleared
        // by now.
        Text.Text =
            $"Move  {View.Move.X, 6:0.00} {View.Move.Y, 6:0.00} cm\nLook  {look.X, 6:0.0} {look.Y, 6:0.0}\n"
            + $"{On(View.Fire, "FIRE")}  {On(View.Jump, "JUMP")}  {On(View.Aim, "AIM")}  {On(View.Reload, "RELOAD")}  {On(View.Sprint, "SPRINT")}";
    }
}
