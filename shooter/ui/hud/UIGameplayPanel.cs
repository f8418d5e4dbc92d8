/*
 * Fills the match bar at three rates. FillStatic writes what stays fixed for a match, and runs
 * when Tick meets a match object other than shownFor. Refresh rewrites the placing and the kills
 * or lives about once a second, and UpdateClock runs every tick. Tick does nothing until the
 * source is running and its match exists, so the labels keep their last content until then.
 */
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The match bar: mode, clock and time bar, the local player's placing, and kills or lives.</summary>
public sealed class UIGameplayPanel : HudWidget
{
    public Label? Mode;
    public Label? Time;
    public Image? TimeBarBackground;
    public Image? TimeBarFill;
    public Label? LeftCaption;
    public Label? LeftText;
    public Label? RightCaption;
    public Label? RightText;
    public Label? TotalKillCountText;

    int lastSeconds;
    bool isElimination;
    float gameDuration;
    float refreshCooldown;
    IHudMatch? shownFor;

    /// <summary>
    /// Forgetting the match makes the next valid tick run FillStatic again, even for the same
    /// match.
    /// </summary>
    protected override void OnVisible() => shownFor = null;

    void FillStatic(IHudMatch match)
    {
        shownFor = match;
        Mode.SetText(match.GameplayName);
        isElimination = match.Kind == HudMatchKind.Elimination;
        RightCaption.SetText(isElimination ? "Lives" : "Kills");
        if (TotalKillCountText is not null)
        {
            // The kill goal shows only in a deathmatch with a positive limit.
            var deathmatch = match.Kind == HudMatchKind.Deathmatch && match.KillLimit > 0;
            TotalKillCountText.SetShown(deathmatch);
            if (deathmatch)
                TotalKillCountText.SetText($" {match.KillLimit} Kills");
        }
        gameDuration = match.TimeLimit;
        // Zero never equals a second count that reaches the comparison in UpdateClock, because
        // counts of zero or less return earlier; the first running second is thus written.
        lastSeconds = 0;
        if (TimeBarBackground is not null && TimeBarFill is not null)
        {
            TimeBarBackground.SetShown(gameDuration > 0);
            TimeBarFill.SetShown(gameDuration > 0);
            TimeBarFill.FillAmount = 1;
        }
        // Lets Refresh run in the same tick, so the new match does not wait a second for its
        // figures.
        refreshCooldown = 0;
    }

    protected override void Tick(float dt)
    {
        if (Source is not { IsRunning: true, Match: { Exists: true } match })
            return;
        if (!ReferenceEquals(match, shownFor))
            FillStatic(match);
        refreshCooldown -= dt;
        if (refreshCooldown <= 0)
        {
            refreshCooldown = 1;
            Refresh();
        }
        UpdateClock(match);
    }

    public void Refresh()
    {
        // Without a source or local player the default record is used, whose position 0 shows as
        // "~".
        var local = Source?.GetPlayer(Source.LocalPlayerRef)?.Statistics ?? default;
        LeftText.SetText(local.Position == 0 ? "~" : GetOrdinalNumber(local.Position));
        RightText.SetText(HudNumbers.Plain(isElimination ? local.ExtraLives : local.Kills));
    }

    public static string GetOrdinalNumber(int number) => HudNumbers.Ordinal(number);

    void UpdateClock(IHudMatch match)
    {
        // A limit of zero or less means an untimed match: an infinity sign and no bar.
        if (gameDuration <= 0)
        {
            Time.SetText("∞");
            TimeBarBackground.SetShown(false);
            TimeBarFill.SetShown(false);
            return;
        }
        if (match.IsGameTimerActive && !match.IsWaitingForGunSelection)
        {
            var s = HudNumbers.SecondsLeft(match.RemainingTime);
            if (s <= 0)
            {
                Time.SetText("0:00");
                if (TimeBarFill is not null)
                    TimeBarFill.FillAmount = 0;
                return;
            }
            // The text is rebuilt once per shown second, while the bar below moves every tick: 90
            // s left of 600 fills it to 0.15.
            if (s != lastSeconds)
            {
                Time.SetText(HudNumbers.Clock(s));
                lastSeconds = s;
            }
            if (TimeBarFill is { Entity.ActiveInHierarchy: true })
                TimeBarFill.FillAmount = Math.Clamp(match.RemainingTime / gameDuration, 0, 1);
            return;
        }
        // While the timer is not running or players are still choosing guns, the clock stands at
        // the full match length.
        Time.SetText(HudNumbers.Clock((int)MathF.Floor(gameDuration)));
        if (TimeBarFill is not null)
            TimeBarFill.FillAmount = 1;
    }
}
