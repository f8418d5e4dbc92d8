using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Game;

namespace Tellimo.Corvina;

/// <summary>The board's own score line in the turn bar: both sides' captures.</summary>
public sealed class CorvinaHud : Component
{
    public static CorvinaHud? Current { get; private set; }

    static CorvinaHud() => StaticState.Register(() => Current = null);

    public Label? scores;

    protected override void OnCreate() => Current = this;

    protected override void OnStart() => ShowScores(0, 0);

    protected override void OnDestroy()
    {
        if (Current == this)
            Current = null;
    }

    public void ShowScores(int player, int opponent)
    {
        if (scores is not null)
            scores.Text = string.Format(CultureInfo.InvariantCulture, "You {0} · {1} {2}", player, opponent, OpponentWord);
    }

    /// <summary>Practice is against the bot; online, the other side is a person.</summary>
    static string OpponentWord => GameNetworkManager.IsPracticeSession ? "AI" : "Rival";
}
