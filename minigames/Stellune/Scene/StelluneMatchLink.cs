using System.Globalization;
using Tellimo.Engine;
using Tellimo.SDK;
using Tellimo.ZQ;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Stellune;

/// <summary>
/// Ties the match's end to the game online: at the server's last timer tick the game reports its total once
/// (the game-over message), and when the server ends the match the game stops behind the shell's result screen
/// without reporting again or opening a second result.
/// </summary>
public sealed class StelluneMatchLink : Component, INakamaSystemEvents
{
    public ZQ_GameManager? game;
    bool listening;

    protected override void OnEnable()
    {
        if (EventHandler.Instance is { } events && !listening)
        {
            events.RegisterSystemListener(this);
            listening = true;
        }
    }

    protected override void OnDisable()
    {
        if (listening && EventHandler.TryGet(out var events))
            events.UnregisterSystemListener(this);
        listening = false;
    }

    public void OnGameTimerTick(string value)
    {
        if (StelluneShell.IsPracticeGame || game is null)
            return;
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var left) && left <= 0)
            game.OnLocalPlayerGameOver();
    }

    public void OnMatchEnd(string value) => game?.StopAtMatchEnd();

    public void OnCountdownStart(string value) { }

    public void OnCountdownTick(string value) { }

    public void OnMatchStart(string value) { }
}
