using Tellimo.Engine;
using Tellimo.SDK.Models;

namespace Tellimo.CommonUI;

/// <summary>The head-to-head result: a win, loss or draw panel, or the challenger panel when no opponent with an identity is known.</summary>
public sealed class OneVsOneOverUI : Component
{
    public WinUI? winUI;
    public LostUI? loseUI;
    public DrawUI? drawUI;
    public ChallengerUI? challengerUI;
    public EarlyFinishUI? earlyFinishUI;

    /// <summary>
    /// Opens the panel for the result: <paramref name="verdict"/> (1 won, 0 drew, -1 lost), when the server gave one,
    /// stands over the two scores.
    /// </summary>
    public void ShowOneVsOne(int myScore, JoinedPlayer? opponentPlayer, bool forced, int? verdict = null)
    {
        HideAllPanels();
        ResultPanel? panel;
        if (forced || (opponentPlayer is { playerMetaData: not null } && !string.IsNullOrEmpty(opponentPlayer.platformUserId)))
        {
            var theirs = opponentPlayer?.score ?? 0;
            var outcome = verdict ?? Math.Sign(myScore - theirs);
            panel =
                outcome > 0 ? winUI
                : outcome < 0 ? loseUI
                : drawUI;
        }
        else
            panel = challengerUI;
        panel?.Entity.SetActive(true);
        Entity.SetActive(true);
        ResultMotion.Reveal(panel?.Entity ?? Entity, null, 0);
    }

    public void SetCustomPlayerUIData(JoinedPlayer? player, JoinedPlayer? opponent)
    {
        winUI?.SetCustomPlayerUIData(player, opponent);
        loseUI?.SetCustomPlayerUIData(player, opponent);
        drawUI?.SetCustomPlayerUIData(player, opponent);
    }

    public void HideAllPanels()
    {
        winUI?.Entity.SetActive(false);
        loseUI?.Entity.SetActive(false);
        drawUI?.Entity.SetActive(false);
        challengerUI?.Entity.SetActive(false);
    }

    public void Hide() => Entity.SetActive(false);
}
