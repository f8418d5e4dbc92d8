using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using EngineScreen = Tellimo.Engine.Screen;

namespace Tellimo.Shooter.Framework;

/// <summary>The user's options in typed form, kept in an <see cref="Framework.Options"/> store under "Options.V3.".</summary>
public sealed class RuntimeSettings
{
    public const string KEY_MUSIC_VOLUME = "MusicVolume";
    public const string KEY_EFFECTS_VOLUME = "EffectsVolume";
    public const string KEY_WINDOWED = "Windowed";
    public const string KEY_RESOLUTION = "Resolution";
    public const string KEY_GRAPHICS_QUALITY = "GraphicsQuality";
    public const string KEY_LIMIT_FPS = "LimitFPS";
    public const string KEY_TARGET_FPS = "TargetFPS";
    public const string KEY_REGION = "Region";
    public const string KEY_SENSITIVITY = "Sensitivity";
    public const string KEY_AIM_SENSITIVITY = "AimSensitivity";
    public const string KEY_VSYNC = "VSync";

    public const string Prefix = "Options.V3.";

    /// <summary>Frame rate when the cap is off.</summary>
    public const int UncappedFrameRate = 120;

    public Options Options { get; } = new();

    public float MusicVolume
    {
        get => Options.GetFloat(KEY_MUSIC_VOLUME);
        set => Options.Set(KEY_MUSIC_VOLUME, value, false);
    }

    public float EffectsVolume
    {
        get => Options.GetFloat(KEY_EFFECTS_VOLUME);
        set => Options.Set(KEY_EFFECTS_VOLUME, value, false);
    }

    public bool Windowed
    {
        get => Options.GetBool(KEY_WINDOWED);
        set => Options.Set(KEY_WINDOWED, value, false);
    }

    public int Resolution
    {
        get => Options.GetInt(KEY_RESOLUTION);
        set => Options.Set(KEY_RESOLUTION, value, false);
    }

    public int GraphicsQuality
    {
        get => Options.GetInt(KEY_GRAPHICS_QUALITY);
        set => Options.Set(KEY_GRAPHICS_QUALITY, value, false);
    }

    public bool VSync
    {
        get => Options.GetBool(KEY_VSYNC);
        set => Options.Set(KEY_VSYNC, value, false);
    }

    public bool LimitFPS
    {
        get => Options.GetBool(KEY_LIMIT_FPS);
        set => Options.Set(KEY_LIMIT_FPS, value, false);
    }

    public int TargetFPS
    {
        get => Options.GetInt(KEY_TARGET_FPS);
        set => Options.Set(KEY_TARGET_FPS, value, false);
    }

    public float Sensitivity
    {
        get => Options.GetFloat(KEY_SENSITIVITY);
        set => Options.Set(KEY_SENSITIVITY, value, false);
    }

    public float AimSensitivity
    {
        get => Options.GetFloat(KEY_AIM_SENSITIVITY);
        set => Options.Set(KEY_AIM_SENSITIVITY, value, false);
    }

    /// <summary>Saved at once: the lobby rejoins in the new region straight away.</summary>
    public string Region
    {
        get => Options.GetString(KEY_REGION);
        set => Options.Set(KEY_REGION, value, true);
    }

    /// <summary>
    /// Loads the stored options, records the engine's own screen and quality state (the engine restores those
    /// itself), applies vertical sync and the frame-rate cap, and saves.
    /// </summary>
    public void Initialize(GlobalSettings settings)
    {
        Options.Initialize(settings.DefaultOptions, persistent: true, Prefix);
        Windowed = !EngineScreen.FullScreen;
        GraphicsQuality = QualitySettings.CurrentLevel;
        Resolution = GetCurrentResolutionIndex();
        ApplyFrameRate();
        Options.SaveChanges();
    }

    /// <summary>Vertical sync and the frame-rate cap as the options hold them.</summary>
    public void ApplyFrameRate()
    {
        Application.VSyncCount = VSync ? 1 : 0;
        Application.TargetFrameRate = LimitFPS ? TargetFPS : UncappedFrameRate;
    }

    /// <summary>The index of the current window size among the screen's resolutions, or -1.</summary>
    public static int GetCurrentResolutionIndex()
    {
        var list = EngineScreen.Resolutions;
        if (list is null || list.Count == 0)
            return -1;
        // The refresh rate to match is the last (the best) entry's: a size listed only at another rate is no match.
        var rate = list[^1].RefreshRate;
        for (var i = 0; i < list.Count; i++)
            if (list[i].Width == EngineScreen.Width && list[i].Height == EngineScreen.Height && list[i].RefreshRate == rate)
                return i;
        return -1;
    }
}
