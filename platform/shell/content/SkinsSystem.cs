using Tellimo.Engine;

namespace Tellimo.SDK;

/// <summary>A skin's identity: its key and the name a player sees.</summary>
public class BaseSkinData
{
    public string key = "";
    public string displayName = "";
}

/// <summary>A skin: the content reference (a template name) of the object that makes it up.</summary>
public class SkinData : BaseSkinData
{
    public string? skinReference;
}

/// <summary>An item and the skins that fit it.</summary>
public class ItemData : BaseSkinData
{
    public List<SkinData> associatedSkins = [];
}

public sealed class SkinEntry
{
    public string key = "";
    public BaseSkinData? skin;
}

/// <summary>An object that can wear a skin.</summary>
public interface ISkinnable
{
    void ApplySkin(SkinData skin);
}

/// <summary>The objects that can wear a skin, by slot key ("ship", "dune"); the first registration of a key wins.</summary>
public sealed class SkinsSystem : GenericSingleton<SkinsSystem>
{
    public string? skinKey;
    public readonly Dictionary<string, ISkinnable> skinnables = [];
    public List<SkinEntry> skinsList = [];
    public readonly Dictionary<string, BaseSkinData> skinsDict = [];

    public void RegisterSkinnable(string key, ISkinnable? skinnable)
    {
        if (skinnable is not null)
            skinnables.TryAdd(key, skinnable);
    }

    public void UnregisterSkinnable(string key, ISkinnable? skinnable)
    {
        if (skinnable is not null)
            skinnables.Remove(key);
    }

    /// <summary>Puts the skin of that key on every registered object whose slot has an item offering it.</summary>
    public void ApplySkinToAllSkinnables(string skinKey)
    {
        foreach (var (slot, skinnable) in skinnables.ToArray())
        {
            if (!skinsDict.TryGetValue(slot, out var entry) || entry is not ItemData item)
                continue;
            if (item.associatedSkins.FirstOrDefault(s => s.key == skinKey) is { } skin)
                skinnable.ApplySkin(skin);
        }
    }
}
