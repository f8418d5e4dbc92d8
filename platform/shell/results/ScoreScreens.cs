using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.CommonUI;

/// <summary>A result screen that shows one final score.</summary>
public abstract class ScoreScreen : Component
{
    public Label? scoreText;

    public void Show(int score)
    {
        if (scoreText is not null)
            scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        Entity.SetActive(true);
        ResultMotion.Reveal(Entity, scoreText, score);
    }

    public void Hide() => Entity.SetActive(false);
}

/// <summary>The practice (and friendly) result: the final score, try again or home.</summary>
public sealed class PracticeOverUI : ScoreScreen { }

/// <summary>The tournament result: the final score and the way home.</summary>
public sealed class TournamentOverUI : ScoreScreen { }
