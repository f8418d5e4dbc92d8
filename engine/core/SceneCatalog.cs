namespace Tellimo.Engine;

/// <summary>How a scene is made: a C# builder that creates its entities into the scene being loaded.</summary>
public sealed record SceneDefinition(string Name, Action<World> Build, string? Address = null);

/// <summary>The scenes that can be loaded, by name or by content address.</summary>
public static class SceneCatalog
{
    static readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, SceneDefinition> byAddress = new(StringComparer.Ordinal);
    static readonly object Gate = new();

    /// <summary>Adds or replaces a scene.</summary>
    public static void Register(SceneDefinition definition)
    {
        lock (Gate)
        {
            byName[definition.Name] = definition;
            if (definition.Address is { } address)
                byAddress[address] = definition;
        }
    }

    public static void Register(string name, Action<World> build, string? address = null) =>
        Register(new SceneDefinition(name, build, address));

    /// <summary>By name, then by address, then by the file stem of an address ("Scenes/Menu.scene" finds "Menu").</summary>
    public static SceneDefinition? Find(string nameOrAddress)
    {
        lock (Gate)
        {
            if (byName.TryGetValue(nameOrAddress, out var d) || byAddress.TryGetValue(nameOrAddress, out d))
                return d;
            var stem = Path.GetFileNameWithoutExtension(nameOrAddress.Replace('\\', '/'));
            return stem.Length > 0 && byName.TryGetValue(stem, out d) ? d : null;
        }
    }

    public static bool Contains(string nameOrAddress) => Find(nameOrAddress) is not null;

    /// <summary>Forgets one scene, by name; its address goes with it.</summary>
    public static void Unregister(string name)
    {
        lock (Gate)
        {
            if (!byName.Remove(name, out var d))
                return;
            if (d.Address is { } address && byAddress.TryGetValue(address, out var same) && same == d)
                byAddress.Remove(address);
        }
    }

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            lock (Gate)
                return byName.Keys.ToArray();
        }
    }

    /// <summary>Forgets every scene (tests that build their own catalog).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            byName.Clear();
            byAddress.Clear();
        }
    }
}
