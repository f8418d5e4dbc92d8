using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Burrowin;

/// <summary>
/// The how-to-play line: it pulses gently until the player first steers, then fades away, and is gone at the end of
/// the run. A newcomer otherwise meets the first fan with no idea that the stick or the keys move the craft.
/// </summary>
public sealed class Burrowin_Hint : Component
{
    public Label? label;
    public Burrowin_Joystick? stick;

    float alpha = 1;
    bool steered;

    protected override void OnUpdate()
    {
        if (label is null)
            return;
        var game = Burrowin_GameManager.instance;
        if (game is { IsGameStarted: true } && stick is not null && stick.Value.LengthSquared() > 0.04f)
            steered = true;
        var target = steered || game is { isGameOver: true } ? 0f : 1f;
        alpha += (target - alpha) * MathF.Min(1, Time.UnscaledDeltaTime * 5);
        var pulse = steered ? 1 : 0.8f + 0.2f * MathF.Sin(Time.UnscaledTime * 4);
        label.Color = label.Color.WithAlpha(alpha * pulse);
        if (alpha < 0.01f && target == 0)
            Entity.SetActive(false);
    }
}
