/*
 * Fills the statistics panel and runs the settings panel, both from stored preferences. Each
 * switch writes its preference and then calls ApplySound or ApplyMusic, which mute the sources and
 * show the matching marker. MenuSelect's OnStart calls the same two methods, because a scene load
 * builds new effect sources that don't carry the stored choice.
 */
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Storage;

namespace Tellimo.ColourSwap;

// Statistics, settings and the two sound switches.
public sealed partial class MenuSelect
{
    public void OpenStatisticsMenu()
    {
        Click();
        Set(lastScoreText, "LAST SCORE: ", Prefs.LastScore);
        Set(bestScoreText, "BEST SCORE: ", Prefs.BestScore);
        Set(gamesPlayedText, "GAMES PLAYED: ", Prefs.GamesPlayed);
        Set(colorChangeText, "COLOR SWAP: ", Prefs.ColorChange);
        statisticsUI?.SetActive(true);
    }

    /// <summary>
    /// Reads the value when the panel opens; a key that was never stored shows as 0.
    /// </summary>
    static void Set(Tellimo.Engine.UI.Label? label, string caption, string key)
    {
        if (label is not null)
            label.Text = caption + Preferences.GetInt(key, 0);
    }

    public void CloseStatisticsMenu()
    {
        Click();
        statisticsUI?.SetActive(false);
    }

    public void OpenSettingsMenu()
    {
        Click();
        settingsUI?.SetActive(true);
        soundOff?.SetActive(Preferences.GetInt(Prefs.SoundOff) == 1);
        musicOff?.SetActive(Preferences.GetInt(Prefs.MusicOff) == 1);
    }

    public void CloseSettingsMenu()
    {
        Click();
        settingsUI?.SetActive(false);
    }

    public void TurnOnOffSound()
    {
        // 1 means off and any other value means on, so a stored 0 becomes 1.
        var off = Preferences.GetInt(Prefs.SoundOff) != 1;
        Preferences.SetInt(Prefs.SoundOff, off ? 1 : 0);
        // Applied before the click, so switching on is heard and switching off is silent.
        ApplySound(off);
        Click();
    }

    public void TurnOnOffMusic()
    {
        // The click is an effect, so its order against ApplyMusic makes no difference.
        Click();
        var off = Preferences.GetInt(Prefs.MusicOff) != 1;
        Preferences.SetInt(Prefs.MusicOff, off ? 1 : 0);
        ApplyMusic(off);
    }

    static readonly string[] EffectSounds =
    [
        ColourSwapScene.ExplosionSound,
        ColourSwapScene.ColorChangeSound,
        ColourSwapScene.SuccessSound,
        ColourSwapScene.ButtonClickSound,
    ];

    void ApplySound(bool off)
    {
        foreach (var name in EffectSounds)
            if (Scenes.FindEntity(name)?.GetComponent<AudioSource>() is { } source)
                source.Mute = off;
        soundOff?.SetActive(off);
    }

    void ApplyMusic(bool off)
    {
        // The music that plays is the one kept across loads.
        var music = SoundSingleton.i.IsAlive() ? SoundSingleton.i.Entity : Scenes.FindEntity(ColourSwapScene.MusicName);
        if (music?.GetComponent<AudioSource>() is { } source)
            source.Mute = off;
        musicOff?.SetActive(off);
    }
}
