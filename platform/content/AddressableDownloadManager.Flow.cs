/*
 * Drives the content screen from a game label to loaded assets or the next scene. BeginFlowAsync
 * resets the state, refreshes the catalog and measures the download; then it waits for a press,
 * goes straight on to RunFlowAsync, or takes the short path to LoadSceneAsync. RunFlowAsync
 * downloads if needed and then preloads the assets. The steps share _pendingGameLabel,
 * _hasDownload, _downloadFinished and _cancel, so BeginFlowCore has to set these before
 * RunFlowAsync reads them. Failures are mostly turned into a status text and a Phase rather than
 * thrown to the caller.
 */
using Tellimo.Engine;
using Tellimo.SDK;

namespace TellimoSDK.Scripts.AddressableManager;

public sealed partial class AddressableDownloadManager
{
    const string Tag = "[AddressableDownloadManager] ";

    public Task BeginFlowAsync(string? gameLabel)
    {
        // While a download or load is under way the request is dropped: the caller gets a
        // completed task, and Flow still holds the earlier one.
        if (_running)
            return Task.CompletedTask;
        Flow = BeginFlowCore(gameLabel);
        return Flow;
    }

    async Task BeginFlowCore(string? gameLabel)
    {
        // Forgetting the last good check makes each new flow ask for catalog updates again;
        // otherwise one success is enough for later flows.
        if (alwaysCheckCatalog)
            _catalogChecked = false;
        if (autoFetchSessionOrientation && _sessionOrientation is null)
            TryInitializeOrientationFromSession();
        // Kept in a field because RunFlowAsync takes no label and may run much later, on a press.
        _pendingGameLabel = gameLabel;
        _hasDownload = false;
        // A value left over from an earlier flow would make RunFlowAsync skip the download for the
        // new label.
        _downloadFinished = false;
        _cancel = false;
        LoadBannerIfNeeded();
        SelectActiveView(force: true);
        if (_activeView is { } view)
        {
            view.ResetUI();
            view.ShowInitial();
        }
        Log.Info("gameLabel  " + gameLabel);

        if (!_catalogChecked && performCatalogUpdateCheck)
        {
            var ok = await UpdateCatalogsIfNeededAsync();
            // A failed check is made again by the retry, which starts the flow over.
            _catalogChecked = ok;
            _catalogFailed = !ok;
            if (!ok)
            {
                SetStatus("Catalog update failed");
                SetPhase(Phase.Error);
                return;
            }
        }

        // Stays 0 for a blank label and after a failed size query, and both are then handled as
        // nothing to download.
        long size = 0;
        if (!string.IsNullOrWhiteSpace(gameLabel))
        {
            try
            {
                size = await Content.GetDownloadSizeAsync(GetLabels().ToArray());
            }
            catch (Exception e)
            {
                Log.Warning(Tag + "GetDownloadSizeAsync failed: " + e.Message);
            }
        }
        Log.Info("gameLabel size  " + size);
        _hasDownload = size > 0;
        _sizeToFetch = size;

        // The short path: it bypasses RunFlowAsync, so no assets are preloaded here. With
        // requireClickIfNoDownload it stops in Ready; otherwise it goes on to the scene by itself.
        if (skipUIIfNoDownload && size <= 0)
        {
            SetStatus("Preparing...");
            SetPhase(Phase.Ready);
            if (requireClickIfNoDownload)
                return;
            // The cast cuts the wait to whole milliseconds: 1.2345 seconds becomes 1234 and then
            // 1.234 seconds.
            if (minNoDownloadDisplaySeconds > 0)
                await EngineTasks.Delay((int)(minNoDownloadDisplaySeconds * 1000) / 1000f, realtime: true);
            // The component can be destroyed during the wait, and a dead one must not load a
            // scene.
            if (!this.IsAlive())
                return;
            await LoadSceneAsync();
            return;
        }

        if (_activeView is { } v)
        {
            v.ShowDownloading();
            v.SetSizeText(0, size);
            v.SetPercent(0);
            v.SetStatus(_hasDownload ? "Update available" : "Preparing assets...");
        }
        SetPhase(_hasDownload ? Phase.AwaitDownload : Phase.Loading);
        // With nothing to download no press is needed. Otherwise the flow ends here in
        // AwaitDownload, and RunFlowAsync has to be called to go on.
        if (!_hasDownload)
            await RunFlowAsync();
    }

