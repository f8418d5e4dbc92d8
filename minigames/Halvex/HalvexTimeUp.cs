using Tellimo.Engine;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;

namespace Tellimo.Halvex;

/// <summary>
/// Says "TIME UP" over the frozen rope when the match time ran out on a ring still on it, so that the calm pause before
/// the result reads as the end of the match rather than as a stall. A crash says nothing: its sound says it.
/// </summary>
public sealed class HalvexTimeUp : Component
{
    public const string Text = "TIME UP";

    public Label? text;

    Halvex_GameManager? manager;

    protected override void OnStart()
    {
        text?.Entity.SetActive(false);
        manager = EngineHost.Current?.Scenes.FindFirst<Halvex_GameManager>();
        if (manager is not null)
            manager.Ended += OnEnded;
    }

    void OnEnded(int score)
    {
        if (text is null || manager is not { EndedByTime: true })
            return;
        text.Text = Text;
        text.Color = text.Color.WithAlpha(0);
        text.Entity.SetActive(true);
        text.TweenFade(1, 0.35f).SetUpdate(unscaled: true).SetTarget(this);
    }

    protected override void OnDestroy()
    {
        if (manager is not null)
            manager.Ended -= OnEnded;
    }
}
