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
        Describe(score);
        Entity.SetActive(true);
        ResultMotion.Reveal(Entity, scoreText, score);
    }

    public void Hide() => Entity.SetActive(false);

    /// <summary>Words for the score under the title; the screen's own fixed line unless a screen says otherwise.</summary>
    protected virtual void Describe(int score) { }
}

/// <summary>The practice (and friendly) result: the final score, try again or home.</summary>
public sealed class PracticeOverUI : ScoreScreen
{
    public const string ScoredLine = "Nice run! Warm up again or head home.";
    public const string NoScoreLine = "No points this time. Warm up again or head home.";

    public Label? subtitleText;

    protected override void Describe(int score)
    {
        if (subtitleText is not null)
            subtitleText.Text = score > 0 ? ScoredLine : NoScoreLine;
    }
}

/// <summary>The tournament result: the final score and the way home.</summary>
public sealed class TournamentOverUI : ScoreScreen { }
