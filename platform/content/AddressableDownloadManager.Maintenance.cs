using Tellimo.Engine;

namespace TellimoSDK.Scripts.AddressableManager;

/// <summary>Upkeep for controls and tools: a forced catalog refresh and clearing the current labels' cache.</summary>
public sealed partial class AddressableDownloadManager
{
    /// <summary>
    /// Checks the catalog now, whatever was checked before, and takes any newer catalog. With
    /// <paramref name="clearDependencyCache"/> the current labels' cached content is dropped after a good refresh, so
    /// the next flow downloads it again. Gives whether the refresh succeeded; never throws.
    /// </summary>
    public async Task<bool> ForceCatalogRefreshAsync(bool clearDependencyCache)
    {
        Log.Info(Tag + "ForceCatalogRefreshAsync invoked");
        Task<IReadOnlyList<string>> check;
        try
        {
            check = Content.CheckForCatalogUpdatesAsync();
        }
        catch (Exception e)
        {
            Log.Warning(Tag + "Force check exception: " + e.Message);
            return false;
        }
        IReadOnlyList<string> catalogs;
        try
        {
            catalogs = await check;
        }
        catch (Exception)
        {
            Log.Warning(Tag + "Force check failed");
            return false;
        }
        var updated = true;
        if (catalogs.Count > 0)
        {
            try
            {
                await Content.UpdateCatalogsAsync(catalogs);
            }
            catch (Exception e)
            {
                Log.Warning(Tag + "Force update exception: " + e.Message);
                updated = false;
            }
        }
        if (updated && clearDependencyCache)
            await ClearDependencyCacheForCurrentLabels();
        return updated;
    }

    /// <summary>Drops the cached content of the current labels; a failure is logged, never passed on.</summary>
    public async Task ClearDependencyCacheForCurrentLabels()
    {
        try
        {
            await Content.ClearDependencyCacheAsync(GetLabels().ToArray());
        }
        catch (OperationCanceledException)
        {
            Log.Warning(Tag + "ClearDependencyCacheAsync failed");
        }
        catch (Exception e)
        {
            Log.Warning(Tag + "Exception during ClearDependencyCacheAsync: " + e.Message);
        }
    }
}