    async Task<bool> UpdateCatalogsIfNeededAsync()
    {
        SetStatus("Checking content...");
        IReadOnlyList<string> catalogs;
        try
        {
            catalogs = await Content.CheckForCatalogUpdatesAsync();
        }
        catch (Exception e)
        {
            Log.Warning(Tag + "Catalog check failed: " + e.Message);
            return CanGoOnWithoutCatalogUpdate();
        }
        // An empty list means the catalog is current, which counts as success just as an update
        // does.
        if (catalogs.Count == 0)
            return true;
        SetStatus("Updating catalog...");
        Log.Info(Tag + "Updating catalogs: " + string.Join(",", catalogs));
        try
        {
            await Content.UpdateCatalogsAsync(catalogs);
            Log.Info(Tag + "Catalogs updated successfully");
            return true;
        }
        catch (Exception e)
        {
            Log.Warning(Tag + "Catalog update op failed: " + e.Message);
            return CanGoOnWithoutCatalogUpdate();
        }
    }

    // The flow may go on with the cached catalog; a first start has none, and would measure nothing, load nothing
    // and enter a game whose content never came.
    bool CanGoOnWithoutCatalogUpdate() => !failOnCatalogUpdateError && Content.HasCatalog;

    /// <summary>Behind "Download", "Continue" and "Retry", and the path with nothing to download.</summary>
    public async Task RunFlowAsync()
    {
        // Stops a second press from starting a parallel download. The flag is set before the first
        // await and cleared in the finally block, so each exit allows a new try.
        if (_running)
            return;
        if (string.IsNullOrWhiteSpace(_pendingGameLabel))
        {
            SetPhase(Phase.Error);
            return;
        }
        _running = true;
        _cancel = false;
        try
        {
            // After a finished download that stopped in Downloaded, the next call finds
            // _downloadFinished set, skips this block and goes on to loading.
            if (_hasDownload && !_downloadFinished)
            {
                SetPhase(Phase.Downloading);
                if (!await DownloadAsync())
                    return;
                if (_cancel)
                    return;
                if (_downloadFinished && requireClickAfterDownload)
                {
                    SetPhase(Phase.Downloaded);
                    SetStatus("DOWNLOAD COMPLETE");
                    ApplyCompletedVisuals();
                    return;
                }
            }
            SetPhase(Phase.Loading);
            if (preloadAllAssets && !await LoadAssetsAsync())
                return;
            if (!_cancel)
            {
                SetPhase(Phase.Ready);
                SetStatus(preloadAllAssets ? "Assets ready" : "Ready");
                ApplyCompletedVisuals();
            }
        }
        finally
        {
            _running = false;
        }
    }

    async Task<bool> DownloadAsync()
    {
        SetStatus("Downloading...");
        var labels = GetLabels().ToArray();
        long total;
        try
        {
            // Measured again because an earlier try may have cached some or all of the content
            // since the flow began; zero now means the download is complete.
            total = await Content.GetDownloadSizeAsync(labels);
        }
        catch (Exception e)
        {
            Log.Warning(Tag + "Size query failed: " + e.Message);
            SetStatus("Size error");
            SetPhase(Phase.Error);
            return false;
        }
        if (total == 0)
        {
            _downloadFinished = true;
            return true;
        }
        try
        {
            _downloadHandle = Content.DownloadDependencies(labels);
            var handle = _downloadHandle;
            // The size shown is the one the screen named before the first press: files cached before then (such as
            // the launcher's banner) count in neither part, and what a cancelled try fetched counts as done.
            var toFetch = _sizeToFetch > 0 ? _sizeToFetch : total;
            while (!_cancel && !handle.IsDone)
            {
                // Example: 100 bytes in total with 80 to fetch gives 20 cached. At 50 downloaded,
                // done is 30, progress 0.375 and the percentage 37. The clamp holds done at 0
                // while fewer than 20 are reported.
                var cached = Math.Max(handle.TotalBytes - toFetch, 0);
                var done = Math.Clamp(handle.DownloadedBytes - cached, 0, toFetch);
                var progress = toFetch > 0 ? (float)done / toFetch : handle.PercentComplete;
                _activeView?.SetProgress(progress);
                _activeView?.SetSizeText(done, toFetch);
                _activeView?.SetPercent((int)(progress * 100));
                // Gives control back to the engine, so the bar is refreshed once a frame and a
                // cancel can be noticed.
                await EngineTasks.NextFrame();
            }
            // Tested before success, so a cancel that arrives just as the transfer completes still
            // ends as Cancelled.
            if (_cancel)
            {
                handle.Cancel();
                // The transfer unwinds on its own thread and holds its part file until it has: a new try that
                // started before then would find the file locked and fail.
                await EngineTasks.Until(() => handle.IsDone);
                SetStatus("Cancelled");
                SetPhase(Phase.Cancelled);
                return false;
            }
            // The loop polls the handle and never awaits it, so a failed transfer shows up here
            // through Succeeded and Error, not as an exception.
            if (handle.Succeeded)
            {
                _activeView?.SetProgress(1);
                _activeView?.SetSizeText(toFetch, toFetch);
                _activeView?.SetPercent(100);
                _downloadFinished = true;
                return true;
            }
            Log.Warning(Tag + "Download failed: " + handle.Error);
            SetStatus("Download failed");
            SetPhase(Phase.Error);
            return false;
        }
        finally
        {
            _downloadHandle = null;
        }
    }

