using Tellimo.Engine.UI;
using Tellimo.Enums;

namespace Tellimo.CommonUI;

/// <summary>How a game wants its shell: the window shape, its colours and what happens when practice time runs out.</summary>
public sealed record GameShellOptions
{
    /// <summary>The game's shape. None: the session's orientation (landscape without a session).</summary>
    public GameOrientation? Orientation { get; init; }

    /// <summary>The game's own palette for the shell's panels; the hub's when none.</summary>
    public Palette? Palette { get; init; }

    /// <summary>
    /// When practice time runs out the shell shows the result itself, after the game's own handlers of
    /// <see cref="Tellimo.Game.CommonOfflineGameManager.OnGameOver"/> ran, unless one of them showed it already.
    /// A game that plays an ending first and then calls <see cref="GameOverUI.ShowGameOver"/> turns this off.
    /// </summary>
    public bool ShowResultAtTimeUp { get; init; } = true;

    /// <summary>Adds the settings button and panel (sound, vibration, quit).</summary>
    public bool Settings { get; init; } = true;

    /// <summary>Adds the replay of a recorded opponent in competitive matches (its scores go to the opponent panel).</summary>
    public bool Ghost { get; init; } = true;

    /// <summary>Sort order of the shell's canvas; the game's own interface sits below it.</summary>
    public int CanvasSortOrder { get; init; } = 50;

    public static GameShellOptions Default { get; } = new();
}
