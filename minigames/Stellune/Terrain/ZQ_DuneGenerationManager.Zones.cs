/*
 * Turns the match clock into the list of dune shapes a new chunk draws from. Elapsed time selects
 * a phase, the phase's index selects a list of types in loopZoneMap, and BuildZoneConfig swaps
 * each type for its settings. A miss at either of the first two steps falls back to repeats of one
 * type, and a type without settings borrows the first configured entry, so the caller gets a list
 * rather than null.
 */
using System.Globalization;
using Tellimo.Engine;
using ZoneSettings = Tellimo.Game.Stellune.DuneConfigSO.ZoneSettings;
using ZoneType = Tellimo.Game.Stellune.DuneConfigSO.ZoneType;

namespace Tellimo.ZQ;

public sealed partial class ZQ_DuneGenerationManager
{
    /// <summary>Elapsed match time as the phases read it: 300 minus the seconds left (300 before the first tick).</summary>
    public float Elapsed => Math.Clamp(assumedTotalGameDuration - currenTime, 0, assumedTotalGameDuration);

    /// <summary>The zone list of a new chunk: the phase's zone types, or <paramref name="count"/> of the fallback type.</summary>
    public List<ZoneSettings> GenerateZoneConfig(int count, ZoneType fallbackType)
    {
        var elapsed = Elapsed;
        var index = PhaseIndex(elapsed);
        if (index is { } i)
        {
            if (loopZoneMap.TryGetValue(i, out var types))
            {
                Log.Info(
                    string.Format(
                        CultureInfo.InvariantCulture,
                        "[DuneGen] Elapsed: {0:F1}s → Using Config Index {1} | ZoneTypes: {2}",
                        elapsed,
                        i,
                        string.Join(", ", types)
                    )
                );
                return BuildZoneConfig([.. types]);
            }
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[DuneGen] Elapsed: {0:F1}s → Missing config for index {1}.", elapsed, i));
        }
        // Reached when no phase matches or the map has no entry for its index. A negative count
        // becomes 0, since an array cannot have a negative length.
        var fallback = new ZoneType[Math.Max(0, count)];
        Array.Fill(fallback, fallbackType);
        Log.Info(
            string.Format(
                CultureInfo.InvariantCulture,
                "[DuneGen] Elapsed: {0:F1}s → Fallback config used. ZoneTypes: {1}",
                elapsed,
                string.Join(", ", fallback)
            )
        );
        return BuildZoneConfig(fallback);
    }

    /// <summary>The zone index of the first phase whose limit <paramref name="elapsed"/> does not pass; none when none.</summary>
    public int? PhaseIndex(float elapsed)
    {
        if (allZoneConfigSettings?.timePhases is not { } phases)
            return null;
        // Order decides, so the limits must rise. With limits 60 and 180, elapsed 60 takes the
        // first phase, 60.5 the second, and 200 passes both and leaves the caller to its fallback.
        foreach (var phase in phases)
            if (elapsed <= phase.timeLimit)
                return phase.zoneIndex;
        return null;
    }

    public List<ZoneSettings> BuildZoneConfig(ZoneType[] zoneTypes)
    {
        var list = new List<ZoneSettings>(zoneTypes.Length);
        foreach (var type in zoneTypes)
        {
            var settings = GetZoneSettings(type) ?? GetFallbackZoneSettings();
            if (settings is null)
            {
                Log.Warning($"[DuneGen] No ZoneSettings found at all; creating minimal default for {type}.");
                settings = new ZoneSettings();
            }
            // The copy leaves the shared settings untouched and stamps the requested type, so a
            // borrowed entry still reports the type asked for.
            list.Add(settings with { zoneType = type });
        }
        return list;
    }

    public ZoneSettings? GetZoneSettings(ZoneType type) => zoneSettingsLookup.TryGetValue(type, out var z) ? z : null;

    public ZoneSettings? GetFallbackZoneSettings() => allZoneConfigSettings?.zoneSettings is { Count: > 0 } list ? list[0] : null;
}