    async Task<bool> LoadAssetsAsync()
    {
        SetStatus("Loading assets...");
        var labels = GetLabels().ToArray();
        try
        {
            _locationsHandle = await Content.LoadResourceLocationsAsync(labels);
        }
        catch (Exception e)
        {
            Log.Warning(Tag + "Resolve failed: " + e.Message);
            SetStatus("Resolve failed");
            SetPhase(Phase.Error);
            return false;
        }
        // Scene entries are left out of the preload. If nothing else remains, the step succeeds
        // without loading anything.
        var assets = _locationsHandle.Where(l => !l.IsScene).ToList();
        if (assets.Count == 0)
            return true;
        var loaded = 0;
        var total = assets.Count;
        // Made anew for each load, since a cancelled source can't be used again.
        _loadCancel = new CancellationTokenSource();
        try
        {
            await Content.LoadAssetsAsync(
                assets,
                (entry, bytes) =>
                {
                    // Stores each asset's bytes under its path as it arrives, then reports it: the
                    // third of eight gives progress 0.375, 37 percent and "Loading 3/8".
                    ContentLibrary.Add(entry.path!, bytes);
                    loaded++;
                    var progress = (float)loaded / total;
                    SetProgress(progress, (int)(progress * 100));
                    SetStatus($"Loading {loaded}/{total}");
                },
                _loadCancel.Token
            );
        }
        catch (OperationCanceledException)
        {
            // Caught ahead of the general handler, so a cancelled load ends in Cancelled and not
            // in Error.
            SetStatus("Cancelled");
            SetPhase(Phase.Cancelled);
            return false;
        }
        catch (Exception e)
        {
            Log.Warning(Tag + "Load failed: " + e.Message);
            SetStatus("Load failed");
            SetPhase(Phase.Error);
            return false;
        }
        // Catches a cancel that set the flag without making the load throw.
        if (_cancel)
        {
            SetStatus("Cancelled");
            SetPhase(Phase.Cancelled);
            return false;
        }
        SetProgress(1, 100);
        return true;
    }

    /// <summary>Loads the next scene once: a press during the no-download wait and the wait's own end make one load.</summary>
    async Task LoadSceneAsync()
    {
        if (_sceneLoadRequested)
            return;
        // Stays set after a successful load; the failure branches clear it so that the scene can
        // be requested again.
        _sceneLoadRequested = true;
        SetPhase(Phase.SceneLoading);
        SetStatus("Loading scene...");
        // The matchmaking scene has priority; the game label serves as the address only when that
        // one is blank.
        var address = !string.IsNullOrWhiteSpace(matchMakingSceneLabel) ? matchMakingSceneLabel : _pendingGameLabel;
        if (string.IsNullOrWhiteSpace(address))
        {
            _sceneLoadRequested = false;
            SetStatus("Scene label missing");
            SetPhase(Phase.Error);
            return;
        }
        try
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("No engine is running.");
            var op = host.Scenes.Load(address, LoadMode.Single);
            await op;
            // A load can fail without throwing, so the result is checked here as well as in the
            // catch below.
            if (!op.Succeeded)
            {
                _sceneLoadRequested = false;
                SetStatus("Scene load failed");
                SetPhase(Phase.Error);
            }
        }
        catch (Exception e)
        {
            Log.Warning(Tag + "Scene load error: " + e.Message);
            _sceneLoadRequested = false;
            SetStatus("Scene load error");
            SetPhase(Phase.Error);
        }
    }

    /// <summary>"Games/&lt;label&gt;/banner.png" below the banner base; the label is one escaped segment.</summary>
    public static string BuildBannerUrl(string label) =>
        PlatformSettings.Current.BannerBaseUrl.TrimEnd('/') + "/Games/" + UrlPath.Segment(label) + "/banner.png";

    void LoadBannerIfNeeded()
    {
        if (string.IsNullOrWhiteSpace(_pendingGameLabel))
        {
            Log.Info("Banner URL: ");
            return;
        }
        var url = BuildBannerUrl(_pendingGameLabel);
        Log.Info("Banner URL: " + url);
        // Not awaited: the flow goes on while the image loads, and a failure only concerns the
        // banner.
        LoadBanner(url).Forget(Tag + "Banner failed");
    }

    async Task LoadBanner(string url)
    {
        // A missing banner changes nothing on the screen.
        var (image, _) = await ImageLoader.TryDownload(url);
        if (image is null || !this.IsAlive())
            return;
        // Both views get the image, so it's there whichever orientation becomes active.
        portraitView?.SetBanner(image);
        landscapeView?.SetBanner(image);
    }
}
