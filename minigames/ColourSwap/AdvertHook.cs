using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.ColourSwap;

/// <summary>
/// Where a rewarded advert would go. No advert service is wired in, so asking for one only says how to add it, in the
/// log, and tells the player on the game-over panel that there is nothing to watch.
/// </summary>
public sealed class AdvertHook : Component
{
    public const string NoAdvertText = "No adverts in this build, so no continue: try again instead.";

    public string advertId = "rewarded-placeholder";

    /// <summary>The line on the game-over panel that answers the button; hidden until it is pressed.</summary>
    public Label? notice;

    public void ShowAdvert()
    {
        if (notice is not null)
        {
            notice.Text = NoAdvertText;
            notice.Entity.SetActive(true);
        }
        Log.Info($"[AdvertHook] No advert service is enabled for '{advertId}': add one to show rewarded adverts.");
        Log.Info("[AdvertHook] When an advert has been watched, call MenuSelect.GameContinue to carry the run on.");
    }
}
