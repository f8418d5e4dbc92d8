using System.Globalization;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>The shooter's properties of a listed session: "name", "map", "type" and "mode".</summary>
public static class SessionInfoExtensions
{
    public static string GetDisplayName(this SessionInfo s) =>
        s.Properties.TryGetValue(Networking.DISPLAY_NAME_KEY, out var v) && v.Length > 0 ? v : s.Name;

    public static int GetMapIndex(this SessionInfo s) => Int(s, Networking.MAP_KEY, -1);

    /// <summary>Whether the session says which map it runs (joinable sessions must).</summary>
    public static bool HasMap(this SessionInfo s) => s.Properties.ContainsKey(Networking.MAP_KEY);

    public static EGameplayType GetGameplayType(this SessionInfo s) => (EGameplayType)Int(s, Networking.TYPE_KEY, 0);

    public static int GetGameMode(this SessionInfo s) => Int(s, Networking.MODE_KEY, 0);

    /// <summary>The map's scene path, or none when the map index is missing or out of the catalog's range.</summary>
    public static string? MapScene(this SessionInfo s)
    {
        var index = s.GetMapIndex();
        var maps = Global.Settings?.Map.Maps;
        return maps is not null && index >= 0 && index < maps.Count ? Networking.ToAddressableScenePath(maps[index].ScenePath) : null;
    }

    static int Int(SessionInfo s, string key, int fallback) =>
        s.Properties.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : fallback;
}
