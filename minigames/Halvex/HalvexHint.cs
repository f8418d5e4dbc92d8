using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Halvex;

/// <summary>The opening hint: shown until the first drag, then it fades away.</summary>
public sealed class HalvexHint : Component
{
    float fade = 1;
    bool going;

    protected override void OnUpdate()
    {
        if (!going && Input.TouchCount > 0)
            going = true;
        if (!going || Entity.GetComponent<Label>() is not { } label)
            return;
        fade = MathF.Max(0, fade - Time.UnscaledDeltaTime * 2);
        label.Color = label.Color.WithAlpha(fade);
        if (fade <= 0)
            Entity.SetActive(false);
    }
}
