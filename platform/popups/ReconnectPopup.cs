/*
 * Runs a heading through a list of texts while its entity is active, with OnEnable restarting the
 * loop each time Show activates it.
 */
using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.SDK.POPUPs;

/// <summary>A "Reconnecting" notice whose heading cycles through its texts once a second of real time.</summary>
public sealed class ReconnectPopup : Component
{
    public const string Heading = "Reconnecting";

    public Label? heading;
    public List<string> loadingTexts = [];

    protected override void OnEnable()
    {
        if (heading is not null)
            heading.Text = Heading;
        StartRoutine(Cycle());
    }

    IEnumerator Cycle()
    {
        var i = 0;
        while (IsActiveAndEnabled)
        {
            // With no texts the heading stays as it is, but the loop keeps running and picks up
            // texts added later.
            if (loadingTexts.Count > 0 && heading is not null)
            {
                heading.Text = loadingTexts[i];
                i = (i + 1) % loadingTexts.Count;
            }
            yield return Wait.Realtime(1);
        }
    }

    public void Show() => Entity.SetActive(true);

    public void Hide() => Entity.SetActive(false);
}
