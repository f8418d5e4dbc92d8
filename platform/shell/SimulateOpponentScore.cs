using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Game;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;

namespace Tellimo.SDK;

/// <summary>
/// Replays a recorded opponent's run against the player: each entry of its score timeline is raised at the same
/// game time after the start as it was recorded. It idles until <see cref="StartGame"/>, and stands still while
/// the game is paused.
/// </summary>
public sealed class SimulateOpponentScore : Component
{
    public PlayerMetaData? opponentData;
    public float simulationStartTime;
    public DateTime baseTimestamp;
    public int currentIndex;

    /// <summary>Raised with each replayed score.</summary>
    public readonly UiEvent<int> onScoreSimulated = new();

    List<ScoreTimeline>? timeline;

    public void StartGame()
    {
        Log.Info("Game is Staring, simulating opponent score...");
        if (!GameNetworkManager.Instance.IsAlive() || !GameSessionManager.TryGet(out var sessions))
        {
            Log.Error("GameNetworkManager or sessionDetails is not initialized.");
            Enabled = false;
            return;
        }
        if (sessions.Get1V1Opponent() is not { } opponent)
        {
            Log.Warning("No opponent found");
            Enabled = false;
            return;
        }
        opponentData = opponent.playerMetaData;
        if (opponentData?.scoreTimeline is not { Count: > 0 } entries)
        {
            Log.Warning("No opponent score timeline to simulate.");
            Enabled = false;
            return;
        }
        timeline = entries.Where(e => e is not null).OrderBy(e => e.GetTimestampUtc()).ToList();
        if (timeline.Count == 0)
        {
            Log.Warning("No opponent score timeline to simulate.");
            Enabled = false;
            return;
        }
        baseTimestamp = timeline[0].GetTimestampUtc();
        simulationStartTime = Time.Now;
        currentIndex = 0;
        Log.Info("Opponent score simulation started at: " + baseTimestamp.ToString("o", CultureInfo.InvariantCulture));
    }

    protected override void OnUpdate()
    {
        // Idle until the match starts.
        if (timeline is null)
            return;
        var now = baseTimestamp.AddSeconds(Time.Now - simulationStartTime);
        while (currentIndex < timeline.Count && timeline[currentIndex].GetTimestampUtc() <= now)
        {
            SimulateScore(timeline[currentIndex].score);
            currentIndex++;
        }
    }

    public void SimulateScore(int score)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Ghost] Simulated score: {0}", score));
        onScoreSimulated.Invoke(score);
    }
}
