using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.ZQ;

namespace Tellimo.Stellune;

/// <summary>A drop shadow for a label: shows the same text while the source is shown.</summary>
public sealed class LabelMirror : Component
{
    public Label? source;
    Label? own;

    protected override void OnCreate() => own = GetComponent<Label>();

    protected override void OnLateUpdate()
    {
        if (own is null || source is null)
            return;
        var shown = source.Entity.ActiveInHierarchy;
        own.Text = shown ? source.Text : "";
        Transform.LocalScale = source.Transform.LocalScale;
    }
}

/// <summary>The how-to-play line: shown from the start, faded out a while after the glider first flies.</summary>
public sealed class HintFade : Component
{
    public ZQ_GameManager? game;
    public Label? label;
    public float holdSeconds = 9;

    float playing;

    protected override void OnUpdate()
    {
        if (label is null || game is null)
            return;
        if (game.currentPlayer is not null && !game.gameOver)
            playing += Time.DeltaTime;
        var alpha = game.gameOver ? 0 : Math.Clamp(1 - (playing - holdSeconds) / 1.2f, 0, 1);
        label.Color = label.Color.WithAlpha(alpha * 0.92f);
        if (alpha <= 0 && playing > holdSeconds)
            Entity.SetActive(false);
    }
}
