/*
 * Sets up the valley demo scene and the panel that tunes it while it runs. Register hands Build to
 * the scene catalogue, and Build starts from DemoScene.Valley, because the camera and spark
 * entities it then looks up by name must already exist. It adds a circling orb with a trail,
 * looping music and finally the panel, which receives the spark system for its burst button. The
 * panel keeps no settings of its own: its callbacks write straight to QualitySettings, the Music
 * mixer group and RenderSettings.Current.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;

namespace Tellimo.App.Showcase;

/// <summary>
/// The engine on show: a low-poly valley with sun, shadows, fog, sky, particles and a trail, an orbiting camera,
/// and a settings panel in the hub's theme that changes quality, fog and volume live.
/// </summary>
public static class EngineShowcase
{
    public const string SceneName = "EngineShowcase";

    public static void Register()
    {
        SceneCatalog.Register(SceneName, Build);
        UiShowcase.Register();
    }

    static void Build(World world)
    {
        DemoScene.Valley();
        var camera = world.FindEntity("Camera")!;
        camera.AddComponent<OrbitCamera>();
        var sparks = world.FindEntity("Sparks")!.GetComponent<ParticleSystem>()!;

        var orb = new Entity("Orb");
        var orbit = orb.AddComponent<CirclingOrb>();
        // X and Z match OrbitCamera's default Target, so the orb circles the point the camera
        // looks at. With CirclingOrb's bob its height runs from 1.2 + 0.1 = 1.3 to 1.2 + 0.9 =
        // 2.1.
        orbit.Center = new Vector3(0, 1.2f, 4);
        var trail = orb.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        trail.StartWidth = 0.25f;
        trail.Colors = new ColorGradient(Color.Hex("#ffd166"), Color.Hex("#ef476f").WithAlpha(0));
        var ball = orb.AddComponent<MeshRenderer>();
        ball.Mesh = new MeshBuilder().Color(Color.Hex("#ffe08a")).AddSphere(Vector3.Zero, 0.18f, 2).Build("orb");
        ball.Material = new Material(ShaderKind.Lit) { Emission = Color.Hex("#6b4a10") };

        var music = new Entity("Music").AddComponent<AudioSource>();
        music.Clip = ShowcaseMusic.Clip;
        music.Loop = true;
        // The panel's slider changes this group, while the source keeps its own 0.5.
        music.Group = AudioMixer.Music;
        music.Volume = 0.5f;
        music.Play();

        BuildPanel(sparks);
    }

    static void BuildPanel(ParticleSystem sparks)
    {
        var theme = Theme.Current;
        var canvas = UiBuilder.Canvas("Showcase Canvas");
        var ui = new UiBuilder(canvas.Entity, theme);
        var panel = ui.Panel("Panel", Place.TopLeft(360, 470, 24, -24));
        var p = ui.Under(panel);
        // Rows are stacked by hand with fixed offsets from the panel's top. The quality label, for
        // example, starts at 104 and is 26 high, so it ends at 130, just above the dropdown at
        // 132; a taller row means moving the ones below it.
        p.Label("Title", "<b>Tellimo</b> engine", Place.TopStretch(44, 24, -18), TextRole.Heading);
        p.Label("Subtitle", "Drag to orbit, scroll to zoom.", Place.TopStretch(28, 24, -60), TextRole.Caption);

        p.Label("Quality Label", "Graphics quality", Place.TopStretch(26, 24, -104), TextRole.Caption);
        // The options keep the order of Levels, because the dropdown's index goes unchanged to
        // SetLevel; sorting or filtering this list would select the wrong level.
        var levels = QualitySettings.Levels.Select(l => new DropdownOption(l.Name)).ToList();
        p.Dropdown(
            "Quality",
            levels,
            QualitySettings.CurrentLevel,
            i => QualitySettings.SetLevel(i),
            Place.TopStretch(theme.ControlHeight, 24, -132)
        );

        p.Label("Volume Label", "Music volume", Place.TopStretch(26, 24, -204), TextRole.Caption);
        p.Slider("Volume", 0, 1, 0.7f, v => AudioMixer.Music.SetVolumeLinear(v), Place.TopStretch(40, 24, -232));
        // Gives the group the slider's starting value, so the sound matches the handle before
        // anyone moves it. Change both 0.7 values together.
        AudioMixer.Music.SetVolumeLinear(0.7f);

        var fog = RenderSettings.Current;
        p.Toggle("Fog", "Fog", fog.Fog, on => RenderSettings.Current.Fog = on, Place.TopStretch(44, 24, -288));
        p.Button(
            "Burst",
            "Burst of sparks",
            () =>
            {
                sparks.Emit(120);
                AudioEngine.PlayOneShot(Sfx.PowerUp, 0.8f);
            },
            Place.TopStretch(theme.ButtonHeight, 24, -350),
            ButtonStyle.Primary,
            ShapeKind.Star
        );

        var stats = ui.Panel("Stats", Place.TopRight(240, 44, -24, -24), radius: theme.RadiusPill);
        var fps = ui.Under(stats).Label("Frame Rate", "", Place.Stretch(16, 0, 16, 0), TextRole.Caption, Alignment.MiddleCenter);
        // Goes on the label's own entity, since FrameRateLabel looks for its Label there.
        fps.Entity.AddComponent<FrameRateLabel>();
    }
}
