/*
 * Steps through the hint panels in a routine that StartGame launches, showing one at a time.
 */
using System.Collections;
using Tellimo.Engine;

namespace Tellimo.Dorvane;

/// <summary>Three hint panels at every match start: from 0.5 s, 1.5 s each, on scaled time.</summary>
public sealed class Dorvane_FTUE : Component
{
    public Entity?[] FTUE = [];

    public const float FirstDelay = 0.5f;
    public const float PanelSeconds = 1.5f;

    public void StartGame() => StartRoutine(nameof(StartFTUE), StartFTUE());

    IEnumerator StartFTUE()
    {
        yield return Wait.Seconds(FirstDelay);
        for (var i = 0; i < 3; i++)
        {
            Show(i);
            yield return Wait.Seconds(PanelSeconds);
        }
        // No panel has index -1, so this hides them all, 0.5 + 3 * 1.5 = 5 scaled seconds after
        // the start.
        Show(-1);
    }

    void Show(int index)
    {
        for (var i = 0; i < FTUE.Length; i++)
            FTUE[i]?.SetActive(i == index);
    }
}
