/*
 * Turns events from the board, the turn timer and the message handler into one-shot sounds on sfx.
 * OnStart subscribes to the sources set by then and OnDestroy unsubscribes through the same
 * fields, so they must be assigned before start and left unchanged.
 */
using Tellimo.Engine;
using Tellimo.Engine.Audio;

namespace Tellimo.Corvina;

/// <summary>Sounds for the board's events: select, place, move, capture, promotion, last-seconds beeps and the result jingle.</summary>
public sealed class CorvinaEffects : Component
{
    public Corvina_BoardManager? board;
    public Corvina_TurnTimerUI? timer;
    public Corvina_GameMessageHandler? handler;
    public AudioSource? sfx;

    protected override void OnStart()
    {
        if (board is not null)
            board.BoardEvent += OnBoardEvent;
        if (timer is not null)
            timer.SecondPassed += OnSecond;
        if (handler is not null)
            handler.GameOver += OnGameOver;
    }

    protected override void OnDestroy()
    {
        if (board is not null)
            board.BoardEvent -= OnBoardEvent;
        if (timer is not null)
            timer.SecondPassed -= OnSecond;
        if (handler is not null)
            handler.GameOver -= OnGameOver;
    }

    void OnBoardEvent(string kind)
    {
        // Kinds without a clip here give null and stay silent.
        var clip = kind switch
        {
            "select" => CorvinaSounds.Select,
            "landed" => CorvinaSounds.Place,
            "capture" => CorvinaSounds.Capture,
            "promote" => CorvinaSounds.Promote,
            _ => null,
        };
        if (clip is not null)
            sfx?.PlayOneShot(clip, kind == "select" ? 0.6f : 1f);
    }

    void OnSecond(int secondsLeft, bool localTurn)
    {
        // Beeps at 3, 2 and 1 on the local player's turn; 0 and the opponent's turn are silent.
        if (localTurn && secondsLeft is > 0 and <= 3)
            sfx?.PlayOneShot(CorvinaSounds.Tick, 0.5f);
    }

    /// <summary>
    /// An equal score gets the win jingle: 5 to 5 passes mine &gt;= theirs.
    /// </summary>
    void OnGameOver(int mine, int theirs) =>
        sfx?.PlayOneShot(mine >= theirs ? Tellimo.Engine.Audio.Synthesis.Sfx.WinJingle : Tellimo.Engine.Audio.Synthesis.Sfx.LoseJingle);
}
