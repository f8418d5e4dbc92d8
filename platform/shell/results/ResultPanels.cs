using System.Globalization;
using Quenmark.SDK.Extensions;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;

namespace Tellimo.CommonUI;

/// <summary>
/// A head-to-head result panel. It fills itself each time it is shown, from the session, the roster and the
/// score that stands (the game's final score when it set one, else the running total).
/// </summary>
public abstract class ResultPanel : Component
{
    public PlayerDataUI? playerData;

    protected static GameSessionResponse.User? SessionUser =>
        GameSessionManager.TryGet(out var s) ? s.GameSession?.data?.userGameProfile?.user : null;

    protected static GameSessionResponse.Reward? Reward => GameSessionManager.TryGet(out var s) ? s.GameSession?.data?.reward : null;

    /// <summary>The player's score on the result: the final score the game set, else the running total (0 without a shell).</summary>
    protected static int MyScore => CommonGameManager.TryGet(out var game) ? game.ScoreThatStands : 0;

    protected override void OnEnable() => Fill();

    protected abstract void Fill();

    public void SetPlayerUI()
    {
        var user = SessionUser;
        playerData?.SetPlayerName(user?.username);
        playerData?.SetPlayerScore(MyScore);
        playerData?.SetPlayerAvatar(user?.avatar?.png);
    }

    protected static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The win, loss and draw panels: both players, the result sentence and (win, loss) the reward.</summary>
public abstract class VersusPanel : ResultPanel
{
    /// <summary>The colour of the highlighted words of the result sentence.</summary>
    public const string Highlight = "#FF502A";

    /// <summary>Names longer than this are cut and get "...".</summary>
    public const int NameLimit = 18;

    public PlayerDataUI? opponentData;
    public Label? trophiesText;
    public Label? coinsText;
    public Label? resultText;
    public JoinedPlayer? playerPlayingData;
    public JoinedPlayer? opponentPlayingData;

    public virtual void SetCustomPlayerUIData(JoinedPlayer? player, JoinedPlayer? opponent)
    {
        playerPlayingData = player;
        opponentPlayingData = opponent;
    }

    protected override void Fill()
    {
        if (GameOverUI.IsChessPractice(friendlyToo: true))
        {
            ShowCorvinaUI();
            return;
        }
        SetTrophiesUI();
        SetCoinsUI();
        ShowSessionUI();
    }

    public abstract void SetTrophiesUI();

    public abstract void SetCoinsUI();

    /// <summary>The result sentence; <paramref name="scoreDiff"/> is the player's score less the opponent's.</summary>
    public abstract void SetResultText(GameSessionResponse.User? user, int scoreDiff);

    void ShowSessionUI()
    {
        if (!GameSessionManager.TryGet(out var sessions))
            return;
        var opponent = sessions.Get1V1Opponent();
        var mine = MyScore;
        SetResultText(SessionUser, mine - (opponent?.score ?? 0));
        SetPlayerUI();
        opponentData?.SetPlayerName(opponent?.username);
        opponentData?.SetPlayerScore(opponent?.score ?? 0);
        opponentData?.SetPlayerAvatar(opponent?.avatarUrl);
    }

    public void ShowCorvinaUI()
    {
        if (playerPlayingData is not { } me || opponentPlayingData is not { } them)
        {
            Log.Error(MissingPlayersError);
            return;
        }
        SetResultText(null, me.score - them.score);
        playerData?.SetPlayerName(me.username);
        playerData?.SetPlayerScore(me.score);
        playerData?.SetPlayerAvatar(me.avatarUrl);
        opponentData?.SetPlayerName(them.username);
        opponentData?.SetPlayerScore(them.score);
        opponentData?.SetPlayerAvatar(them.avatarUrl);
    }

    protected abstract string MissingPlayersError { get; }

    protected void Write(Label? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }

    /// <summary>The user's name (or "You"), cut to its limit and safe to put inside markup.</summary>
    protected static string NameOf(GameSessionResponse.User? user) => RichTextLiteral.Escape((user?.username ?? "You").Limit(NameLimit));

    /// <summary>The win and draw sentence: a tie, or by how much the player won.</summary>
    protected static string WinSentence(GameSessionResponse.User? user, int scoreDiff)
    {
        var name = NameOf(user);
        return scoreDiff == 0
            ? "It's a tie! <COLOR=" + Highlight + ">" + name + "</COLOR>!"
            : Cheer(name) + "\nyou won by <COLOR=" + Highlight + ">" + Text(scoreDiff) + " points!</COLOR>";
    }

    static string Cheer(string name) => "Way to go <COLOR=" + Highlight + ">" + name + "!</COLOR>";

    /// <summary>
    /// The win sentence for a win the scores do not show (the server's verdict: a rival who left loses whatever the
    /// board said), which has no margin to tell.
    /// </summary>
    protected static string VerdictWinSentence(GameSessionResponse.User? user) => Cheer(NameOf(user));
}

public sealed class WinUI : VersusPanel
{
    public override void SetTrophiesUI() => Write(trophiesText, Text(Reward?.maxWinnerTrophyReward ?? 0));

    public override void SetCoinsUI() => Write(coinsText, Text(Reward?.maxWinnerCoinReward ?? 0));

    public override void SetResultText(GameSessionResponse.User? user, int scoreDiff) =>
        Write(resultText, scoreDiff > 0 ? WinSentence(user, scoreDiff) : VerdictWinSentence(user));

    protected override string MissingPlayersError => "Player or Opponent data is null in WinUI for Corvina.";
}

public sealed class LostUI : VersusPanel
{
    public override void SetTrophiesUI() => Write(trophiesText, "-" + Text(Reward?.maxLoserTrophyDeduction ?? 0));

    public override void SetCoinsUI() => Write(coinsText, Text(Reward?.maxLoserCoinDeduction ?? 0));

    public override void SetResultText(GameSessionResponse.User? user, int scoreDiff) =>
        Write(
            resultText,
            string.Format(CultureInfo.InvariantCulture, "you  lost  by <COLOR=" + Highlight + ">{0} points!</COLOR>", Math.Abs(scoreDiff))
        );

    protected override string MissingPlayersError => "Player or Opponent data is null in LostUI for Corvina.";
}

public sealed class DrawUI : VersusPanel
{
    public override void SetCustomPlayerUIData(JoinedPlayer? player, JoinedPlayer? opponent)
    {
        base.SetCustomPlayerUIData(player, opponent);
        if (Entity.ActiveInHierarchy)
            Fill();
    }

    public override void SetTrophiesUI() { }

    public override void SetCoinsUI() { }

    public override void SetResultText(GameSessionResponse.User? user, int scoreDiff)
    {
        scoreDiff = Math.Abs(scoreDiff);
        Log.Info("Setting DrawUI result text with score difference: " + Text(scoreDiff));
        if (resultText is null)
            return;
        // A draw the server declared over unequal boards is still a tie.
        Write(resultText, WinSentence(user, 0));
    }

    protected override string MissingPlayersError => "Player or Opponent data is null in DrawUI for Corvina.";
}

/// <summary>Shown when no opponent with an identity is known: the player sets the score to beat.</summary>
public sealed class ChallengerUI : ResultPanel
{
    protected override void Fill() => SetPlayerUI();
}

/// <summary>A panel a scene may show when the player finished early; it fills itself when shown.</summary>
public sealed class EarlyFinishUI : ResultPanel
{
    protected override void Fill() => SetPlayerUI();
}
