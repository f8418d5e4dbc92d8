/*
 * Runs a timed turn for one player after another, in an order that a subclass supplies through
 * GetFirstPlayer and GetNextPlayer. StartGame picks the first player and starts the clock, and
 * OnUpdate counts it down. A timeout raises its event and then goes through EndTurn, which passes
 * the turn on and starts the clock again.
 */
using Tellimo.Engine;

namespace Tellimo.Corvina;

/// <summary>Turn machinery for a practice opponent: a timed turn per player, passed on when it runs out.</summary>
public abstract class TurnBasedOfflineManager<TPlayer> : Component
{
    public float turnTime = CorvinaTuning.TurnTime;
    protected TPlayer? currentPlayer;
    public float timer;
    public bool timerRunning;

    public event Action<TPlayer?>? OnTurnStart;
    public event Action<TPlayer?>? OnTurnEnd;
    public event Action<TPlayer?>? OnTurnTimeout;

    public TPlayer? CurrentPlayer => currentPlayer;

    protected override void OnUpdate()
    {
        if (!timerRunning)
            return;
        timer -= Time.DeltaTime;
        if (timer <= 0)
        {
            timer = 0;
            // Cleared before the handler, because EndTurn sets it again for the next turn;
            // clearing it afterwards would freeze that turn.
            timerRunning = false;
            HandleTurnTimeout();
        }
    }

    public virtual void StartGame()
    {
        currentPlayer = GetFirstPlayer();
        Log.Info("Game started");
        StartTurn();
    }

    public virtual void StartTurn()
    {
        timer = turnTime;
        timerRunning = true;
        OnTurnStart?.Invoke(currentPlayer);
    }

    public virtual void EndTurn()
    {
        // Raised before the switch, so listeners receive the player who just finished.
        OnTurnEnd?.Invoke(currentPlayer);
        currentPlayer = GetNextPlayer(currentPlayer);
        StartTurn();
    }

    protected virtual void HandleTurnTimeout()
    {
        OnTurnTimeout?.Invoke(currentPlayer);
        EndTurn();
    }

    protected abstract TPlayer GetFirstPlayer();

    protected abstract TPlayer GetNextPlayer(TPlayer? current);
}
