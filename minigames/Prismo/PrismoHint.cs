using Tellimo.Engine;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;

namespace Tellimo.Prismo;

/// <summary>
/// The first-time hint: shown until the first cell is switched, the first wall is passed or the match ends, then fades,
/// so that it never lies under the result.
/// </summary>
public sealed class PrismoHint : Component
{
    Label? label;
    Prismo_ColorSwapper? swapper;
    Prismo_Player? player;
    Prismo_GameManager? manager;
    bool gone;

    protected override void OnStart()
    {
        label = Entity.GetComponent<Label>();
        swapper = EngineHost.Current?.Scenes.FindFirst<Prismo_ColorSwapper>();
        player = swapper?.player;
        if (swapper is not null)
            swapper.Toggled += Hide;
        if (player is not null)
            player.Passed += Hide;
        manager = EngineHost.Current?.Scenes.FindFirst<Prismo_GameManager>();
        if (manager is not null)
        {
            manager.OnGameOverStarted += Hide;
            manager.OnTimeRanOut += Hide;
        }
    }

    void Hide(Prismo_CubeCollision cell, bool seeThrough) => Hide();

    void Hide(int points, System.Numerics.Vector3 at) => Hide();

    void Hide()
    {
        if (gone || label is null)
            return;
        gone = true;
        label.TweenFade(0, 0.6f).SetTarget(label);
    }

    protected override void OnDestroy()
    {
        if (swapper is not null)
            swapper.Toggled -= Hide;
        if (player is not null)
            player.Passed -= Hide;
        if (manager is not null)
        {
            manager.OnGameOverStarted -= Hide;
            manager.OnTimeRanOut -= Hide;
        }
    }
}
