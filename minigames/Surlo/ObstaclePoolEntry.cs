using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>One keyed pool: its group variants (content addresses) and how many of each to make at the start.</summary>
public sealed class ObstaclePoolEntry
{
    public string key = "";
    public List<string>? assetReferences;
    public int initialSize = 10;
}
