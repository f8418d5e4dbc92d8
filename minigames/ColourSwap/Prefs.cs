/*
 * Names the keys of the runner's stored integers; PlayerLogic reads its scores with 0 as default,
 * so changing a key's text leaves saved values unread.
 */
namespace Tellimo.ColourSwap;

/// <summary>The runner's stored preferences, all integers.</summary>
public static class Prefs
{
    public const string GamesPlayed = "gamesPlayed";
    public const string LastScore = "lastScore";
    public const string BestScore = "bestScore";
    public const string ColorChange = "colorChange";
    public const string RestartTheGame = "restartTheGame";
    public const string SoundOff = "soundOff";
    public const string MusicOff = "musicOff";
}
