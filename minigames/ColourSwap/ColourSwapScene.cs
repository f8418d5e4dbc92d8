/*
 * Assembles a scene that waits on its main menu. Build registers the templates, sets up light and
 * fog, places the first wall, a floor piece and the player, adds the sounds and finally creates
 * the menus, whose MenuSelect it returns. The player's logic, its tap handling and the wall's
 * Obstacle are switched off here, and MenuSelect.GameStart switches them on. Later lookups go by
 * entity name, so the constants link the builder to the components.
 */
using System.Numerics;
using Tellimo.ColourSwap.Art;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;
using P = Tellimo.ColourSwap.Art.ColourSwapPalette;
using T = Tellimo.ColourSwap.ColourSwapTuning;

namespace Tellimo.ColourSwap;

/// <summary>
/// Builds the runner's scene: sky and sun, the first wall and floor piece, the player group with its chase camera,
/// the five sounds and the menus. The components find one another by the names and tags below.
/// </summary>
public static partial class ColourSwapScene
{
    public const string CanvasName = "Canvas";
    public const string ColorChangeSound = "colorChangeSound";
    public const string ExplosionSound = "explosionSound";
    public const string SuccessSound = "successSound";
    public const string ButtonClickSound = "buttonClickSound";
    public const string MusicName = "music";
    public const string ObstaclesName = "obstacles";
    public const string FloorPlanesName = "floorPlanes";
    public const string PlayerName = "player";
    public const string ExplosionName = "explosion";
    public const string MainCameraName = "Main Camera";
    public const string SuccessName = "success";

    /// <summary>
    /// Keys for Resources, separate from the entity names above even where the text is the same.
    /// </summary>
    public const string PlayerResource = "player";
    public const string ObstacleResource = "obstacle";
    public const string FloorResource = "floor";

    public const string BoxTag = "box";
    public const string FloorTag = "floor";

    public static MenuSelect Build(World world)
    {
        RegisterResources();
        Lighting(world);

        var walls = new Entity(ObstaclesName);
        var first = Templates.Value.Obstacle.Instantiate(walls.Transform);
        // The first wall stands at z 100, and GameContinue's sum relies on walls lying at
        // multiples of 100.
        first.Transform.LocalPosition = new Vector3(0, T.PieceHeight, T.FirstWallOffset);
        // The scene's walls wait for the game to start before they pick their colours.
        first.GetComponent<Obstacle>()!.Enabled = false;

        var floors = new Entity(FloorPlanesName);
        Templates.Value.Floor.Instantiate(floors.Transform).Transform.LocalPosition = new Vector3(0, T.PieceHeight, 0);

        var player = Templates.Value.Player.Instantiate();
        player.Name = PlayerName;
        // Switched off on this copy, not in the template, so the player that GameContinue makes
        // from the same template runs at once.
        player.GetComponent<PlayerLogic>()!.Enabled = false;
        player.GetComponent<ColorSwap>()!.Enabled = false;

        Sounds();
        var menus = Menus(player, [first]);
        return menus;
    }

    static void Lighting(World world)
    {
        var settings = RenderSettings.Of(world);
        settings.Fog = true;
        // Fog runs from 45 to 150, short of the camera's far clip at 260, so the cut-off falls
        // beyond the fog's end.
        settings.FogStart = T.FogStart;
        settings.FogEnd = T.FogEnd;
        settings.FogColor = P.Fog;
        settings.SkyTop = P.SkyTop;
        settings.SkyHorizon = P.SkyHorizon;
        settings.SkyBottom = P.SkyBottom;
        settings.AmbientSky = Color.Hex("#7f9fb8");
        settings.AmbientEquator = Color.Hex("#a49d94");
        settings.AmbientGround = Color.Hex("#5f6770");

        var sun = new Entity("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        var light = sun.AddComponent<Light>();
        light.Color = Color.Hex("#fff6e8");
        light.Intensity = 0.8f;
        settings.Sun = light;
    }

    static void Sounds()
    {
        Source(ColorChangeSound, ColourSwapSounds.Change, AudioMixer.Effects);
        Source(ExplosionSound, ColourSwapSounds.Explosion, AudioMixer.Effects);
        Source(SuccessSound, ColourSwapSounds.Success, AudioMixer.Effects);
        Source(ButtonClickSound, ColourSwapSounds.Click, AudioMixer.Effects);

        // The music is kept across loads: a reload's copy removes itself before it plays.
        var music = new Entity(MusicName);
        // PlayOnEnable starts the source once it is enabled, so the entity stays inactive until
        // the clip, group and volume are set.
        music.SetActive(false);
        var source = music.AddComponent<AudioSource>();
        source.Clip = ColourSwapSounds.Music;
        source.Group = AudioMixer.Music;
        source.Loop = true;
        source.PlayOnEnable = true;
        source.Volume = 0.6f;
        music.AddComponent<SoundSingleton>();
        // SoundSingleton may have destroyed the entity on being added, and a copy that is gone
        // must not be switched on.
        if (!music.IsDestroyed)
            music.SetActive(true);
    }

    /// <summary>
    /// Callers here drop the result, as the sounds are found by name when needed. A new effect also
    /// needs its name in MenuSelect's EffectSounds, or the sound switch won't mute it.
    /// </summary>
    static AudioSource Source(string name, AudioClip clip, AudioMixerGroup group)
    {
        var source = new Entity(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Group = group;
        return source;
    }
}
