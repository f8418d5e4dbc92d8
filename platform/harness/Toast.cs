using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Login.UI;

/// <summary>A short message across the top of the launcher that hides itself after a few seconds.</summary>
public sealed class Toast : Component
{
    public const float Seconds = 4;

    public Label? Text;
    Routine? hide;

    public void Show(string message)
    {
        if (Text is not null)
            Text.Text = message;
        Entity.SetActive(true);
        StopRoutine(hide);
        hide = StartRoutine(HideLater());
    }

    System.Collections.IEnumerator HideLater()
    {
        yield return Wait.Realtime(Seconds);
        Entity.SetActive(false);
    }
}
