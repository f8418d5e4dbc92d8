using System.Numerics;

namespace Tellimo.Shooter.UI;

/// <summary>The factory arrangement of one layout: one entry per control id.</summary>
public sealed class ControlLayoutDefaultsAsset
{
    public readonly record struct Entry(
        string id,
        Vector2 anchoredPosition,
        Vector2 sizeDelta,
        Vector3 scale,
        float alpha,
        Vector2 anchorMin,
        Vector2 anchorMax
    );

    public List<Entry> entries = new(32);

    /// <summary>The entries by id in list order; an empty id is skipped and a later entry replaces an earlier one.</summary>
    public Dictionary<string, Entry> ToMap()
    {
        var map = new Dictionary<string, Entry>(entries.Count);
        foreach (var e in entries)
            if (!string.IsNullOrEmpty(e.id))
                map[e.id] = e;
        return map;
    }

    public void SetFromMap(IReadOnlyDictionary<string, Entry> map)
    {
        entries.Clear();
        entries.AddRange(map.Values);
    }
}
