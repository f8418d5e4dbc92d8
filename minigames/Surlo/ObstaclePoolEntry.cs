using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>One keyed pool: its group variants (content templates) and how many of each to make at the start.</summary>
public sealed class ObstaclePoolEntry
{
    public string key = "";
    public List<Template>? assetReferences;
    public int initialSize = 10;
}
