using Tellimo.Engine;

namespace Tellimo.ColourSwap;

/// <summary>Where a rewarded advert would go. No advert service is wired in, so asking for one only says how to add it.</summary>
public sealed class AdvertHook : Component
{
    public string advertId = "rewarded-placeholder";

    public void ShowAdvert()
    {
        Log.Info($"[AdvertHook] No advert service is enabled for '{advertId}': add one to show rewarded adverts.");
        Log.Info("[AdvertHook] When an advert has been watched, call MenuSelect.GameContinue to carry the run on.");
    }
}
