using Tellimo.Engine;
using Tellimo.SDK;
using Tellimo.SDK.Session;
using Tellimo.Stellune;
using ZoneType = Tellimo.Game.Stellune.DuneConfigSO.ZoneType;

namespace Tellimo.ZQ;

public sealed partial class ZQ_DuneGenerationManager
{
    /// <summary>Creates one chunk under the manager; none when the template is missing or lacks the generator.</summary>
    public async Task<ZQ_DuneGeneratorDynamic?> CreateAddressableInstanceAsync()
    {
        var made = await StelluneContent.SpawnAsync(duneTemplate, Transform);
        if (IsDestroyed)
        {
            StelluneContent.Release(made);
            return null;
        }
        if (made is null)
        {
            Log.Error($"[DuneGen] Instantiating the dune template '{duneTemplate}' failed.");
            return null;
        }
        if (made.GetComponent<ZQ_DuneGeneratorDynamic>() is not { } generator)
        {
            Log.Error($"[DuneGen] The dune template '{duneTemplate}' has no ZQ_DuneGeneratorDynamic.");
            StelluneContent.Release(made);
            return null;
        }
        return generator;
    }

    /// <summary>Adds one chunk to the pool; a later frame uses it. A failed load is tried again later.</summary>
    public async Task LoadOneAsync()
    {
        _loadingSingle = true;
        try
        {
            var dune = await CreateAddressableInstanceAsync();
            if (dune is not null)
            {
                ToggleDuneRenderers(dune.Entity, false);
                dune.OnHide();
                dunePool.Enqueue(dune);
            }
        }
        finally
        {
            _loadingSingle = false;
        }
    }

    /// <summary>Fills the pool up front; any failure stops all loading for the rest of the scene.</summary>
    public async Task PreloadDunesAsync()
    {
        if (_isPreloading)
            return;
        if (string.IsNullOrEmpty(duneTemplate))
        {
            Log.Error("[DuneGen] The dune template reference is missing.");
            _addressableFailed = true;
            return;
        }
        _isPreloading = true;
        try
        {
            for (var i = 0; i < initialPoolSize; i++)
            {
                var dune = await CreateAddressableInstanceAsync();
                if (dune is null)
                {
                    _addressableFailed = true;
                    return;
                }
                ToggleDuneRenderers(dune.Entity, false);
                dune.OnHide();
                dunePool.Enqueue(dune);
            }
        }
        finally
        {
            _isPreloading = false;
        }
    }

    /// <summary>A skin swaps the chunk template: the pool is refilled from it and a chunk is laid from x 0.</summary>
    public async Task ApplySkinAsync(string? skinReference)
    {
        if (skinReference is not null)
            duneTemplate = skinReference;
        await PreloadDunesAsync();
        SpawnNextDune(0, GenerateZoneConfig(zonesPerDune, ZoneType.Flow));
    }

    public void ApplySkin(SkinData skinData) => ApplySkinAsync(skinData?.skinReference).Forget("Stellune dune skin");

    /// <summary>The session's loop-zone map, when its game metadata holds one.</summary>
    public bool TryLoadLoopZoneMapFromSession(out Dictionary<int, List<ZoneType>> map)
    {
        map = [];
        if (!GameSessionManager.TryGet(out var sessions) || sessions.GameSession?.data?.metaData?.gameMetaData is not { } text)
            return false;
        switch (LoopZoneMapJson.TryParse(text, out map, out var error))
        {
            case LoopZoneMapJson.Outcome.Parsed:
                return true;
            case LoopZoneMapJson.Outcome.Invalid:
                Log.Error("[DuneGen] Failed to parse loopZoneMap JSON. Using defaults. " + error);
                return false;
            default:
                return false;
        }
    }

    public void LoadJson()
    {
        if (TryLoadLoopZoneMapFromSession(out var map))
            loopZoneMap = map;
    }
}
