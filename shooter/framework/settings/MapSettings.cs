using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Framework;

/// <summary>One playable map: the match scene to load and how the menus show it.</summary>
public sealed record MapSetup(
    string ID,
    string ScenePath,
    string DisplayName,
    string Description,
    int RecommendedPlayers = 100,
    int MaxPlayers = 200,
    bool ShowInMapSelection = true
);

/// <summary>The catalog of playable maps.</summary>
public sealed class MapSettings(IReadOnlyList<MapSetup> maps)
{
    public IReadOnlyList<MapSetup> Maps { get; } = maps;

    public MapSetup? GetMapSetup(string? mapID)
    {
        if (string.IsNullOrEmpty(mapID))
            return null;
        foreach (var m in Maps)
            if (string.Equals(m.ID, mapID, StringComparison.Ordinal))
                return m;
        return null;
    }

    /// <summary>
    /// The index of the map with that scene, or -1. Paths compare in their full form, so "Maps/Island" and
    /// "Assets/Maps/Island.velmar" name the same map.
    /// </summary>
    public int GetMapIndexFromScenePath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return -1;
        for (var i = 0; i < Maps.Count; i++)
            if (Networking.IsSameScene(Networking.ToAddressableScenePath(Maps[i].ScenePath) ?? "", path))
                return i;
        return -1;
    }

    public MapSetup GetRandomMapSetup() => Maps[GlobalRandom.Range(0, Maps.Count)];
}
