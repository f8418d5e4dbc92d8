using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>The streak: each star within the running countdown climbs a tier, pays it and restarts a shorter countdown.</summary>
public sealed partial class Surlo_GameManager
{
    bool _streakActive;
    int _streakTier = -1;
    Routine? _streakTimerCo;

    public float StreakRemainingTime { get; private set; }
    public float StreakMaxTime { get; private set; }

    /// <summary>Index of the running tier, −1 while no streak runs.</summary>
    public int StreakTier => _streakTier;

    public bool StreakActive => _streakActive;

    /// <summary>Called by the player for every star it touches.</summary>
    public void OnStarCollectedForStreak()
    {
        if (isGameOver)
            return;
        if (!_streakActive)
        {
            _streakTier = 0;
            _streakActive = true;
            AwardCurrentTierAndMaybeContinue();
            return;
        }
        _streakTier = Math.Min(_streakTier + 1, gameSettings.streakTiers.Length - 1);
        AwardCurrentTierAndMaybeContinue();
        // Read after the award: a star that reaches the last, zero-countdown tier has already ended the streak.
        SurloShell.LogStarCollected(_streakTier, Score);
    }

    void AwardCurrentTierAndMaybeContinue()
    {
        var t = gameSettings.streakTiers[_streakTier];
        AddScore(t.points);
        LastAwardedPoints = t.points;
        if (streakFillImage is not null)
            streakFillImage.Color = t.color;
        if (streakText is not null)
            streakText.Text = $"x{Math.Max(_streakTier + 1, 1)}";
        RestartCountdown(t.duration);
    }

    void RestartCountdown(float duration)
    {
        StopRoutine(_streakTimerCo);
        _streakTimerCo = null;
        StreakRemainingTime = StreakMaxTime = duration;
        if (hideFillWhenIdle)
        {
            streakFillImage?.Entity.Parent?.SetActive(true);
            streakText?.Entity.SetActive(true);
        }
        if (streakFillImage is not null)
            streakFillImage.FillAmount = 1;
        _streakTimerCo = StartRoutine(StreakCountdown());
    }

    System.Collections.IEnumerator StreakCountdown()
    {
        while (StreakRemainingTime > 0)
        {
            StreakRemainingTime -= Time.DeltaTime;
            yield return null;
        }
        EndStreak();
    }

    void EndStreak()
    {
        if (_streakTimerCo is not null)
        {
            // The countdown may be the caller: clear the handle first so a stop from inside is harmless.
            var running = _streakTimerCo;
            _streakTimerCo = null;
            StopRoutine(running);
        }
        StreakRemainingTime = StreakMaxTime = 0;
        _streakActive = false;
        _streakTier = -1;
        ClearStreakDisplay();
    }

    /// <summary>Empties the streak bar and its text, and hides both when the idle streak is not shown.</summary>
    void ClearStreakDisplay()
    {
        if (streakFillImage is not null)
        {
            streakFillImage.FillAmount = 0;
            if (hideFillWhenIdle)
                streakFillImage.Entity.Parent?.SetActive(false);
        }
        if (streakText is not null)
        {
            streakText.Text = "";
            if (hideFillWhenIdle)
                streakText.Entity.SetActive(false);
        }
    }
}
