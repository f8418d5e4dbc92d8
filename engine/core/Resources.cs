namespace Tellimo.Engine;

/// <summary>
/// Assets reachable by name from anywhere: templates, materials, clips, textures. Games register what they
/// author at start-up; lookups by a name nobody registered give null.
/// </summary>
public static class Resources
{
    static readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    public static void Register(string name, object asset)
    {
        lock (Gate)
            assets[name] = asset;
    }

    public static T? Load<T>(string name)
        where T : class
    {
        lock (Gate)
            return assets.TryGetValue(name, out var a) ? a as T : null;
    }

    /// <summary>Every registered asset of type T whose name starts with <paramref name="folder"/> followed by '/'.</summary>
    public static List<T> LoadAll<T>(string folder)
        where T : class
    {
        var prefix = folder.EndsWith('/') ? folder : folder + "/";
        lock (Gate)
            return assets.Where(p => p.Key.StartsWith(prefix, StringComparison.Ordinal)).Select(p => p.Value).OfType<T>().ToList();
    }

    public static void Clear()
    {
        lock (Gate)
            assets.Clear();
    }
}
